using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Vantor;
using Vantor.Analytics.Prediction;

namespace Platform.Services;

/// <summary>How the loopback prediction proxy misbehaves, for the game's failure paths.</summary>
public enum PredictionProxyFault
{
    none,
    /// <summary>Answers under a key of its own instead of the request's.</summary>
    answerUnderAnotherKey,
    /// <summary>Answers 503 to every request.</summary>
    unavailable,
}

/// <summary>
/// The prediction service's proxy as a small HTTP server on 127.0.0.1: it unwraps each request's Fernet key with
/// its RSA private key, opens the request token, and answers a prediction under that same key, with the answer's
/// token text wrapped in double quotes as the real proxy sends it. Requests it cannot read get 400 and a reason.
/// The prediction is a fixed function of the player id, so repeated requests agree.
/// </summary>
public sealed class LoopbackPredictionProxy : IDisposable
{
    public const int MaxRequestBytes = 64 * 1024;
    public const string MODEL_NAME = "pltv_loopback";

    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();
    private readonly RSA privateKey;
    private readonly Task loop;

    /// <param name="privateKey">The proxy's key pair; the proxy does not own it.</param>
    public LoopbackPredictionProxy(RSA privateKey, PredictionKeyWrapping wrapping = PredictionKeyWrapping.oaepSha256)
    {
        this.privateKey = privateKey;
        this.wrapping = wrapping;
        var port = FreePort();
        BaseUrl = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(BaseUrl + "/");
        listener.Start();
        loop = Task.Run(AcceptLoop);
    }

    public string BaseUrl { get; }

    /// <summary>The address the game posts to.</summary>
    public string Url => BaseUrl + PayerPredictionSystem.PROXY_PATH;

    /// <summary>The public half of the key pair, in the XML form the game's setting takes.</summary>
    public string PublicKeyXml => privateKey.ToXmlString(false);

    public PredictionKeyWrapping wrapping { get; }

    public volatile PredictionProxyFault fault;

    /// <summary>Each request read, in arrival order.</summary>
    public ConcurrentQueue<LTVRequestData> Requests { get; } = new();

