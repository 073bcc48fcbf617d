using Engine.Diagnostics;
using Vantor;
using Vantor.BackendSupport.PlayFabSupport;

namespace Platform.Services;

/// <summary>
/// The hosted backend, run in-process over a <see cref="LocalBackendDatabase"/>. A request is
/// queued and carried out when the answers are delivered (<see cref="DeliverAnswers"/>, called
/// once per frame on the main thread by <see cref="LocalBackendPump"/>), so every answer arrives
/// later, exactly once and on the main thread, as a networked backend's would. Injected faults
/// replace a request by an error, a time-out or silence.
/// </summary>
public sealed class LocalPlayFabClient : IPlayFabClient, Vantor.DravikBackend.IHostedSessionTicket, IBackendAnswers, IDisposable
{
    public const int DefaultNewsCount = 10;

    private readonly LocalBackendDatabase database;
    private readonly bool ownsDatabase;
    private readonly LocalCloudScripts scripts;
    private readonly List<PendingAnswer> pending = [];
    private readonly Dictionary<string, LocalBackendFault> faults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> requestCounts = new(StringComparer.Ordinal);

    // The session's ticket lives only in memory and never reaches a log line.
    private string? sessionTicket;

    // The identity of the last login, to log in again when its session expires; memory only, never logged.
    private (PlayFabLinkKind kind, string credential)? loggedInWith;

    public LocalPlayFabClient(LocalBackendDatabase database, bool ownsDatabase = false, int maxValueLength = HostedBackendWire.MaxValueLength)
    {
        this.database = database;
        this.ownsDatabase = ownsDatabase;
        this.maxValueLength = maxValueLength;
        scripts = new LocalCloudScripts(database, () => now, maxValueLength);
    }

    /// <summary>
    /// The backend of this installation, kept in the persistent data folder. A damaged store is kept
    /// aside and replaced by a fresh one (<see cref="replacedDamagedStore"/> says where the old one went).
    /// </summary>
    public static LocalPlayFabClient OpenDefault(string persistentDataPath)
    {
        var database = LocalBackendDatabase.OpenOrReplaceDamaged(Path.Combine(persistentDataPath, LocalBackendDatabase.DefaultFileName), out var damagedCopy);
        return new LocalPlayFabClient(database, true) { replacedDamagedStore = damagedCopy };
    }

    public LocalBackendDatabase Database => database;

    /// <summary>Where the damaged store this client replaced was kept; null when the store opened as it was.</summary>
    public string? replacedDamagedStore { get; init; }

    /// <summary>After a request found the store locked by another process, requests answer at once as unreachable for this long.</summary>
    public TimeSpan lockedStoreBackOff { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Real time in milliseconds, not the game's clock: the back-off is about another process, not the game.
    /// Tests move it on instead of sleeping.
    /// </summary>
    public Func<long> realTimeMilliseconds { get; set; } = static () => Environment.TickCount64;

    private long lockedUntilMilliseconds = long.MinValue;

    /// <summary>The longest value, in characters, that player data takes.</summary>
    public int maxValueLength { get; }

    /// <summary>How long a login's session stays valid.</summary>
    public TimeSpan sessionLifetime { get; set; } = TimeSpan.FromDays(1);

    /// <summary>How far the pretend server's clock runs ahead of the device.</summary>
    public TimeSpan serverClockOffset { get; set; }

    /// <summary>Frames after which a timed-out request answers with its error.</summary>
    public int timeOutFrames { get; set; } = 3;

    public string? currentPlayFabID { get; private set; }

    /// <summary>The current login's ticket, for the studio backend's login header only.</summary>
    string? Vantor.DravikBackend.IHostedSessionTicket.currentSessionTicket => sessionTicket;

    public bool isLoggedIn => !string.IsNullOrEmpty(currentPlayFabID);

    public int pendingAnswerCount => pending.Count;

    private DateTime now => DeviceClock.utcNow + serverClockOffset;

    // ---- failure injection

    /// <summary>
    /// Plays the fault for the named operation ("Login", "GetUserData", …), for one cloud script
    /// ("ExecuteCloudScript:ClaimMail") or for every request ("*").
    /// </summary>
    public void InjectFault(string operation, LocalBackendFault fault) => faults[operation] = fault;

    public void ClearFaults() => faults.Clear();

    public int RequestCount(string operation) => requestCounts.GetValueOrDefault(operation);

    /// <summary>Ends every session of the backend as though its tickets had expired.</summary>
    public void ExpireSessions() => sessionLifetime = TimeSpan.Zero;

    // ---- delivery

    /// <summary>Answers every request that is due; requests made by those answers wait for the next call.</summary>
    public void DeliverAnswers()
    {
        // Asked every frame: nothing waiting, nothing made.
        if (pending.Count == 0) return;
        var due = new List<PendingAnswer>();
        foreach (var answer in pending.ToArray())
        {
            if (answer.framesLeft-- > 0) continue;
            pending.Remove(answer);
            due.Add(answer);
        }
        foreach (var answer in due)
        {
            try
            {
                answer.run();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "[LocalPlayFabClient] An answer's callback threw");
            }
        }
    }

