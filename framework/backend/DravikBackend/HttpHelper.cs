using System.Collections;
using System.Text;
using Engine.Diagnostics;
using Engine.Scenes;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Vantor.DravikBackend;

/// <summary>One call, alive until its one callback has run.</summary>
public sealed class CallRequestContainer
{
    public string? ApiEndpoint;
    public string? FullUrl;
    public byte[] Payload = [];

    /// <summary>On success the envelope's data text; on a failure the failure text.</summary>
    public string? JsonResponse;

    public RequestCommon? ApiRequest;
    public Dictionary<string, string> RequestHeaders = [];
    public ResponseCommon? ApiResponse;
    public DravikBackendError? Error;
    public Action? DeserializeResultJson;
    public Action? InvokeSuccessCallback;
    public Action<DravikBackendError>? ErrorCallback;
    public object? CustomData;
}

/// <summary>
/// The studio backend's transport: posts a request record as JSON with the headers the backend
/// expects, keeps the backend's login ticket between calls, unwraps the {code, status, data}
/// envelope and hands each caller either its typed record or a <see cref="DravikBackendError"/>.
/// Every call runs as its own routine, polled once per frame on the main thread, and ends in
/// exactly one of its two callbacks. Bodies and tickets are never logged.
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
    public int callsInFlight { get; private set; }

    public string GetFullUrl(string apiCall) =>
        Url.StartsWith("http://", StringComparison.Ordinal) ? Url + apiCall : "https://" + Url + apiCall;

    public void PostCall<T>(string apiEndpoint, RequestCommon request, AuthType authType, Action<T>? resultCallback,
        Action<DravikBackendError>? errorCallback, Dictionary<string, string>? extraHeaders = null, object? customData = null)
        where T : ResponseCommon
    {
        var container = new CallRequestContainer
        {
            ApiEndpoint = apiEndpoint,
            FullUrl = GetFullUrl(apiEndpoint),
            Payload = Encoding.UTF8.GetBytes(JsonSerializer.SerializeObject(request)),
            ApiRequest = request,
            ErrorCallback = errorCallback,
            RequestHeaders = extraHeaders is null ? [] : new Dictionary<string, string>(extraHeaders),
            CustomData = customData,
        };
        if (authType == AuthType.LoginSession && !string.IsNullOrEmpty(SessionTicket)) container.RequestHeaders[SESSION_HEADER] = SessionTicket;
        container.RequestHeaders["Content-Type"] = "application/json";
        container.DeserializeResultJson = () =>
        {
            var response = JsonSerializer.DeserializeObject<T>(container.JsonResponse!)
                ?? throw new JsonSerializationException("The answer's data is empty");
            response.Request = request;
            response.CustomData = customData;
            container.ApiResponse = response;
        };
        container.InvokeSuccessCallback = () => resultCallback?.Invoke((T)container.ApiResponse!);
        callsInFlight++;
        StartRoutine(RequestRoutine(container));
    }

    /// <summary>The login form: clears the platform's cookie cache first, then posts as a session call.</summary>
    public void PostCall<T>(string apiEndpoint, RequestCommon request, AuthType authType, Action<T>? resultCallback,
        Action<DravikBackendError>? errorCallback, bool clearCoockies, Dictionary<string, string>? extraHeaders = null)
        where T : ResponseCommon
    {
        if (clearCoockies) BackendWeb.ClearCookieCache();
        PostCall(apiEndpoint, request, AuthType.LoginSession, resultCallback, errorCallback, extraHeaders);
    }

    private IEnumerator RequestRoutine(CallRequestContainer container)
    {
        var answered = false;
        try
        {
            var send = BackendWeb.Send(HttpMethod.Post, container.FullUrl!, container.Payload, container.RequestHeaders, timeoutSeconds);
            while (!send.IsCompleted) yield return null;
            var answer = send.Result;
            answered = true;
            if (!answer.succeeded)
            {
                Log.Warning($"[HttpHelper] The call to {container.ApiEndpoint} failed: {answer.error}");
                OnError(answer.error ?? answer.result.ToString(), container);
                yield break;
            }
            if (!string.IsNullOrEmpty(answer.setCookie)) SessionTicket = answer.setCookie;
            OnResponse(answer, container);
        }
        finally
        {
            callsInFlight--;
            // A call abandoned with its host (a reset) still answers its caller once.
            if (!answered) OnError("The call was abandoned", container);
        }
    }

    private void OnResponse(WebAnswer answer, CallRequestContainer container)
    {
        string body;
        HttpResponseObject? envelope;
        try
        {
            body = new UTF8Encoding(false, true).GetString(answer.body);
            envelope = ReadEnvelope(body);
        }
        catch (Exception exception) when (exception is DecoderFallbackException or JsonException)
        {
            body = "";
            envelope = null;
        }
        Log.Info($"[HttpHelper] {container.ApiEndpoint}: {envelope?.code.ToString() ?? "?"} {envelope?.status ?? "?"}, {answer.body.Length} bytes");
        if (envelope is null)
        {
            Log.Warning($"[HttpHelper] The answer of {container.ApiEndpoint} is no envelope");
            OnError(UNREADABLE_ANSWER, container, DravikBackendError.Transport(container.ApiEndpoint, UNREADABLE_ANSWER, container.CustomData));
            return;
        }
        if (envelope.code != 200 || envelope.status != "OK")
        {
            container.Error = DravikBackendError.Generate(container.ApiEndpoint, body, container.CustomData);
            container.ErrorCallback?.Invoke(container.Error);
            return;
        }
        try
        {
            container.JsonResponse = envelope.data ?? throw new JsonSerializationException("The answer has no data");
            container.DeserializeResultJson!();
        }
        catch (JsonException)
        {
            // An answer that says OK but whose record cannot be read is no success: the caller hears of it.
            Log.Warning($"[HttpHelper] The record in the answer of {container.ApiEndpoint} could not be read");
            OnError(UNREADABLE_ANSWER, container, DravikBackendError.Transport(container.ApiEndpoint, UNREADABLE_ANSWER, container.CustomData));
            return;
        }
        try
        {
            container.InvokeSuccessCallback!();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"[HttpHelper] The result callback of {container.ApiEndpoint} threw");
        }
    }

    /// <summary>The envelope's code, status and data, each of its kind; null when the body is not such an envelope.</summary>
    private static HttpResponseObject? ReadEnvelope(string body)
    {
        if (JsonConvert.DeserializeObject<JToken>(body, JsonSerializer.settings) is not JObject map) return null;
        if (map["code"] is not JValue { Type: JTokenType.Integer } code || code.Value is not long number || number is < int.MinValue or > int.MaxValue) return null;
        if (map["status"] is not JValue { Type: JTokenType.String } status) return null;
        var data = map["data"] switch
        {
            null => null,
            JValue { Type: JTokenType.String } text => (string?)text,
            _ => throw new JsonSerializationException("The answer's data is not text"),
        };
        return new HttpResponseObject { code = (int)number, status = (string?)status, data = data };
    }

    private void OnError(string error, CallRequestContainer container, DravikBackendError? built = null)
    {
        container.JsonResponse = error;
        container.Error = built ?? DravikBackendError.Generate(container.ApiEndpoint, error, container.CustomData);
        try
        {
            container.ErrorCallback?.Invoke(container.Error);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"[HttpHelper] The error callback of {container.ApiEndpoint} threw");
        }
    }
}
