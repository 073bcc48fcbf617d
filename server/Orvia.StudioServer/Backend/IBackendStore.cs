using Vantor.BackendSupport.PlayFabSupport;

namespace Orvia.StudioServer.Backend;

/// <summary>
/// Where the hosted backend served by the studio server keeps its accounts, links, sessions, player
/// data, title data and news and player events. Every member is safe to call from several threads.
/// Session tickets are kept only as hashes.
/// </summary>
public interface IBackendStore : IDisposable
{
    /// <summary>The account an identity leads to, or null.</summary>
    string? FindLinkedAccount(PlayFabLinkKind kind, string credential);

    /// <summary>Makes an account linked to the identity; the identity's account when another call made one first.</summary>
    string CreateLinkedAccount(PlayFabLinkKind kind, string credential, DateTime now);

    bool IsBanned(string playerId);

    /// <summary>Support's ban: a banned account's sessions no longer count, at any instance over the store.</summary>
    void SetBanned(string playerId, bool banned);

    /// <summary>Starts a session and answers its ticket.</summary>
    string CreateSession(string playerId, DateTime now);

    /// <summary>The session whose ticket has this hash, or null.</summary>
    (string PlayerId, DateTime Created)? FindSessionByHash(string ticketHash);

    /// <summary>The session whose ticket has this hash with whether its account is banned, in one read (every call asks both), or null.</summary>
    (string PlayerId, DateTime Created, bool Banned)? FindSessionWithBan(string ticketHash);

    void EndSession(string ticket);

    /// <summary>Removes the sessions begun before the cutoff, by the index on their starts; answers how many.</summary>
    int PurgeSessionsStartedBefore(DateTime cutoff);

    UserAccountInfo? GetAccountInfo(string playerId);

    string? GetLinkOfKind(string playerId, PlayFabLinkKind kind);

    void SetLink(string playerId, PlayFabLinkKind kind, string credential);

    bool RemoveLink(string playerId, PlayFabLinkKind kind);

    void SetDisplayName(string playerId, string displayName);

    IReadOnlyDictionary<string, UserDataRecord> GetUserData(string playerId, bool readOnly, IReadOnlyList<string>? keys);

    void UpdateUserData(string playerId, IReadOnlyDictionary<string, string?> data, DateTime now);

    IReadOnlyDictionary<string, string> GetTitleData(IReadOnlyList<string>? keys);

    IReadOnlyList<TitleNewsItem> GetTitleNews(int count);

    void AddPlayerEvent(string playerId, string name, string bodyJson, DateTime now);

    /// <summary>The player's events in the order they came, for the studio's tools.</summary>
    IReadOnlyList<(string Name, string Body)> GetPlayerEvents(string playerId);

    bool HasScript(string functionName);

    ExecuteCloudScriptResult RunScript(string playerId, ExecuteCloudScriptRequest request);
}