    /// <summary>Each refusal's reason, in arrival order.</summary>
    public ConcurrentQueue<string> Refusals { get; } = new();

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception) when (stop.IsCancellationRequested || !listener.IsListening)
            {
                return;
            }
            catch (HttpListenerException)
            {
                continue;
            }
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            if (fault == PredictionProxyFault.unavailable)
            {
                await Reply(response, 503, "{\"error\":\"unavailable\"}").ConfigureAwait(false);
                return;
            }
            if (context.Request.HttpMethod != "POST" || context.Request.Url?.AbsolutePath != PayerPredictionSystem.PROXY_PATH)
            {
                await Reply(response, 404, "{\"error\":\"not found\"}").ConfigureAwait(false);
                return;
            }
            var body = await ReadBounded(context.Request.InputStream).ConfigureAwait(false);
            byte[]? key = null;
            LTVRequestData? request = null;
            var reason = body is null ? $"the request is larger than {MaxRequestBytes} bytes" : null;
            if (body is not null) TryOpen(body, out key, out request, out reason);
            if (reason is not null)
            {
                Refusals.Enqueue(reason);
                await Reply(response, 400, JsonSerializer.SerializeObject(new Dictionary<string, string> { ["error"] = reason })).ConfigureAwait(false);
                return;
            }
            Requests.Enqueue(request!);
            var answerKey = fault == PredictionProxyFault.answerUnderAnotherKey ? FernetToken.DecodeKey(FernetToken.GenerateKey())! : key!;
            var plaintext = Encoding.UTF8.GetBytes(JsonSerializer.SerializeObject(Predict(request!)));
            var token = FernetToken.Encrypt(answerKey, plaintext);
            var answer = new ResponseData { response = "\"" + Convert.ToBase64String(Encoding.UTF8.GetBytes(token)) + "\"" };
            await Reply(response, 200, JsonSerializer.SerializeObject(answer)).ConfigureAwait(false);
        }
        catch (Exception exception) when (exception is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            try { response.Abort(); } catch (Exception) { }
        }
    }

    /// <summary>Unwraps the key and opens the request token; false with the reason for anything else.</summary>
    private bool TryOpen(byte[] body, out byte[]? key, out LTVRequestData? request, out string? reason)
    {
        key = null;
        request = null;
        LTVRequestBody? parsed;
        try
        {
            parsed = JsonSerializer.DeserializeObject<LTVRequestBody>(Encoding.UTF8.GetString(body));
        }
        catch (Exception exception) when (exception is Newtonsoft.Json.JsonException or ArgumentException or FormatException)
        {
            reason = "the body is not JSON of a request";
            return false;
        }
        if (parsed?.inputs is not { data: [var data], key: { Length: > 0 } wrappedKey })
        {
            reason = "the request needs one \"data\" element and a \"key\"";
            return false;
        }
        try
        {
            var keyText = Encoding.UTF8.GetString(privateKey.Decrypt(Convert.FromBase64String(wrappedKey), wrapping.ToPadding()));
            key = FernetToken.DecodeKey(keyText);
            if (key is null || keyText.Length != FernetToken.KeyTextLength)
            {
                reason = "the unwrapped key is not the text of a Fernet key";
                return false;
            }
            if (!FernetToken.TryDecrypt(key, Encoding.UTF8.GetString(Convert.FromBase64String(data ?? "")), out var plaintext, out var tokenError))
            {
                reason = "the request token does not open: " + tokenError;
                return false;
            }
            request = JsonSerializer.DeserializeObject<List<LTVRequestData>>(Encoding.UTF8.GetString(plaintext)) is [var single] ? single : null;
        }
        catch (Exception exception) when (exception is CryptographicException or FormatException or Newtonsoft.Json.JsonException or ArgumentException)
        {
            reason = $"the request does not open ({exception.GetType().Name})";
            return false;
        }
        if (request is null || string.IsNullOrEmpty(request.user_id) || string.IsNullOrEmpty(request.endpoint_name))
        {
            reason = "the request data needs one object with a \"user_id\" and an \"endpoint_name\"";
            return false;
        }
        reason = null;
        return true;
    }

    /// <summary>A stable made-up prediction: the figures come from a hash of the player id.</summary>
    private static LTVModelData Predict(LTVRequestData request)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(request.user_id));
        double Unit(int index) => hash[index] / 255.0;
        int.TryParse(request.dx_maturity, out var maturity);
        int.TryParse(request.dy_target, out var target);
        var purchase = (float)Math.Round(Unit(0) * 0.3, 4);
        return new LTVModelData
        {
            ts = DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
            status = "success",
            model_name = MODEL_NAME,
            model_version = 1,
            result =
            [
                new NodelResultData
                {
                    app_id = request.app_id,
                    platform = request.platform,
                    source = request.endpoint_name,
                    dx_maturity = maturity,
                    dy_target = target,
                    alive = Math.Round(0.5 + Unit(1) * 0.5, 4),
                    recency = Math.Round(Unit(2) * maturity, 2),
                    frequency = Math.Round(Unit(3) * 10, 2),
                    monetary_value = Math.Round(Unit(4) * 20, 2),
                    LTV_pred = (float)Math.Round(purchase * Unit(5) * 50, 2),
                    purch_pred = purchase,
                },
            ],
            error = "",
        };
    }

    private static async Task<byte[]?> ReadBounded(Stream stream)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await stream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxRequestBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static async Task Reply(HttpListenerResponse response, int status, string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        response.StatusCode = status;
        response.ContentType = "application/json";
        response.ContentLength64 = bytes.Length;
        await response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
        response.Close();
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (Exception) { }
        try { loop.Wait(TimeSpan.FromSeconds(5)); } catch (Exception) { }
        stop.Dispose();
    }
}
