namespace Platform.Services;

/// <summary>
/// The hosted backend's HTTP wire, as its server serves it and its client speaks it: every operation
/// is a POST of one JSON object to "{server}hosted/{operation}", the session ticket in
/// <see cref="TicketHeader"/>, answered with HTTP 200 and {"code":200,"status":"OK","data":{…}} or
/// {"code":…,"status":…,"errorCode":…,"error":…,"errorMessage":…}.
/// </summary>
public static class HostedBackendWire
{
    public const string PathPrefix = "hosted/";

    /// <summary>The request header carrying the session ticket; the ticket travels nowhere else after the login.</summary>
    public const string TicketHeader = "X-Authorization";

    /// <summary>The largest request body: a cloud save's values fit with room (Kestrel's default stops far lower).</summary>
    public const int MaxBodyBytes = 1 << 20;

    /// <summary>The longest value, in characters, player data takes, as the in-process backend keeps it.</summary>
    public const int MaxValueLength = 300_000;

    public const string Login = "Login";
    public const string Logout = "Logout";
    public const string Link = "Link";
    public const string Unlink = "Unlink";
    public const string GetAccountInfo = "GetAccountInfo";
    public const string GetUserData = "GetUserData";
    public const string GetUserReadOnlyData = "GetUserReadOnlyData";
    public const string UpdateUserData = "UpdateUserData";
    public const string UpdateUserTitleDisplayName = "UpdateUserTitleDisplayName";
    public const string ExecuteCloudScript = "ExecuteCloudScript";
    public const string GetTitleData = "GetTitleData";
    public const string GetTitleNews = "GetTitleNews";
    public const string GetTime = "GetTime";
    public const string WritePlayerEvent = "WritePlayerEvent";
}
