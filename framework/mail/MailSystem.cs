using Engine.Diagnostics;
using Newtonsoft.Json.Linq;

namespace Vantor;

/// <summary>
/// The player's mail: the letters that arrived, which were read, which were deleted for good, and the
/// first evaluation dates of their time windows. It decides whether a letter may be added and which
/// letters are visible now, and writes four entries into every save.
/// </summary>
[ImportableType(ImportableTypeMethod.findInScene)]
public class MailSystem : BehaviourSingleton<MailSystem>, IPersistentDataSource
{
    public const string MESSAGE_LETTER_ADDED = "MailSystem:letterAdded";
    public const string MESSAGE_LETTER_READ = "MailSystem:letterRead";
    public const string MESSAGE_LETTER_REMOVED = "MailSystem:letterRemoved";
    public const string SAVE_KEY_PERSISTENT_LETTERS = "mailLetters";
    public const string SAVE_KEY_READ_GUIDS = "mailReadGUIDs";
    public const string SAVE_KEY_DELETED_GUIDS = "mailDeletedGUIDs";
    public const string SAVE_KEY_EVALUATED_DATES = "mailReadDates";

    public static readonly Version highestSupportedMailFormat = new(1, 0, 0);

    /// <summary>Should any expired letters be removed after loading.</summary>
    public bool removeExpiredOnLoad = true;

    protected List<BasicMailLetter> persistentLetters = [];
    protected List<BasicMailLetter> nonpersistentLetters = [];
    protected Dictionary<Guid, DateTime> evaluatedLetterDates = [];
    protected HashSet<Guid> deletedGUIDs = [];
    protected HashSet<Guid> readGUIDs = [];

    /// <summary>Every non-persistent letter, then every persistent one, each in list order.</summary>
    public IEnumerable<BasicMailLetter> allLetters => nonpersistentLetters.Concat(persistentLetters);

    /// <summary>The letters neither expired nor deleted and inside their time window now.</summary>
    public IEnumerable<BasicMailLetter> allVisibleLetters => allLetters.Where(l => !IsExpiredOrDeleted(l) && l.isTimeWithinWindow);

    protected override void OnStart()
    {
        base.OnStart();
        if (SaveSystem.exists && !SaveSystem.instance!.dataSources.Contains(this)) SaveSystem.instance.RegisterDataSource(this);
    }

    public bool AddPersistentLetter(BasicMailLetter letter) => AddLetter(letter, persistentLetters);

    public bool AddNonPersistentLetter(BasicMailLetter letter) => AddLetter(letter, nonpersistentLetters);

    public void RemoveLetter(BasicMailLetter letter)
    {
        ArgumentNullException.ThrowIfNull(letter);
        if (!deletedGUIDs.Add(letter.guid)) return;
        evaluatedLetterDates.Remove(letter.guid);
        RemoveHeld(letter.guid);
        Messenger.Dispatch(MESSAGE_LETTER_REMOVED);
    }

    public void MarkLetterAsRead(BasicMailLetter letter)
    {
        readGUIDs.Add(letter.guid);
        Messenger.Dispatch(MESSAGE_LETTER_READ);
    }

    public bool IsLetterRead(BasicMailLetter letter) => readGUIDs.Contains(letter.guid);

    public bool ContainsLetter(BasicMailLetter letter) => FindLetterWithGUID(letter.guid) is not null;

    public BasicMailLetter? FindLetterWithGUID(Guid guid) => allLetters.FirstOrDefault(l => l.guid == guid);

    /// <summary>A supported format, not deleted, for this platform and this game version.</summary>
    public bool AreConditionsMet(BasicMailLetter letter)
    {
        if (!string.IsNullOrEmpty(letter.mailFormat) && (!Version.TryParse(letter.mailFormat, out var format) || format > highestSupportedMailFormat))
            return false;
        return !deletedGUIDs.Contains(letter.guid) && letter.isPlatformSupported && letter.isVersionSupported;
    }

    /// <summary>
    /// True when the conditions fail, or when the letter is outside its window and the window never
    /// opens again within its search horizon; a letter is kept while the time is unknown.
    /// </summary>
    public bool IsExpiredOrDeleted(BasicMailLetter letter)
    {
        if (!AreConditionsMet(letter)) return true;
        if (letter.isTimeWithinWindow) return false;
        if (TimeSystem.trustedTime is not { } now) return false;
        return letter.timeWindow?.GetNextValidTime(now) is null;
    }

    public int RemoveExpiredLetters() => RemoveExpired(persistentLetters) + RemoveExpired(nonpersistentLetters);

    public void SaveData(PersistentData persistentData)
    {
        persistentData.SaveObject(SAVE_KEY_PERSISTENT_LETTERS, persistentLetters.Select(l => new BasicMailLetter(l)).ToList());
        persistentData.SaveObject(SAVE_KEY_READ_GUIDS, readGUIDs.ToList());
        persistentData.SaveObject(SAVE_KEY_DELETED_GUIDS, deletedGUIDs.ToList());
        persistentData.SaveObject(SAVE_KEY_EVALUATED_DATES, evaluatedLetterDates);
    }

