/*
 * Asks LockedContentSystem about contentID and raises the matching events, once at start and again
 * on each content message, whichever id that message names.
 */
namespace Vantor;

/// <summary>Switches a scene object's look by one content id's state, refreshing on every content change.</summary>
public class ContentLock : BaseBehaviour, IMessageObserver
{
    public string contentID = string.Empty;
    public event Action? onLocked;
    public event Action? onUnlocked;
    public event Action<bool>? onStateChanged;

    public virtual bool IsUnlocked() =>
        LockedContentSystem.exists && LockedContentSystem.instance!.IsContentUnlocked(contentID);

    protected override void OnStart()
    {
        base.OnStart();
        Messenger.RegisterObserver(LockedContentSystem.MESSAGE_CONTENT_STATE_CHANGED, this, Refresh);
        // The message reports only later changes, so the state at start has to be shown here.
        Refresh();
    }

    public virtual void Refresh()
    {
        // Without a running LockedContentSystem this is false, so onLocked is raised.
        var unlocked = IsUnlocked();
        if (unlocked) onUnlocked?.Invoke();
        else onLocked?.Invoke();
        onStateChanged?.Invoke(unlocked);
    }
}
