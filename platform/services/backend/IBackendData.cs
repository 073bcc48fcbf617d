using Vantor.BackendSupport.PlayFabSupport;

namespace Platform.Services;

/// <summary>
/// The player and title records the backend's scripts and its first-start seeds work on, whichever
/// store keeps them: the install's own SQLite file or the studio server's shared database.
/// </summary>
public interface IBackendData
{
    /// <summary>The player's records for the keys (all of them for none), in the order asked, then by key.</summary>
    IReadOnlyDictionary<string, UserDataRecord> GetUserData(string playerId, bool readOnly, IReadOnlyList<string>? keys);

    /// <summary>Writes every value at once; a null value removes its key.</summary>
    void UpdateUserData(string playerId, bool readOnly, IReadOnlyDictionary<string, string?> data, DateTime now);

    IReadOnlyDictionary<string, string> GetTitleData(IReadOnlyList<string>? keys);

    /// <summary>Sets a title data key; null removes it.</summary>
    void SetTitleData(string key, string? value);

    /// <summary>Adds the news item, replacing one with its id.</summary>
    void AddTitleNews(TitleNewsItem item);

    /// <summary>The newest items first.</summary>
    IReadOnlyList<TitleNewsItem> GetTitleNews(int count);
}
