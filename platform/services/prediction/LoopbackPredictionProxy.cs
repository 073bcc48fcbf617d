using System.Collections.Concurrent;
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

    private readonly LoopbackHttpServer server;
    private readonly RSA privateKey;

    /// <param name="privateKey">The proxy's key pair; the proxy does not own it.</param>
    public LoopbackPredictionProxy(RSA privateKey, PredictionKeyWrapping wrapping = PredictionKeyWrapping.oaepSha256)
    {
        this.privateKey = privateKey;
        this.wrapping = wrapping;
        // A body over the limit is turned away by the server before it is read whole.
        server = new LoopbackHttpServer(Answer, MaxRequestBytes);
        BaseUrl = server.endpoint.GetLeftPart(UriPartial.Authority);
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

    private LoopbackHttpAnswer Answer(LoopbackHttpRequest request)
    {
        if (fault == PredictionProxyFault.unavailable) return Reply(503, "{\"error\":\"unavailable\"}");
        var path = request.RawTarget.Split('?')[0];
        if (request.Method != "POST" || path != PayerPredictionSystem.PROXY_PATH) return Reply(404, "{\"error\":\"not found\"}");
        if (!TryOpen(request.Body, out var key, out var read, out var reason))
        {
            Refusals.Enqueue(reason!);
            return Reply(400, JsonSerializer.SerializeObject(new Dictionary<string, string> { ["error"] = reason! }));
        }
        Requests.Enqueue(read!);
        var answerKey = fault == PredictionProxyFault.answerUnderAnotherKey ? FernetToken.DecodeKey(FernetToken.GenerateKey())! : key!;
        var plaintext = Encoding.UTF8.GetBytes(JsonSerializer.SerializeObject(Predict(read!)));
        var token = FernetToken.Encrypt(answerKey, plaintext);
        var answer = new ResponseData { response = "\"" + Convert.ToBase64String(Encoding.UTF8.GetBytes(token)) + "\"" };
        return Reply(200, JsonSerializer.SerializeObject(answer));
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

    private static LoopbackHttpAnswer Reply(int status, string json) => new(status, Encoding.UTF8.GetBytes(json), "application/json");

    public void Dispose() => server.Dispose();
}
