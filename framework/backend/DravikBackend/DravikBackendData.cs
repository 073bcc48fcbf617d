using Engine.Diagnostics;
using Vantor.BackendSupport.Core;

namespace Vantor.DravikBackend;

/// <summary>
/// The studio backend client: knows the server and the game and turns each backend operation into
/// one transport call. The provider and account-link operations are not supported (the base's). Every call hands its answer to its own callback, (true, record) or
/// (false, none), so overlapping calls never take each other's answers.
/// </summary>
public class DravikBackendData : BackendServiceLogin, ICallFailureWatcher
{
    public const string DEBUG_USER_ID = "testUser001";

    /// <summary>The header that carries the hosted backend's session ticket at login.</summary>
    public const string HOSTED_TICKET_HEADER = "Hosted-Session-Ticket";

    /// <summary>The server address handed to the transport: without a scheme unless the server is plain HTTP.</summary>
    public string serverURL = "";

    /// <summary>The game's id on the backend, part of every path.</summary>
    public string gameID = "";

    /// <summary>Logs in as the fixed test user; refused in production builds.</summary>
    public bool debugging;

    public override bool isLogin => _isLogin;

    private static HttpHelper transport => HttpHelper.Instance;

    // The paths made for the game id they were made for: an upload's path is not built again each time.
    private readonly Dictionary<string, string> paths = [];
    private string pathsGameID = "";

    private string Path(string suffix)
    {
        if (pathsGameID != gameID)
        {
            paths.Clear();
            pathsGameID = gameID;
        }
        if (!paths.TryGetValue(suffix, out var path)) paths[suffix] = path = "game/" + gameID + suffix;
        return path;
    }

    /// <summary>Points the transport at the server (the enable step, and before every login).</summary>
    public override void OnEnable()
    {
        base.OnEnable();
        transport.Url = serverURL;
    }

    /// <summary>The user id the login claims: the player's cloud id, or the test user where that is allowed.</summary>
    public string? LoginUserID()
    {
        if (!debugging) return Identity.cloudUserID;
        if (!VantorInfo.isProductionBuild) return DEBUG_USER_ID;
        Log.Error("[DravikBackendData] The debugging user is refused in production builds; logging in as the player");
        return Identity.cloudUserID;
    }

    public override void Login(bool forgetLastLogin)
    {
        transport.Url = serverURL;
        if (string.IsNullOrEmpty(serverURL))
        {
            OnLoginError(DravikBackendError.Transport(Path("/login"), "No studio server is configured", null));
            return;
        }
        var request = new AuthenticateRequest { UserID = LoginUserID(), Name = "" };
        var headers = new Dictionary<string, string>();
        if (ServiceProvider.DefaultProvider.TryGetService<IHostedSessionTicket>(out var hosted) && hosted!.currentSessionTicket is { Length: > 0 } ticket)
            headers[HOSTED_TICKET_HEADER] = ticket;
        transport.PostCall<AuthenticateResponse>(Path("/login"), request, AuthType.LoginSession, OnLoginResult, OnLoginError, clearCoockies: true, headers);
    }

    private void OnLoginResult(AuthenticateResponse response)
    {
        renewing = false;
        loginGeneration++;
        Log.Info($"[DravikBackendData] Logged in{(response.NewUser ? " as a new user" : "")}");
        _isLogin = true;
        RaiseLoginSuccess(new BackenServiceEventArgs { jsonData = JsonSerializer.SerializeObject(response) });
    }

    private void OnLoginError(DravikBackendError error)
    {
        renewing = false;
        _isLogin = false;
        RaiseLoginFailed(new BackenServiceEventArgs { error = true, jsonData = JsonSerializer.SerializeObject(error) });
    }

    public void GetEvents(Action<bool, List<EventObject>?>? callback) =>
        Post<EventsResponse>(Path("/getevents"), new EventsRequest(), (success, response) => callback?.Invoke(success, success ? response?.EventList ?? [] : null));

    public void GetLeaderboard(string eventId, Action<bool, LeadersResponse?>? callback) =>
        Post(Path("/getleaderboards"), new LeadersRequest { EventID = eventId, UserID = Identity.cloudUserID, Page = 0 }, callback);

    public void AddScore(string eventId, long score, Action<bool, AddScoreResponse?>? callback) =>
        Post(Path("/addscore"), new AddScoreRequest { EventID = eventId, UserID = Identity.cloudUserID, Score = score }, callback);

    public void GetLeaderboardUser(string eventId, Action<bool, GetUserLeaderboardResponse?>? callback) =>
        Post(Path("/getLeaderboardUser"), new GetUserLeaderboardRequest { EventID = eventId, UserID = Identity.cloudUserID }, callback);

    public void GetUserScoreByPosition(string eventId, int position, Action<bool, GetUserByPositionResponse?>? callback) =>
        Post(Path("/getUserScoreByRank"), new GetUserScoreByPositionRequest { EventID = eventId, UserID = Identity.cloudUserID, Position = position }, callback);

    // At quit: a refusal needs no new login.
    public override void Logout() => transport.PostCall<EmptyResponse>(Path("/logout"), new EmptyRequest(), AuthType.LoginSession, null, null);

    /// <summary>The backend's code for a call without a live ticket.</summary>
    public const int NOT_AUTHENTICATED_HTTP_CODE = 401;

    private void Post<T>(string path, RequestCommon request, Action<bool, T?>? callback) where T : ResponseCommon =>
        transport.PostCall(path, request, callback, this, loginGeneration);

    // A call sent with a ticket older than the newest login was refused for that old ticket: no new login.
    void ICallFailureWatcher.OnCallFailed(DravikBackendError error, int sentUnder)
    {
        if (sentUnder == loginGeneration) RenewExpiredLogin(error);
    }

    private bool renewing;

    // Counts completed logins, so a refusal can tell whether it was of the current ticket.
    private int loginGeneration;

    /// <summary>
    /// A ticket runs out while the game plays on: a call the backend refuses for want of one logs in
    /// again (once at a time), so the calls after it work instead of failing until the next start.
    /// </summary>
    private void RenewExpiredLogin(DravikBackendError error)
    {
        if (error.HttpCode != NOT_AUTHENTICATED_HTTP_CODE || !_isLogin || renewing) return;
        renewing = true;
        _isLogin = false;
        Log.Info("[DravikBackendData] The login ticket ran out; logging in again");
        Login(false);
    }
}
