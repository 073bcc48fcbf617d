/*
 * Keeps a number equal to one stat of one session. Initialize parses the argument, reads the value
 * once, then subscribes to the loader's finished message and, if a StatSystem exists, to its
 * events. Those callbacks lead to Refresh, which rereads the value, and Dispose ends the
 * subscriptions.
 */
namespace Vantor;

/// <summary>
/// One stat of one session as a number: the argument is "stat" (lifetime session) or "stat@session",
/// where the session may be an alias the number follows when it is pointed elsewhere.
/// </summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class StatNumber : DynamicNumber, IMessageObserver
{
    public const string DYNAMIC_NUMBER_ID = "Stat";
    public const char SESSION_SEPARATOR = '@';

    /// <summary>
    /// The instance subscribed to, kept so that Dispose detaches from that same one; null when
    /// there is none.
    /// </summary>
    private StatSystem? subscribedSystem;

    public HashedString stat { get; private set; } = new(string.Empty);

    public HashedString session { get; private set; } = StatSystem.COMMON_SESSION_LIFETIME;

    public override void Initialize(string? argument)
    {
        // "kills@daily" gives stat "kills" and session "daily"; parts after a second separator are
        // ignored.
        var parts = (argument ?? string.Empty).Split(SESSION_SEPARATOR);
        if (parts.Length >= 2)
        {
            stat = parts[0];
            session = parts[1];
        }
        else
        {
            stat = argument ?? string.Empty;
            session = StatSystem.COMMON_SESSION_LIFETIME;
        }
        Refresh();
        Messenger.RegisterObserver(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED, this, Refresh);
        if (StatSystem.exists)
        {
            subscribedSystem = StatSystem.instance!;
            subscribedSystem.onStatValueChanged += OnStatValueChanged;
            subscribedSystem.onSessionAliasSet += OnSessionAliasSet;
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        Messenger.RemoveObserver(this);
        if (subscribedSystem is not null)
        {
            subscribedSystem.onStatValueChanged -= OnStatValueChanged;
            subscribedSystem.onSessionAliasSet -= OnSessionAliasSet;
            subscribedSystem = null;
        }
    }

    /// <summary>
    /// Reads 0 while no StatSystem exists.
    /// </summary>
    private void Refresh() =>
        value = StatSystem.exists ? StatSystem.instance!.GetStatValue(session, stat, 0) : 0;

    /// <summary>
    /// The event names no session, so a change to this stat in another session also rereads.
    /// </summary>
    private void OnStatValueChanged(HashedString statId)
    {
        if (statId == stat) Refresh();
    }

    private void OnSessionAliasSet(HashedString aliasId, HashedString? sessionId)
    {
        if (aliasId == session) Refresh();
    }
}
