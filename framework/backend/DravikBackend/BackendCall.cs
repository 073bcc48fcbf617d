using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Vantor.DravikBackend;

/// <summary>How a call ended, as the worker found it.</summary>
internal enum CallOutcome
{
    /// <summary>No answer came: the connection failed, the server said no in HTTP, or the time ran out.</summary>
    NotAnswered,

    /// <summary>An answer came that is no envelope, or whose record could not be read.</summary>
    Unreadable,

    /// <summary>The envelope says the backend refused the call.</summary>
    Refused,

    /// <summary>The envelope's record was read.</summary>
    Succeeded,
}

/// <summary>
/// One call of the transport, kept and used again once answered: the main thread fills in what to
/// send and queues it; a pool thread writes the request, sends it, reads the answer and its record,
/// and writes the log lines; the main thread, polling once a frame, logs them and hands the caller
/// its answer. So the main thread neither writes JSON nor reads it, and makes nothing per call.
/// </summary>
internal sealed class BackendCall : IThreadPoolWorkItem
{
    public string endpoint = "";
    public string server = "";
    public RequestCommon? request;
    public object? customData;
    public double timeoutSeconds;
    public readonly Dictionary<string, string> headers = [];
    public AnswerReader? reader;

    /// <summary>The caller's answer: an <c>Action&lt;T&gt;</c> beside <see cref="onError"/>, or one <c>Action&lt;bool, T?&gt;</c>.</summary>
    public Delegate? onAnswer;
    public Action<DravikBackendError>? onError;
    public ICallFailureWatcher? watcher;
    public int watcherTag;

    private ExecutionContext? context;

    // Written by the worker before it sets finished; read by the main thread after it sees it set.
    public CallOutcome outcome;
    public ResponseCommon? response;
    public DravikBackendError? error;
    public string? setCookie;
    public string? infoLine;
    public string? warningLine;
    private int finished;

    public bool isFinished => Volatile.Read(ref finished) == 1;

    /// <summary>Hands the call to the pool, in the caller's execution context (its log scope, say).</summary>
    public void Queue()
    {
        context = ExecutionContext.Capture();
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute()
    {
        if (context is null) _ = RunAsync();
        else ExecutionContext.Run(context, static call => _ = ((BackendCall)call!).RunAsync(), this);
    }

    /// <summary>Forgets the last call's data, so a kept call holds nothing of it.</summary>
    public void Clear()
    {
        endpoint = server = "";
        request = null;
        customData = null;
        headers.Clear();
        reader = null;
        onAnswer = null;
        onError = null;
        watcher = null;
        watcherTag = 0;
        context = null;
        outcome = CallOutcome.NotAnswered;
        response = null;
        error = null;
        setCookie = infoLine = warningLine = null;
        Volatile.Write(ref finished, 0);
    }

    private async Task RunAsync()
    {
        try
        {
            byte[] payload;
            try
            {
                payload = Encoding.UTF8.GetBytes(JsonSerializer.SerializeObject(request));
            }
            catch (JsonException exception)
            {
                Fail($"The request could not be written: {exception.Message}");
                return;
            }
            var answer = await BackendWeb.Send(HttpMethod.Post, HttpHelper.FullUrl(server, endpoint), payload, headers, timeoutSeconds).ConfigureAwait(false);
            if (!answer.succeeded)
            {
                Fail(answer.error ?? answer.result.ToString());
                return;
            }
            setCookie = answer.setCookie;
            Read(answer);
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            Fail($"{exception.GetType().Name}: {exception.Message}");
        }
        finally
        {
            Volatile.Write(ref finished, 1);
        }
    }

    private void Fail(string text)
    {
        outcome = CallOutcome.NotAnswered;
        warningLine = $"[HttpHelper] The call to {endpoint} failed: {text}";
        error = DravikBackendError.Generate(endpoint, text, customData);
    }

    private void Unreadable(string warning)
    {
        outcome = CallOutcome.Unreadable;
        warningLine = warning;
        error = DravikBackendError.Transport(endpoint, HttpHelper.UNREADABLE_ANSWER, customData);
    }

    private void Read(WebAnswer answer)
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
        infoLine = $"[HttpHelper] {endpoint}: {envelope?.code.ToString() ?? "?"} {envelope?.status ?? "?"}, {answer.body.Length} bytes";
        if (envelope is null)
        {
            Unreadable($"[HttpHelper] The answer of {endpoint} is no envelope");
            return;
        }
        if (envelope.code != 200 || envelope.status != "OK")
        {
            outcome = CallOutcome.Refused;
            error = DravikBackendError.Generate(endpoint, body, customData);
            return;
        }
        try
        {
            var record = reader!.Read(envelope.data ?? throw new JsonSerializationException("The answer has no data"));
            record.Request = request;
            record.CustomData = customData;
            response = record;
            outcome = CallOutcome.Succeeded;
        }
        catch (JsonException)
        {
            // An answer that says OK but whose record cannot be read is no success: the caller hears of it.
            Unreadable($"[HttpHelper] The record in the answer of {endpoint} could not be read");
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
}