    /// <summary>
    /// Delivers rounds of answers, as frames would, until none is waiting or the rounds run out; the
    /// requests made at the end of the app (the exit save's upload and its check) are answered
    /// before the store closes. True when nothing was left waiting.
    /// </summary>
    public bool DeliverRemainingAnswers(int maxRounds)
    {
        for (var round = 0; round < maxRounds && pending.Count > 0; round++) DeliverAnswers();
        return pending.Count == 0;
    }

    private static Action Reply<T>(T result, Action<T> callback) => () => callback(result);

    /// <summary>
    /// Queues a request. Its work runs at delivery and returns the answer to give; a failure of the
    /// store itself still answers, with an error, so no request is left without its one answer.
    /// </summary>
    private void Enqueue(string operation, Func<Action> work, Action<BackendError> onError, string? detail = null)
    {
        requestCounts[operation] = RequestCount(operation) + 1;
        var fault = TakeFault(detail is null ? null : operation + ":" + detail) ?? TakeFault(operation) ?? TakeFault("*");
        switch (fault?.kind)
        {
            case null:
                pending.Add(new PendingAnswer(0, () =>
                {
                    Action answer;
                    if (realTimeMilliseconds() < lockedUntilMilliseconds)
                    {
                        answer = () => onError(StoreLocked(operation));
                    }
                    else
                    {
                        try
                        {
                            answer = work();
                        }
                        catch (Exception exception) when (LocalBackendDatabase.IsLocked(exception))
                        {
                            // As a server that cannot be reached: offline at once, and no more waits on the lock for a while.
                            lockedUntilMilliseconds = realTimeMilliseconds() + (long)lockedStoreBackOff.TotalMilliseconds;
                            Log.Error($"[LocalPlayFabClient] {operation}: the local store is locked by another process; the backend is unreachable for {lockedStoreBackOff.TotalSeconds:0} s");
                            answer = () => onError(StoreLocked(operation));
                        }
                        catch (Exception exception)
                        {
                            Log.Exception(exception, "[LocalPlayFabClient] " + operation + " failed in the local store");
                            answer = () => onError(new BackendError(BackendError.SERVICE_UNAVAILABLE, "InternalServerError", operation + " failed in the local store"));
                        }
                    }
                    answer();
                }));
                break;
            case LocalBackendFaultKind.error:
                pending.Add(new PendingAnswer(0, () => onError(new BackendError(fault.code, fault.codeName, "Injected failure of " + operation))));
                break;
            case LocalBackendFaultKind.timeOut:
                pending.Add(new PendingAnswer(timeOutFrames, () => onError(new BackendError(fault.code, fault.codeName, operation + " timed out"))));
                break;
            case LocalBackendFaultKind.noAnswer:
                break;
        }
    }

    private static BackendError StoreLocked(string operation) =>
        new(BackendError.SERVICE_UNAVAILABLE, "ServiceUnavailable", operation + " could not reach the backend: its store is locked");