    public PersistentLoadResolution LoadData(PersistentData persistentData)
    {
        var earlier = persistentLetters;
        foreach (var letter in earlier) StopListening(letter);
        deletedGUIDs = ReadGuids(persistentData, SAVE_KEY_DELETED_GUIDS);
        readGUIDs = ReadGuids(persistentData, SAVE_KEY_READ_GUIDS);
        persistentLetters = persistentData.LoadObject<List<BasicMailLetter?>?>(SAVE_KEY_PERSISTENT_LETTERS, null)?.OfType<BasicMailLetter>().ToList() ?? [];
        evaluatedLetterDates = persistentData.LoadObject<Dictionary<Guid, DateTime>?>(SAVE_KEY_EVALUATED_DATES, null) ?? [];
        foreach (var letter in OlderSaveLetters.Read(persistentData).Concat(earlier))
        {
            if (IsExpiredOrDeleted(letter)) continue;
            var loaded = persistentLetters.FindIndex(l => l.guid == letter.guid);
            if (loaded < 0) persistentLetters.Add(letter);
            else if (letter.confirmsClaimWithSender)
            {
                // The saved copy is plain and would grant without asking the sender; keep the live letter in its place.
                letter.dateReceived = persistentLetters[loaded].dateReceived;
                persistentLetters[loaded] = letter;
            }
        }
        foreach (var letter in nonpersistentLetters) StopListening(letter);
        foreach (var letter in allLetters.ToList()) StartListening(letter);
        if (removeExpiredOnLoad)
        {
            RemoveExpired(persistentLetters);
            RemoveExpired(nonpersistentLetters);
        }
        return PersistentLoadResolution.successful;
    }

    public override void Dispose()
    {
        foreach (var letter in allLetters) StopListening(letter);
        base.Dispose();
    }

    /// <summary>
    /// A set of GUIDs from a save entry. The deleted set only grows over a player's life, so a saved
    /// array is read item by item rather than through the general converter; an item that is not a
    /// GUID is skipped with one logged error, and the rest of the set still loads.
    /// </summary>
    private static HashSet<Guid> ReadGuids(PersistentData persistentData, string key)
    {
        if (!persistentData.TryGetValue(key, out var value) || value is not JArray array)
            return [.. persistentData.LoadObject<List<Guid>?>(key, null) ?? []];
        var guids = new HashSet<Guid>(array.Count);
        var skipped = 0;
        foreach (var item in array)
        {
            if (item is JValue { Value: string text } && Guid.TryParse(text, out var guid)) guids.Add(guid);
            else skipped++;
        }
        if (skipped > 0) Log.Error($"[MailSystem] Skipped {skipped} entries of \"{key}\" that are not GUIDs");
        return guids;
    }

    private bool AddLetter(BasicMailLetter letter, List<BasicMailLetter> target)
    {
        ArgumentNullException.ThrowIfNull(letter);
        if (IsExpiredOrDeleted(letter))
        {
            Log.Warning("[MailSystem] Could not add letter because it's expired, deleted, or it's conditions are not met");
            return false;
        }
        letter.dateReceived = DeviceClock.localNow;
        if (FindLetterWithGUID(letter.guid) is { } held) letter.dateReceived = held.dateReceived;
        RemoveHeld(letter.guid);
        target.Add(letter);
        StartListening(letter);
        Messenger.Dispatch(MESSAGE_LETTER_ADDED);
        return true;
    }

    private void RemoveHeld(Guid guid)
    {
        foreach (var list in new[] { nonpersistentLetters, persistentLetters })
        {
            foreach (var held in list.Where(l => l.guid == guid)) StopListening(held);
            list.RemoveAll(l => l.guid == guid);
        }
    }

    private int RemoveExpired(List<BasicMailLetter> list)
    {
        var expired = list.Where(IsExpiredOrDeleted).ToList();
        foreach (var letter in expired)
        {
            list.Remove(letter);
            StopListening(letter);
            deletedGUIDs.Add(letter.guid);
            evaluatedLetterDates.Remove(letter.guid);
            Messenger.Dispatch(MESSAGE_LETTER_REMOVED);
        }
        return expired.Count;
    }

    // A recorded evaluation date keeps relative rules counting from the same day across restarts.
    private void StartListening(BasicMailLetter letter)
    {
        if (letter.timeWindow is not { } window) return;
        if (evaluatedLetterDates.TryGetValue(letter.guid, out var date)) window.SetEvaluatedDate(date);
        window.onEvaluatedDateSet -= OnEvaluatedDateSet;
        window.onEvaluatedDateSet += OnEvaluatedDateSet;
    }

    private void StopListening(BasicMailLetter letter)
    {
        if (letter.timeWindow is { } window) window.onEvaluatedDateSet -= OnEvaluatedDateSet;
    }

    private void OnEvaluatedDateSet(TimeWindow window, DateTime date)
    {
        if (allLetters.FirstOrDefault(l => ReferenceEquals(l.timeWindow, window)) is { } letter && !deletedGUIDs.Contains(letter.guid))
            evaluatedLetterDates[letter.guid] = date;
    }
}
