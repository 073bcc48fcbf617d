using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Engine.Diagnostics;
using Vantor.DravikBackend;

namespace Vantor.Analytics.Prediction;

/// <summary>
/// Asks the prediction service for the player's predicted lifetime value for a named experiment and keeps the
/// latest answer per experiment in memory. Each request makes its own random Fernet key: the request data
/// travels as a token under it, the key itself wrapped with RSA under the service's public key, and the
/// service answers under the same key, so no symmetric secret ships with the game.
/// </summary>
public class PayerPredictionSystem : BehaviourSystem<PayerPredictionSystem>, IMessageObserver
{
    public const string MESSAGE_PREDICTION_CALL = "marlunePredictionCall";
    public const string PARAM_PREDICTION_OBJECT = "marlunePredictionObject";
    public const string TEST_EXPERIMENT = "testExperiment";
    public const string DEFAULT_ENDPOINT_NAME = "pltv";
    public const string PROXY_PATH = "/prod/databricks-pltv-proxy";
    public const string LOG_TRANSFER_FAILED = "LTV Request Failed: ";
    public const string LOG_DECRYPT_FAILED = "Error decrypting Churn model data: {0}";

    /// <summary>Where requests are posted: the proxy's address, ending in <see cref="PROXY_PATH"/>.</summary>
    public string? _url;

    /// <summary>The service's RSA public key in XML key form.</summary>
    public string? _publicKeyXML;

    public string _endpointName = DEFAULT_ENDPOINT_NAME;

    public PredictionKeyWrapping keyWrapping = PredictionKeyWrapping.oaepSha256;

    /// <summary>The application identifier the service knows the game by.</summary>
    public string appIdentifier = "com.vantor.orvia";

    public double timeoutSeconds = 30;

    private readonly Dictionary<HashedString, LTVModelData> _results = [];

    public override void InitializeSystem() => systemStatus = SystemStatus.ready;

    /// <summary>The developer menu's check of the service.</summary>
    public void TestEndpoint() => TriggerLTVRequest(TEST_EXPERIMENT, _endpointName);

    /// <summary>
    /// Sends one request and stores its answer under the experiment, resuming once per frame while the transfer
    /// runs. The request always names <see cref="_endpointName"/>. Nothing waits for it but
    /// <see cref="TriggerInitialLTVRequest"/>; its failures are logged.
    /// </summary>
    public Engine.Scenes.Routine TriggerLTVRequest(string experimentName, string endpointName) => StartRoutine(Request(experimentName));

    /// <summary>Starts a request, waits for it to end and then sets the system ready.</summary>
    public IEnumerator TriggerInitialLTVRequest(string experimentName, string endpointName)
    {
        var request = TriggerLTVRequest(experimentName, endpointName);
        while (request.IsRunning) yield return null;
        systemStatus = SystemStatus.ready;
    }

    /// <summary>The stored answer for the experiment, or an empty record when there is none.</summary>
    public LTVModelData GetModelDataForExperiment(HashedString? experiment) =>
        experiment is not null && _results.TryGetValue(experiment, out var data) ? data : new LTVModelData();

    private IEnumerator Request(string experimentName)
    {
        if (!TryBuildRequest(experimentName, out var body, out var key)) yield break;
        var headers = new Dictionary<string, string> { ["Content-Type"] = "application/json" };
        var transfer = BackendWeb.Send(HttpMethod.Post, _url!, body, headers, timeoutSeconds);
        while (!transfer.IsCompleted) yield return null;
        ProcessWebRequest(experimentName, key, transfer.Result);
    }

    /// <summary>The posted body and the request's fresh key; false, logged, when the request cannot be made.</summary>
    public bool TryBuildRequest(string experimentName, out byte[] body, out byte[] key)
    {
        body = [];
        key = [];
        if (Identity.cloudUserID is not { Length: > 0 } userId)
        {
            Log.Error($"[PayerPredictionSystem] There is no engagement user id yet: the prediction for {experimentName} is not asked");
            return false;
        }
        if (!IsAllowedAddress(_url))
        {
            Log.Error($"[PayerPredictionSystem] The prediction service's address \"{_url}\" is not an https address (or http on this machine): the prediction for {experimentName} is not asked");
            return false;
        }
        using var rsa = RSA.Create();
        try
        {
            rsa.FromXmlString(_publicKeyXML ?? "");
        }
        catch (Exception exception) when (exception is CryptographicException or System.Xml.XmlException or ArgumentException or FormatException)
        {
            Log.Error($"[PayerPredictionSystem] The prediction service's public key is not an RSA key in XML form ({exception.GetType().Name}): the prediction for {experimentName} is not asked");
            return false;
        }
        var keyText = FernetToken.GenerateKey();
        key = FernetToken.DecodeKey(keyText)!;
        var data = JsonSerializer.SerializeObject(new List<LTVRequestData>
        {
            new()
            {
                user_id = userId,
                app_id = appIdentifier,
                app_version = VantorInfo.gameVersion,
                endpoint_name = _endpointName,
            },
        });
        var token = FernetToken.Encrypt(key, Encoding.UTF8.GetBytes(data));
        byte[] wrappedKey;
        try
        {
            wrappedKey = rsa.Encrypt(Encoding.UTF8.GetBytes(keyText), keyWrapping.ToPadding());
        }
        catch (CryptographicException exception)
        {
            Log.Error($"[PayerPredictionSystem] The request's key could not be wrapped with the service's public key: {exception.Message}");
            return false;
        }
        var request = new LTVRequestBody
        {
            inputs = { data = [Convert.ToBase64String(Encoding.UTF8.GetBytes(token))], key = Convert.ToBase64String(wrappedKey) },
        };
        body = Encoding.UTF8.GetBytes(JsonSerializer.SerializeObject(request));
        return true;
    }

    /// <summary>
    /// Stores the answer under the experiment, replacing an earlier one; a failed transfer, an answer that does not
    /// open under the request's key or one that is not a prediction is logged and stores nothing.
    /// </summary>
    public bool ProcessWebRequest(string experimentName, byte[] key, WebAnswer answer)
    {
        if (!answer.succeeded)
        {
            Log.Error($"[PayerPredictionSystem] {LOG_TRANSFER_FAILED}{answer.error}");
            return false;
        }
        switch (PredictionAnswerReader.TryRead(answer.body, key, out var data, out var error))
        {
            case PredictionAnswerOutcome.notDeciphered:
                Log.Error("[PayerPredictionSystem] " + string.Format(LOG_DECRYPT_FAILED, error));
                return false;
            case PredictionAnswerOutcome.notReadable:
                Log.Error($"[PayerPredictionSystem] The prediction for {experimentName} is not readable: {error}");
                return false;
        }
        // The latest answer is the one that counts: a new request for an experiment is asked because the old one is stale.
        if (_results.ContainsKey(experimentName)) Log.Info($"[PayerPredictionSystem] The prediction for {experimentName} replaces the earlier one");
        _results[experimentName] = data!;
        return true;
    }

    /// <summary>The service is reached over TLS; plain http only to this machine, where our own proxy listens.</summary>
    private static bool IsAllowedAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));
}