    private LocalBackendFault? TakeFault(string? operation)
    {
        if (operation is null || !faults.TryGetValue(operation, out var fault)) return null;
        if (fault.times == 1) faults.Remove(operation);
        else if (fault.times > 1) faults[operation] = fault with { times = fault.times - 1 };
        return fault;
    }

    /// <summary>Runs the work as the session's player, or answers the reason there is none.</summary>
    private void AsPlayer(string operation, Func<string, Action> work, Action<BackendError> onError, string? detail = null) =>
        Enqueue(operation, () => SessionError(operation) is { } error ? () => onError(error) : work(currentPlayFabID!), onError, detail);

    private BackendError? SessionError(string operation)
    {
        var error = CheckSession();
        return error is { code: BackendError.AUTH_TOKEN_EXPIRED } ? RenewSession(operation) : error;
    }

    /// <summary>
    /// An expired session is not the player's fault: logs in again once with the identity of the last
    /// login and checks the new session. The error that remains, if any, answers the request.
    /// </summary>
    private BackendError? RenewSession(string operation)
    {
        if (loggedInWith is not { } identity || database.FindLinkedAccount(identity.kind, identity.credential) is not { } playerId || playerId != currentPlayFabID)
            return CheckSession();
        if (sessionTicket is not null) database.EndSession(sessionTicket);
        sessionTicket = database.CreateSession(playerId, now);
        Log.Info($"[LocalPlayFabClient] {operation}: the session had expired; logged in again");
        return CheckSession();
    }

    private BackendError? CheckSession()
    {
        if (sessionTicket is null) return NotAuthenticated();
        if (database.FindSession(sessionTicket) is not { } session) return NotAuthenticated();
        if (now - session.Created >= sessionLifetime)
            return HostedBackendRules.Expired();
        if (database.IsBanned(session.PlayerId))
            return HostedBackendRules.Banned();
        return null;
    }

    private static BackendError NotAuthenticated() => HostedBackendRules.NotAuthenticated();

    private static BackendError InvalidParams(string message) => HostedBackendRules.InvalidParams(message);

    // ---- the operations

    public void ForgetAllCredentials()
    {
        if (sessionTicket is not null) database.EndSession(sessionTicket);
        sessionTicket = null;
        currentPlayFabID = null;
        loggedInWith = null;
    }

