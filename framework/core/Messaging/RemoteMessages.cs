using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// The messages a remote source (the support profile, later engagements) may make the game send.
/// Anything else from outside could drive any listener in the game, so it is dropped with a warning.
/// The game adds its own names at start-up; every remote sender goes through <see cref="TryDispatch"/>.
/// </summary>
public static class RemoteMessages
{
    private static readonly string[] frameworkNames = [AwardableServiceBootstrap.MessageGiveReward];

    private static readonly HashSet<HashedString> allowed = [.. frameworkNames.Select(n => (HashedString)n)];

    public static void Allow(string messageName) => allowed.Add(messageName);

    /// <summary>Back to the framework's own names (between tests and on a full reset).</summary>
    public static void Reset()
    {
        allowed.Clear();
        foreach (var name in frameworkNames) allowed.Add(name);
    }

    /// <summary>The name before any "?" of its query.</summary>
    public static string NameOf(string message)
    {
        var query = message.IndexOf('?', StringComparison.Ordinal);
        return query < 0 ? message : message[..query];
    }

    public static bool IsAllowed(string? message) => !string.IsNullOrEmpty(message) && allowed.Contains(NameOf(message));

    /// <summary>Dispatches the message (its query as parameters) when allowed; otherwise warns, naming it and its sender.</summary>
    public static bool TryDispatch(string? message, string senderTag)
    {
        if (!IsAllowed(message))
        {
            Log.Warning($"[{senderTag}] The message \"{message}\" may not be sent from outside the game; it was dropped");
            return false;
        }
        Messenger.Dispatch(message!);
        return true;
    }
}
