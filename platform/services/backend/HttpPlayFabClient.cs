using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Engine.Diagnostics;
using Vantor;
using Vantor.BackendSupport.PlayFabSupport;
using Vantor.DravikBackend;

namespace Platform.Services;

/// <summary>
/// The hosted backend over HTTP, served by a studio server (the game's own on loopback, or a
/// standalone one many installs share). A request is sent off the main thread once the server's
/// address has settled, and its answer handed over on the main thread by <see cref="DeliverAnswers"/>,
/// exactly once: the operation's result, the backend's refusal, or the transport's failure as
/// <see cref="BackendError.SERVICE_UNAVAILABLE"/> or <see cref="BackendError.REQUEST_TIMED_OUT"/>.
/// An expired or forgotten session is renewed once with the identity of the last login and the request sent again.
/// The session ticket travels only in the request header; it is never logged.
/// </summary>
public sealed class HttpPlayFabClient(IStudioServerAddress server) : IPlayFabClient, IHostedSessionTicket, IBackendAnswers
{
    /// <summary>How long a request may take before it answers as timed out.</summary>
    public double timeoutSeconds { get; set; } = 15;

    /// <summary>
    /// How long each delivery waits, at most, for the server's address and the answers on their way before the frame
    /// goes on. Zero in the game, whose frames never wait on the network; a run of a set number of frames (a tool's,
    /// a test's) waits, so its frames play as they would with the backend in the process.
    /// </summary>
    public TimeSpan answerWait { get; set; }

    /// <summary>How long, at most in all, the end of the app waits for the answers still on their way.</summary>
    public TimeSpan closingWait { get; set; } = TimeSpan.FromSeconds(5);

    private readonly List<Call> waiting = [];
    private readonly List<Call> sent = [];

    // Read by the sending threads, written by them at a renewal and by the main thread: one reference, swapped whole.
    private volatile string? ticket;
    private volatile Identity? loggedInWith;

    private sealed record Identity(PlayFabLinkKind kind, string credential);

    public string? currentPlayFabID { get; private set; }

    public bool isLoggedIn => !string.IsNullOrEmpty(currentPlayFabID);

    string? IHostedSessionTicket.currentSessionTicket => ticket;

    public int pendingAnswerCount => waiting.Count + sent.Count;

    // ---- the operations

    public void ForgetAllCredentials()
    {
        // The server's session ends too; its answer changes nothing here.
        if (ticket is { } ending) Send(HostedBackendWire.Logout, _ => { }, _ => () => { }, _ => { }, fixedTicket: ending);
        ticket = null;
        loggedInWith = null;
        currentPlayFabID = null;
    }

    public void Login(LoginRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError)
    {
        if (string.IsNullOrEmpty(request.credential))
        {
            Send(HostedBackendWire.Login, null, _ => () => onError(HostedBackendRules.InvalidParams("The login has no identity")), onError);
            return;
        }
        var identity = new Identity(request.kind, request.credential);
        Send(HostedBackendWire.Login, w =>
        {
            w.WriteString("Kind", request.kind.ToString());
            w.WriteString("Credential", request.credential);
            w.WriteBoolean("CreateAccount", request.CreateAccount);
        }, data =>
        {
            var playerId = data.GetProperty("PlayFabId").GetString()!;
            var created = data.GetProperty("NewlyCreated").GetBoolean();
            var newTicket = data.GetProperty("SessionTicket").GetString()!;
            return () =>
            {
                ticket = newTicket;
                loggedInWith = identity;
                currentPlayFabID = playerId;
                onSuccess(new LoginResult(playerId, created));
            };
        }, onError, isLogin: true);
    }

    public void Link(LinkRequest request, Action onSuccess, Action<BackendError> onError) =>
        Send(HostedBackendWire.Link, w =>
        {
            w.WriteString("Kind", request.kind.ToString());
            w.WriteString("Credential", request.credential);
            w.WriteBoolean("ForceLink", request.ForceLink);
        }, _ => onSuccess, onError);

    public void Unlink(UnlinkRequest request, Action onSuccess, Action<BackendError> onError) =>
        Send(HostedBackendWire.Unlink, w =>
        {
            w.WriteString("Kind", request.kind.ToString());
            if (request.credential is not null) w.WriteString("Credential", request.credential);
        }, _ => onSuccess, onError);

    public void GetAccountInfo(Action<UserAccountInfo> onSuccess, Action<BackendError> onError) =>
        Send(HostedBackendWire.GetAccountInfo, _ => { }, data =>
        {
            var account = data.GetProperty("AccountInfo");
            var info = new UserAccountInfo
            {
                PlayFabId = account.GetProperty("PlayFabId").GetString()!,
                TitleDisplayName = account.GetProperty("TitleDisplayName").GetString(),
                Created = Date(account.GetProperty("Created")),
            };
            foreach (var link in account.GetProperty("Links").EnumerateObject())
                if (Enum.TryParse<PlayFabLinkKind>(link.Name, false, out var kind)) info.SetLinkedId(kind, link.Value.GetString());
            return () => onSuccess(info);
        }, onError);

