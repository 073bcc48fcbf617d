using Newtonsoft.Json;

namespace Vantor;

/// <summary>
/// Saves written before the mailbox had its four entries kept the letters under "persistentMail" in
/// a shorter form. Loading such a save turns them into letters once; the next save writes them under
/// "mailLetters" and the old entry is gone, so no letter is lost and none comes back twice.
/// </summary>
public static class OlderSaveLetters
{
    public const string SAVE_KEY_OLDER_LETTERS = "persistentMail";

    public static IEnumerable<BasicMailLetter> Read(PersistentData persistentData)
    {
        if (!persistentData.ContainsKey(SAVE_KEY_OLDER_LETTERS)) return [];
        var older = persistentData.LoadObject<List<OlderLetter?>?>(SAVE_KEY_OLDER_LETTERS, null) ?? [];
        return older.OfType<OlderLetter>().Select(old => new BasicMailLetter
        {
            guid = old.id == Guid.Empty ? Guid.NewGuid() : old.id,
            titleText = old.title,
            bodyText = old.body,
            isUserDeletable = old.isUserDeletable,
            awardables = old.awardables is { Count: > 0 } ? old.awardables : null,
        }).ToList();
    }

    [JsonObject(MemberSerialization.OptIn)]
    private sealed class OlderLetter
    {
        [JsonProperty("id")]
        public Guid id { get; set; }

        [JsonProperty("title")]
        public string? title { get; set; }

        [JsonProperty("body")]
        public string? body { get; set; }

        [JsonProperty("isUserDeletable")]
        public bool isUserDeletable { get; set; }

        [JsonProperty("awardables")]
        public List<Awardable>? awardables { get; set; }
    }
}