    public void Login(LoginRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Enqueue(nameof(Login), () =>
        {
            if (string.IsNullOrEmpty(request.credential))
            {
                return () => onError(InvalidParams("The login has no identity"));
            }
            var playerId = database.FindLinkedAccount(request.kind, request.credential);
            var created = false;
            if (playerId is null)
            {
                if (!request.CreateAccount)
                {
                    return () => onError(HostedBackendRules.AccountNotFound());
                }
                playerId = database.CreateAccount(now);
                database.SetLink(playerId, request.kind, request.credential);
                created = true;
            }
            if (database.IsBanned(playerId))
            {
                return () => onError(HostedBackendRules.Banned());
            }
            if (sessionTicket is not null) database.EndSession(sessionTicket);
            sessionTicket = database.CreateSession(playerId, now);
            currentPlayFabID = playerId;
            loggedInWith = (request.kind, request.credential);
            return () => onSuccess(new LoginResult(playerId, created));
        }, onError);

    public void Link(LinkRequest request, Action onSuccess, Action<BackendError> onError) =>
        AsPlayer(nameof(Link), playerId =>
        {
            if (string.IsNullOrEmpty(request.credential))
            {
                return () => onError(InvalidParams("The link has no identity"));
            }
            var holder = database.FindLinkedAccount(request.kind, request.credential);
            if (holder == playerId)
            {
                return () => onSuccess();
            }
            if (holder is not null && !request.ForceLink)
            {
                return () => onError(HostedBackendRules.AlreadyClaimed());
            }
            if (database.GetLinkOfKind(playerId, request.kind) is not null && !request.ForceLink)
            {
                return () => onError(HostedBackendRules.AlreadyLinked());
            }
            database.SetLink(playerId, request.kind, request.credential);
            return () => onSuccess();
        }, onError);

    public void Unlink(UnlinkRequest request, Action onSuccess, Action<BackendError> onError) =>
        AsPlayer(nameof(Unlink), playerId =>
        {
            var linked = database.GetLinkOfKind(playerId, request.kind);
            if (linked is null || (request.credential is not null && linked != request.credential))
            {
                return () => onError(HostedBackendRules.NotLinked());
            }
            database.RemoveLink(playerId, request.kind);
            return () => onSuccess();
        }, onError);

    public void GetAccountInfo(Action<UserAccountInfo> onSuccess, Action<BackendError> onError) =>
        AsPlayer(nameof(GetAccountInfo), playerId => Reply(database.GetAccountInfo(playerId)!, onSuccess), onError);

    public void GetUserData(IReadOnlyList<string>? keys, bool readOnly, Action<IReadOnlyDictionary<string, UserDataRecord>> onSuccess, Action<BackendError> onError) =>
        AsPlayer(readOnly ? "GetUserReadOnlyData" : nameof(GetUserData), playerId => Reply(database.GetUserData(playerId, readOnly, keys), onSuccess), onError);

    public void UpdateUserData(IReadOnlyDictionary<string, string?> data, Action onSuccess, Action<BackendError> onError)
    {
        var copy = new Dictionary<string, string?>(data, StringComparer.Ordinal);
        AsPlayer(nameof(UpdateUserData), playerId =>
        {
            if (HostedBackendRules.CheckUserData(copy, maxValueLength) is { } refused)
            {
                return () => onError(refused);
            }
            database.UpdateUserData(playerId, false, copy, now);
            return () => onSuccess();
        }, onError);
    }

    public void UpdateUserTitleDisplayName(string displayName, Action onSuccess, Action<BackendError> onError) =>
        AsPlayer(nameof(UpdateUserTitleDisplayName), playerId =>
        {
            if (HostedBackendRules.CheckDisplayName(displayName, out var refused) is not { } name)
            {
                return () => onError(refused!);
            }
            database.SetDisplayName(playerId, name);
            return () => onSuccess();
        }, onError);

    public void ExecuteCloudScript(ExecuteCloudScriptRequest request, Action<ExecuteCloudScriptResult> onSuccess, Action<BackendError> onError) =>
        AsPlayer(nameof(ExecuteCloudScript), playerId =>
        {
            if (!LocalCloudScripts.Exists(request.FunctionName))
            {
                return () => onError(HostedBackendRules.ScriptNotFound(request.FunctionName));
            }
            return () => onSuccess(scripts.Run(playerId, request));
        }, onError, request.FunctionName);

    public void GetTitleData(IReadOnlyList<string>? keys, Action<IReadOnlyDictionary<string, string>> onSuccess, Action<BackendError> onError)
    {
        var copy = keys?.ToArray();
        AsPlayer(nameof(GetTitleData), _ => Reply(database.GetTitleData(copy), onSuccess), onError);
    }

    public void GetTitleNews(int? count, Action<IReadOnlyList<TitleNewsItem>> onSuccess, Action<BackendError> onError) =>
        AsPlayer(nameof(GetTitleNews), _ => Reply(database.GetTitleNews(count ?? DefaultNewsCount), onSuccess), onError);

    public void GetTime(Action<DateTime> onServerTime, Action<BackendError> onError) =>
        AsPlayer(nameof(GetTime), _ => Reply(now, onServerTime), onError);

    public void WritePlayerEvent(string eventName, IReadOnlyDictionary<string, object?> body, Action onSuccess, Action<BackendError> onError)
    {
        var bodyJson = JsonSerializer.SerializeObject(body);
        AsPlayer(nameof(WritePlayerEvent), playerId =>
        {
            if (HostedBackendRules.CheckPlayerEvent(eventName, bodyJson, maxValueLength) is { } refused)
            {
                return () => onError(refused);
            }
            database.AddPlayerEvent(playerId, eventName, bodyJson, now);
            return () => onSuccess();
        }, onError);
    }

    public void Dispose()
    {
        pending.Clear();
        if (ownsDatabase) database.Dispose();
    }

    private sealed class PendingAnswer(int framesLeft, Action run)
    {
        public int framesLeft = framesLeft;
        public readonly Action run = run;
    }
}