    public void GetUserData(IReadOnlyList<string>? keys, bool readOnly, Action<IReadOnlyDictionary<string, UserDataRecord>> onSuccess, Action<BackendError> onError) =>
        Send(readOnly ? HostedBackendWire.GetUserReadOnlyData : HostedBackendWire.GetUserData, w => WriteKeys(w, keys), data =>
        {
            var records = new Dictionary<string, UserDataRecord>(StringComparer.Ordinal);
            foreach (var member in data.GetProperty("Data").EnumerateObject())
                records[member.Name] = new UserDataRecord(member.Value.GetProperty("Value").GetString(), Date(member.Value.GetProperty("LastUpdated")));
            return () => onSuccess(records);
        }, onError);

    public void UpdateUserData(IReadOnlyDictionary<string, string?> data, Action onSuccess, Action<BackendError> onError)
    {
        var copy = new Dictionary<string, string?>(data, StringComparer.Ordinal);
        // Refused here as the server would refuse it, without sending a body that only fails there.
        if (HostedBackendRules.CheckUserData(copy, HostedBackendWire.MaxValueLength) is { } refused)
        {
            Send(HostedBackendWire.UpdateUserData, null, _ => () => onError(refused), onError);
            return;
        }
        Send(HostedBackendWire.UpdateUserData, w =>
        {
            w.WriteStartObject("Data");
            foreach (var (key, value) in copy) w.WriteString(key, value);
            w.WriteEndObject();
        }, _ => onSuccess, onError);
    }

    public void UpdateUserTitleDisplayName(string displayName, Action onSuccess, Action<BackendError> onError) =>
        Send(HostedBackendWire.UpdateUserTitleDisplayName, w => w.WriteString("DisplayName", displayName), _ => onSuccess, onError);

    public void ExecuteCloudScript(ExecuteCloudScriptRequest request, Action<ExecuteCloudScriptResult> onSuccess, Action<BackendError> onError) =>
        Send(HostedBackendWire.ExecuteCloudScript, w =>
        {
            w.WriteString("FunctionName", request.FunctionName);
            if (request.FunctionParameterJson is not null) w.WriteString("FunctionParameter", request.FunctionParameterJson);
            if (request.GeneratePlayStreamEvent) w.WriteBoolean("GeneratePlayStreamEvent", true);
        }, data =>
        {
            var resultJson = data.GetProperty("FunctionResult").GetString();
            ScriptExecutionError? error = null;
            if (data.TryGetProperty("Error", out var raised))
                error = new ScriptExecutionError(raised.GetProperty("Error").GetString() ?? "", raised.GetProperty("Message").GetString() ?? "",
                    raised.GetProperty("StackTrace").GetString());
            var result = new ExecuteCloudScriptResult(resultJson, error);
            return () => onSuccess(result);
        }, onError);

