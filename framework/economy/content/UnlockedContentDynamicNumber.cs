/*
 * Turns LockedContentSystem's answer for one id into a number, computed in Initialize and again on
 * each content change or game load, until Dispose removes the registrations.
 */
namespace Vantor;

/// <summary>1 while the content id of the argument is unlocked, else 0 (also without the locked-content system).</summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public class UnlockedContentDynamicNumber : DynamicNumber, IMessageObserver
{
    public const string DYNAMIC_NUMBER_ID = "UnlockedContent";

    public HashedString? contentID;

    public override void Initialize(string? argument)
    {
        contentID = argument;
        Recompute();
        Messenger.RegisterObserver(LockedContentSystem.MESSAGE_CONTENT_STATE_CHANGED, this, Recompute);
        // Loading replaces the system's sets without a content message, so this second message is
        // what brings the number up to date.
        Messenger.RegisterObserver(SaveSystem.MESSAGE_GAME_LOADED, this, Recompute);
    }

    public override void Dispose()
    {
        base.Dispose();
        Messenger.RemoveObserver(this);
    }

    private void Recompute()
    {
        var system = LockedContentSystem.exists ? LockedContentSystem.instance : null;
        value = system is not null && system.IsContentUnlocked(contentID) ? 1 : 0;
    }
}
