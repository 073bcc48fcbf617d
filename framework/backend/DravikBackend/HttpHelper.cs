using Engine.Diagnostics;

namespace Vantor.DravikBackend;

/// <summary>
/// The studio backend's transport: posts a request record as JSON with the headers the backend
/// expects, keeps the backend's login ticket between calls, unwraps the {code, status, data}
/// envelope and hands each caller either its typed record or a <see cref="DravikBackendError"/>.
/// A call is written, sent and read on a pool thread; the main thread polls the calls in flight once
/// a frame and hands each caller its answer there, so every call ends in exactly one of its callbacks,
/// on the main thread. Bodies and tickets are never logged.
/// </summary>
public sealed class HttpHelper : SingletonBehaviour<HttpHelper>
{
    public const string SESSION_HEADER = "Set-Cookie";
    public const double TIMEOUT_SECONDS = 5;
    public const string UNREADABLE_ANSWER = "The answer could not be read";

    /// <summary>The server address, without a scheme unless it is plain HTTP; set by the client before the first call.</summary>
    public string Url = "";

    /// <summary>How long a call may take, in real seconds.</summary>
    public double timeoutSeconds = TIMEOUT_SECONDS;

    // The login ticket lives in memory only.
    private string SessionTicket = "";

    /// <summary>Calls started and not answered yet.</summary>
    public int callsInFlight => inFlight.Count;

    // Calls sent and not answered yet, in the order they were sent; and answered calls kept for the next ones.
    private readonly List<BackendCall> inFlight = [];
    private readonly Stack<BackendCall> idle = new();

    public string GetFullUrl(string apiCall) => FullUrl(Url, apiCall);

    /// <summary>The address joined with the path: https unless the address is plain HTTP.</summary>
    public static string FullUrl(string server, string apiCall) =>
        server.StartsWith("http://", StringComparison.Ordinal) ? server + apiCall : "https://" + server + apiCall;

    public void PostCall<T>(string apiEndpoint, RequestCommon request, AuthType authType, Action<T>? resultCallback,
        Action<DravikBackendError>? errorCallback, Dictionary<string, string>? extraHeaders = null, object? customData = null)
        where T : ResponseCommon
    {
        var call = Take<T>(apiEndpoint, request, authType, extraHeaders, customData);
        call.onAnswer = resultCallback;
        call.onError = errorCallback;
        Send(call);
    }

    /// <summary>The login form: clears the platform's cookie cache first, then posts as a session call.</summary>
    public void PostCall<T>(string apiEndpoint, RequestCommon request, AuthType authType, Action<T>? resultCallback,
        Action<DravikBackendError>? errorCallback, bool clearCoockies, Dictionary<string, string>? extraHeaders = null)
        where T : ResponseCommon
    {
        if (clearCoockies) BackendWeb.ClearCookieCache();
        PostCall(apiEndpoint, request, AuthType.LoginSession, resultCallback, errorCallback, extraHeaders);
    }

    /// <summary>
    /// A session call whose caller hears (true, record) or (false, none) through one callback; a failure
    /// is told to <paramref name="watcher"/> first, with <paramref name="tag"/>. Nothing is made for the
    /// call itself once a few calls have run.
    /// </summary>
    internal void PostCall<T>(string apiEndpoint, RequestCommon request, Action<bool, T?>? answer, ICallFailureWatcher watcher, int tag)
        where T : ResponseCommon
    {
        var call = Take<T>(apiEndpoint, request, AuthType.LoginSession, null, null);
        call.onAnswer = answer;
        call.watcher = watcher;
        call.watcherTag = tag;
        Send(call);
    }

    private BackendCall Take<T>(string apiEndpoint, RequestCommon request, AuthType authType, Dictionary<string, string>? extraHeaders, object? customData)
        where T : ResponseCommon
    {
        var call = idle.TryPop(out var kept) ? kept : new BackendCall();
        call.endpoint = apiEndpoint;
        call.server = Url;
        call.request = request;
        call.customData = customData;
        call.timeoutSeconds = timeoutSeconds;
        call.reader = AnswerReader<T>.Instance;
        if (extraHeaders is not null)
            foreach (var (name, value) in extraHeaders) call.headers[name] = value;
        if (authType == AuthType.LoginSession && !string.IsNullOrEmpty(SessionTicket)) call.headers[SESSION_HEADER] = SessionTicket;
        call.headers["Content-Type"] = "application/json";
        return call;
    }

    private void Send(BackendCall call)
    {
        inFlight.Add(call);
        call.Queue();
    }

    /// <summary>Hands every answered call's answer to its caller, in the order the calls were sent.</summary>
    protected override void OnUpdate()
    {
        for (var i = 0; i < inFlight.Count;)
        {
            var call = inFlight[i];
            if (!call.isFinished)
            {
                i++;
                continue;
            }
            // Out of the list first: a callback may send the next call.
            inFlight.RemoveAt(i);
            Answer(call);
            call.Clear();
            idle.Push(call);
        }
    }

    private void Answer(BackendCall call)
    {
        if (!string.IsNullOrEmpty(call.setCookie)) SessionTicket = call.setCookie;
        if (call.infoLine is not null) Log.Info(call.infoLine);
        if (call.warningLine is not null) Log.Warning(call.warningLine);
        if (call.outcome == CallOutcome.Succeeded)
        {
            try
            {
                call.reader!.Succeed(call.onAnswer, call.response!);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"[HttpHelper] The result callback of {call.endpoint} threw");
            }
            return;
        }
        Fail(call, call.error ?? DravikBackendError.Transport(call.endpoint, UNREADABLE_ANSWER, call.customData));
    }

    private static void Fail(BackendCall call, DravikBackendError error)
    {
        try
        {
            call.watcher?.OnCallFailed(error, call.watcherTag);
            call.onError?.Invoke(error);
            call.reader!.Fail(call.onAnswer);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"[HttpHelper] The error callback of {call.endpoint} threw");
        }
    }

    /// <summary>A call abandoned with its host (a reset) still answers its caller once; its worker's answer is dropped.</summary>
    protected override void OnDestroy()
    {
        var abandoned = inFlight.ToArray();
        inFlight.Clear();
        idle.Clear();
        foreach (var call in abandoned) Fail(call, DravikBackendError.Generate(call.endpoint, "The call was abandoned", call.customData));
        base.OnDestroy();
    }
}
