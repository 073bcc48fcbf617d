namespace Vantor;

/// <summary>
/// Keeps which content ids are unlocked and which are locked again for a while, answers whether an id
/// is unlocked, and announces every change with "contentStateChanged".
/// </summary>
[ImportableType(ImportableTypeMethod.findInScene)]
public class LockedContentSystem : BehaviourSingleton<LockedContentSystem>, IPersistentDataSource, IMessageObserver
{
    public const string WILDCARD = ContentIDMatching.WILDCARD;
    public const string DELIMITER = "/";
    public const string MESSAGE_REQUEST_CONTENT_UNLOCK = "requestContentUnlock";
    public const string MESSAGE_REQUEST_CONTENT_TEMPORARILY_LOCKED = "requestContentTemporarilyLocked";
    public const string MESSAGE_CONTENT_STATE_CHANGED = "contentStateChanged";
    public const string PARAM_CONTENT_ID = "contentID";
    public const string SAVE_KEY_UNLOCKED = "unlockedContent";
    public const string SAVE_KEY_TEMPORARILY_LOCKED = "tempLockedContent";

    protected HashSet<HashedString> unlockedContentIDs = [];
    protected HashSet<HashedString> temporarilyLockedContentIDs = [];

    /// <summary>
    /// A live view, not a copy: it follows later unlocks, but one kept across LoadData goes stale
    /// because loading swaps in a new set.
    /// </summary>
    public IReadOnlySet<HashedString> unlockedContent => unlockedContentIDs;

    public IReadOnlySet<HashedString> temporarilyLockedContent => temporarilyLockedContentIDs;

    protected override void OnStart()
    {
        base.OnStart();
        Messenger.RegisterObserver(MESSAGE_REQUEST_CONTENT_UNLOCK, this, OnRequestContentUnlock);
        Messenger.RegisterObserver(MESSAGE_REQUEST_CONTENT_TEMPORARILY_LOCKED, this, OnRequestContentTemporarilyLocked);
    }

    public virtual void SaveData(PersistentData persistentData)
    {
        // The text is saved, not the hash, because wildcard matching and prefix removal work on
        // the text after loading.
        persistentData.SaveObject(SAVE_KEY_UNLOCKED, unlockedContentIDs.Select(id => id.originalString).ToList());
        persistentData.SaveObject(SAVE_KEY_TEMPORARILY_LOCKED, temporarilyLockedContentIDs.Select(id => id.originalString).ToList());
    }

    public virtual PersistentLoadResolution LoadData(PersistentData persistentData)
    {
        // Loading replaces both sets instead of merging, and dispatches no content message, so a
        // listener needs another signal to notice it.
        unlockedContentIDs = ReadSet(persistentData, SAVE_KEY_UNLOCKED);
        temporarilyLockedContentIDs = ReadSet(persistentData, SAVE_KEY_TEMPORARILY_LOCKED);
        return PersistentLoadResolution.successful;
    }

    /// <summary>
    /// Whether a content lock lets the player through: no lock at all does; a named lock does once the
    /// running system has it unlocked, and never without the system.
    /// </summary>
    public static bool IsLockOpen(HashedString? contentLock) =>
        HashedString.IsNullOrEmpty(contentLock) || (exists && instance!.IsContentUnlocked(contentLock));

    public virtual bool IsContentUnlocked(HashedString? id) =>
        ContentIDMatching.Matches(unlockedContentIDs, id) && !ContentIDMatching.Matches(temporarilyLockedContentIDs, id);

    public virtual void UnlockContent(HashedString? id)
    {
        id ??= new HashedString(string.Empty);
        var prefix = ContentIDMatching.WildcardPrefix(id);
        // "*" is tested before the prefix case because its own prefix is empty, and an empty
        // prefix would match every id in both sets.
        if (id.originalString == WILDCARD)
        {
            unlockedContentIDs.Clear();
        }
        else if (prefix is not null)
        {
            ContentIDMatching.RemoveWithPrefix(unlockedContentIDs, prefix);
            ContentIDMatching.RemoveWithPrefix(temporarilyLockedContentIDs, prefix);
        }
        unlockedContentIDs.Add(id);
        temporarilyLockedContentIDs.Remove(id);
        DispatchStateChanged(id);
    }

    public virtual void TemporarilyLockContent(HashedString? id)
    {
        id ??= new HashedString(string.Empty);
        var prefix = ContentIDMatching.WildcardPrefix(id);
        // A wildcard lock absorbs the narrower temporary locks it covers, while the unlocked set
        // keeps its entries.
        if (id.originalString == WILDCARD) temporarilyLockedContentIDs.Clear();
        else if (prefix is not null) ContentIDMatching.RemoveWithPrefix(temporarilyLockedContentIDs, prefix);
        temporarilyLockedContentIDs.Add(id);
        DispatchStateChanged(id);
    }

    /// <summary>Forgets every id that starts with the prefix, in both sets, without a message.</summary>
    public virtual void RemoveContentIDsWithPrefix(string prefix)
    {
        ContentIDMatching.RemoveWithPrefix(unlockedContentIDs, prefix);
        ContentIDMatching.RemoveWithPrefix(temporarilyLockedContentIDs, prefix);
    }

    protected virtual void OnRequestContentUnlock(SmartDictionary parameters) =>
        UnlockContent(parameters.GetValue(PARAM_CONTENT_ID, string.Empty));

    protected virtual void OnRequestContentTemporarilyLocked(SmartDictionary parameters) =>
        TemporarilyLockContent(parameters.GetValue(PARAM_CONTENT_ID, string.Empty));

    private static void DispatchStateChanged(HashedString id) =>
        Messenger.Dispatch(MESSAGE_CONTENT_STATE_CHANGED, new SmartDictionary { [PARAM_CONTENT_ID] = id });

    private static HashSet<HashedString> ReadSet(PersistentData persistentData, string key)
    {
        var set = new HashSet<HashedString>();
        foreach (var text in persistentData.LoadObject<List<string>?>(key, null) ?? [])
        {
            // Null entries in the saved list are skipped, and an absent list leaves the set empty.
            if (text is not null) set.Add(text);
        }
        return set;
    }
}