    public void GetTitleData(IReadOnlyList<string>? keys, Action<IReadOnlyDictionary<string, string>> onSuccess, Action<BackendError> onError) =>
        Send(HostedBackendWire.GetTitleData, w => WriteKeys(w, keys), data =>
        {
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in data.GetProperty("Data").EnumerateObject()) values[member.Name] = member.Value.GetString()!;
            return () => onSuccess(values);
        }, onError);

    public void GetTitleNews(int? count, Action<IReadOnlyList<TitleNewsItem>> onSuccess, Action<BackendError> onError) =>
        Send(HostedBackendWire.GetTitleNews, w =>
        {
            if (count is { } wanted) w.WriteNumber("Count", Math.Clamp(wanted, 1, 100));
        }, data =>
        {
            var news = new List<TitleNewsItem>();
            foreach (var item in data.GetProperty("News").EnumerateArray())
                news.Add(new TitleNewsItem(item.GetProperty("NewsId").GetString()!, item.GetProperty("Title").GetString()!, item.GetProperty("Body").GetString()!,
                    Date(item.GetProperty("Timestamp"))));
            return () => onSuccess(news);
        }, onError);

    public void GetTime(Action<DateTime> onServerTime, Action<BackendError> onError) =>
        Send(HostedBackendWire.GetTime, _ => { }, data =>
        {
            var time = Date(data.GetProperty("Time"));
            return () => onServerTime(time);
        }, onError);

    public void WritePlayerEvent(string eventName, IReadOnlyDictionary<string, object?> body, Action onSuccess, Action<BackendError> onError)
    {
        var bodyJson = Vantor.JsonSerializer.SerializeObject(body);
        Send(HostedBackendWire.WritePlayerEvent, w =>
        {
            w.WriteString("EventName", eventName);
            w.WriteString("Body", bodyJson);
        }, _ => onSuccess, onError);
    }

    private static void WriteKeys(Utf8JsonWriter writer, IReadOnlyList<string>? keys)
    {
        if (keys is null) return;
        writer.WriteStartArray("Keys");
        foreach (var key in keys) writer.WriteStringValue(key);
        writer.WriteEndArray();
    }

    private static DateTime Date(JsonElement value) =>
        DateTime.Parse(value.GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    // ---- sending and answering

    /// <summary>
    /// One request: its body (null when it is answered here, without the network), how its data turns into the
    /// answer to give on the main thread, and its error callback.
    /// </summary>
    private sealed class Call(string operation, byte[]? body, Func<JsonElement, Action> read, Action<BackendError> onError, bool isLogin, string? fixedTicket)
    {
        public readonly string? fixedTicket = fixedTicket;
        public readonly string operation = operation;
        public readonly byte[]? body = body;
        public readonly Func<JsonElement, Action> read = read;
        public readonly Action<BackendError> onError = onError;
        public readonly bool isLogin = isLogin;
        public Task<Outcome>? task;
    }

    /// <summary>What came back: the answer to run on the main thread, and a line to log there (never a ticket).</summary>
    private readonly record struct Outcome(Action answer, string? logLine = null);

    private void Send(string operation, Action<Utf8JsonWriter>? members, Func<JsonElement, Action> read, Action<BackendError> onError, bool isLogin = false,
        string? fixedTicket = null)
    {
        byte[]? body = null;
        if (members is not null)
        {
            var buffer = new ArrayBufferWriter<byte>(256);
            using (var writer = new Utf8JsonWriter(buffer))
            {
                writer.WriteStartObject();
                members(writer);
                writer.WriteEndObject();
            }
            body = buffer.WrittenSpan.ToArray();
        }
        if (body is { Length: > HostedBackendWire.MaxBodyBytes })
        {
            var length = body.Length;
            body = null;
            read = _ => () => onError(new BackendError(BackendError.VALUE_TOO_LARGE, "DataLengthExceeded",
                $"The request is {length} bytes; the limit is {HostedBackendWire.MaxBodyBytes}"));
        }
        waiting.Add(new Call(operation, body, read, onError, isLogin, fixedTicket));
    }

    public void DeliverAnswers()
    {
        // Asked every frame: nothing waiting, nothing made.
        if (waiting.Count == 0 && sent.Count == 0) return;
        if (answerWait > TimeSpan.Zero) AwaitAnswers(answerWait);
        StartWaiting();
        for (var i = 0; i < sent.Count; i++)
        {
            var call = sent[i];
            if (call.task is not { IsCompleted: true } task) continue;
            sent.RemoveAt(i--);
            var outcome = task.Result;
            if (outcome.logLine is { } line) Log.Info(line);
            try
            {
                outcome.answer();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "[HttpPlayFabClient] An answer's callback threw");
            }
        }
    }

    private void AwaitAnswers(TimeSpan limit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (waiting.Count > 0 && !server.isSettled && clock.Elapsed < limit) Thread.Sleep(1);
        StartWaiting();
        var tasks = sent.Select(c => c.task).OfType<Task<Outcome>>().ToArray();
        var left = limit - clock.Elapsed;
        if (tasks.Length > 0 && left > TimeSpan.Zero) Task.WaitAll(tasks, left);
    }

    // A login in flight holds back what follows it, which would otherwise go out without its ticket.
    private void StartWaiting()
    {
        if (waiting.Count == 0 || !server.isSettled) return;
        var url = server.url;
        while (waiting.Count > 0 && !sent.Exists(c => c.isLogin))
        {
            var call = waiting[0];
            waiting.RemoveAt(0);
            call.task = call.body is null ? Task.FromResult(Locally(call))
                : url is null ? Task.FromResult(new Outcome(() => call.onError(Unreachable(call.operation, "there is no server"))))
                : Task.Run(() => Exchange(url, call));
            sent.Add(call);
        }
    }

    private static Outcome Locally(Call call)
    {
        using var empty = JsonDocument.Parse("{}");
        return new Outcome(call.read(empty.RootElement.Clone()));
    }

    private async Task<Outcome> Exchange(string url, Call call)
    {
        var (data, error) = await Post(url, call.operation, call.body!, call.isLogin ? null : call.fixedTicket ?? ticket).ConfigureAwait(false);
        string? line = null;
        if (error is { code: BackendError.AUTH_TOKEN_EXPIRED or BackendError.NOT_AUTHENTICATED } && !call.isLogin && call.fixedTicket is null
            && loggedInWith is { } identity)
        {
            // An expired session is not the player's fault: log in again once as before, then ask again. A ticket
            // the server no longer knows (its run-out row purged) is one too; the fresh login is this player's
            // own identity, so it never reaches another's data.
            var login = JsonBody(w =>
            {
                w.WriteString("Kind", identity.kind.ToString());
                w.WriteString("Credential", identity.credential);
                w.WriteBoolean("CreateAccount", false);
            });
            var (renewed, renewError) = await Post(url, HostedBackendWire.Login, login, null).ConfigureAwait(false);
            if (renewError is null && renewed?.TryGetProperty("SessionTicket", out var newTicket) == true && newTicket.GetString() is { } fresh)
            {
                ticket = fresh;
                line = $"[HttpPlayFabClient] {call.operation}: the session had expired; logged in again";
                (data, error) = await Post(url, call.operation, call.body!, fresh).ConfigureAwait(false);
            }
            else if (renewError is not null)
            {
                error = renewError;
            }
        }
        // A server that cannot be reached or read is logged once per request, by operation (the game decides what follows).
        if (error is { code: BackendError.SERVICE_UNAVAILABLE or BackendError.REQUEST_TIMED_OUT }) line ??= $"[HttpPlayFabClient] {call.operation}: {error.errorMessage}";
        if (error is not null) return new Outcome(() => call.onError(error), line);
        try
        {
            return new Outcome(call.read(data!.Value), line);
        }
        catch (Exception exception) when (exception is KeyNotFoundException or InvalidOperationException or FormatException or NullReferenceException)
        {
            var unreadable = Unreachable(call.operation, "its answer could not be read");
            return new Outcome(() => call.onError(unreadable), $"[HttpPlayFabClient] {call.operation}: the answer could not be read ({exception.GetType().Name})");
        }
    }

    private static byte[] JsonBody(Action<Utf8JsonWriter> members)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            members(writer);
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>One exchange: the answer's data, or the error it is.</summary>
    private async Task<(JsonElement? data, BackendError? error)> Post(string url, string operation, byte[] body, string? sessionTicket)
    {
        var headers = sessionTicket is null ? null : new Dictionary<string, string> { [HostedBackendWire.TicketHeader] = sessionTicket };
        var answer = await BackendWeb.Send(HttpMethod.Post, url + HostedBackendWire.PathPrefix + operation, body, headers, timeoutSeconds).ConfigureAwait(false);
        if (answer.result == WebRequestResult.ConnectionError && answer.error == "Request timeout")
            return (null, new BackendError(BackendError.REQUEST_TIMED_OUT, "RequestTimedOut", operation + " timed out"));
        if (!answer.succeeded) return (null, Unreachable(operation, answer.error ?? answer.result.ToString()));
        return ReadEnvelope(operation, answer.body);
    }

    /// <summary>The envelope: its data object on success, its error on a refusal; anything else reads as a server that cannot be reached.</summary>
    internal static (JsonElement? data, BackendError? error) ReadEnvelope(string operation, byte[] body)
    {
        try
        {
            using var document = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 16 });
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("code", out var code) && code.ValueKind == JsonValueKind.Number)
            {
                if (code.GetInt32() == 200 && root.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object) return (data.Clone(), null);
                if (root.TryGetProperty("errorCode", out var errorCode) && errorCode.TryGetInt32(out var number)
                    && root.TryGetProperty("error", out var name) && name.ValueKind == JsonValueKind.String
                    && root.TryGetProperty("errorMessage", out var message) && message.ValueKind == JsonValueKind.String)
                    return (null, new BackendError(number, name.GetString()!, message.GetString()!));
            }
        }
        catch (JsonException)
        {
        }
        return (null, Unreachable(operation, "its answer is not the backend's"));
    }

    private static BackendError Unreachable(string operation, string why) =>
        new(BackendError.SERVICE_UNAVAILABLE, "ServiceUnavailable", operation + " could not reach the backend: " + why);

    /// <summary>
    /// At the end of the app: rounds in which the answers on their way are awaited and given, so the exit
    /// save's check and upload reach the server; <see cref="closingWait"/> bounds them all, so a server that
    /// hangs cannot hold the app open.
    /// </summary>
    public bool DeliverRemainingAnswers(int maxRounds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var round = 0; round < maxRounds && pendingAnswerCount > 0; round++)
        {
            StartWaiting();
            var tasks = sent.Select(c => c.task).OfType<Task<Outcome>>().ToArray();
            var left = closingWait - clock.Elapsed;
            if (left <= TimeSpan.Zero) break;
            if (tasks.Length > 0) Task.WaitAny(tasks, left);
            DeliverAnswers();
            if (tasks.Length == 0 && waiting.Count > 0 && !server.isSettled) break;
        }
        return pendingAnswerCount == 0;
    }
}
