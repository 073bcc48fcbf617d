/*
 * Runs PayerPredictionSystem against loopback proxies that hold the private half of a test key
 * pair, and reads the answer format on its own through PredictionAnswerReader. The constructor
 * starts one proxy and points the system at it; a test may then set a fault on it, or switch the
 * system to a second proxy, before calling Request. Request returns once the routine has ended, so
 * the log, the proxy's lists and the stored prediction can be checked straight after it. The
 * request body is opened with ReferenceFernet and the private key, not with the code under test.
 */
using System.Security.Cryptography;
using System.Text;
using Engine.Diagnostics;
using Newtonsoft.Json.Linq;
using Platform.Services;
using TestSupport;
using Vantor.Analytics.Prediction;
using Vantor.DravikBackend;
using Vantor.Tests.Support;

namespace Vantor.Tests.Analytics.Prediction;

/// <summary>
/// The payer-prediction system against our loopback proxy holding the test key pair: the request as posted, the
/// round trip, and each way an exchange fails.
/// </summary>
public sealed class PayerPredictionTests : EngineFixture
{
    private readonly RSA proxyKey = PredictionProxyTestKey.Load();
    private readonly List<LoopbackPredictionProxy> proxies = [];
    private readonly PayerPredictionSystem system;

    public PayerPredictionTests()
    {
        // The user id goes into the request data, and without one no request is made.
        Identity.cloudUserID = "PLAYER-62";
        var proxy = Proxy();
        system = Add<PayerPredictionSystem>(configure: s =>
        {
            s._url = proxy.Url;
            s._publicKeyXML = proxy.PublicKeyXml;
        });
        Host.RunFrame();
    }

    public override void Dispose()
    {
        // The proxies were handed proxyKey, so they are disposed before it.
        foreach (var proxy in proxies) proxy.Dispose();
        proxyKey.Dispose();
        Identity.cloudUserID = null;
        base.Dispose();
    }

    private LoopbackPredictionProxy Proxy(PredictionKeyWrapping wrapping = PredictionKeyWrapping.oaepSha256)
    {
        var proxy = new LoopbackPredictionProxy(proxyKey, wrapping);
        // Registered for Dispose. The constructor's proxy is the first one added, so tests reach
        // it as proxies[0].
        proxies.Add(proxy);
        return proxy;
    }

    private bool RunUntil(Func<bool> condition)
    {
        // The limit is wall-clock time, not a number of frames, because the exchange goes over a
        // real loopback connection. On a timeout the result is false, and the caller's assertion
        // fails instead of the test hanging.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            Host.RunFrame();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Sends a request and runs frames until it has ended.</summary>
    private void Request(string experiment = PayerPredictionSystem.TEST_EXPERIMENT)
    {
        var routine = system.TriggerLTVRequest(experiment, "ignored");
        // Waits for the routine to end, whether or not it succeeded; the outcome is left to the
        // calling test.
        Assert.True(RunUntil(() => !routine.IsRunning));
    }

    /// <summary>The posted body read back with the proxy's private key: the key text and the request data.</summary>
    private (JObject Body, string KeyText, string Token, string Data) Open(byte[] body, RSAEncryptionPadding padding)
    {
        var json = JObject.Parse(Encoding.UTF8.GetString(body));
        // The wrapped secret is the key's URL-safe Base64 text, not its 32 raw bytes, so
        // decryption gives a string that still has to be decoded. The padding must be the one the
        // sender used, or Decrypt throws.
        var keyText = Encoding.UTF8.GetString(proxyKey.Decrypt(Convert.FromBase64String((string)json["inputs"]!["key"]!), padding));
        // The token is already Base64 text and is encoded once more for the body, so one decoding
        // gives back the token and not its bytes.
        var token = Encoding.UTF8.GetString(Convert.FromBase64String((string)json["inputs"]!["data"]![0]!));
        var plaintext = ReferenceFernet.Open(ReferenceFernet.Key(keyText), token)!.Value.Plaintext;
        return (json, keyText, token, Encoding.UTF8.GetString(plaintext));
    }

    [Fact]
    public void The_request_wraps_its_44_character_key_text_and_carries_the_data_as_the_format_says()
    {
        Assert.True(system.TryBuildRequest("e", out var body, out var key));
        var (json, keyText, _, data) = Open(body, RSAEncryptionPadding.OaepSHA256);

        // These comparisons cover the order of the properties as well as their names.
        Assert.Equal(["inputs"], json.Properties().Select(p => p.Name));
        Assert.Equal(["data", "key"], ((JObject)json["inputs"]!).Properties().Select(p => p.Name));
        Assert.Single((JArray)json["inputs"]!["data"]!);
        Assert.Equal(44, keyText.Length);
        // The key handed back to the caller must be the one wrapped in the body, since the answer
        // is opened with it.
        Assert.Equal(key, ReferenceFernet.Key(keyText));
        // Compared as text, so property order, spacing and the quotes around 21 and 30 are all
        // part of the format.
        Assert.Equal(
            $$"""[{"user_id":"PLAYER-62","app_id":"com.vantor.orvia","app_version":"{{VantorInfo.gameVersion}}","platform":"android","endpoint_name":"pltv","dx_maturity":"21","dy_target":"30"}]""",
            data);
    }

    [Fact]
    public void Two_requests_of_the_same_data_share_neither_key_nor_token()
    {
        Assert.True(system.TryBuildRequest("e", out var first, out var firstKey));
        Assert.True(system.TryBuildRequest("e", out var second, out var secondKey));
        var a = Open(first, RSAEncryptionPadding.OaepSHA256);
        var b = Open(second, RSAEncryptionPadding.OaepSHA256);

        Assert.NotEqual(firstKey, secondKey);
        Assert.NotEqual(a.Token, b.Token);
        // Equal data shows that the tokens differ through their encryption and not through their
        // content.
        Assert.Equal(a.Data, b.Data);
    }

    [Theory]
    [InlineData(PredictionKeyWrapping.oaepSha256)]
    [InlineData(PredictionKeyWrapping.pkcs1)]
    public void A_request_round_trips_with_the_proxy_under_the_chosen_key_wrapping(PredictionKeyWrapping wrapping)
    {
        // This proxy shares the key pair of the first one, so only the address and the wrapping
        // change and _publicKeyXML stays valid.
        var proxy = Proxy(wrapping);
        system._url = proxy.Url;
        system.keyWrapping = wrapping;

        Request();

        var answer = system.GetModelDataForExperiment(PayerPredictionSystem.TEST_EXPERIMENT);
        Assert.Equal(LoopbackPredictionProxy.MODEL_NAME, answer.model_name);
        var row = Assert.Single(answer.result);
        // The maturity and target were sent as the strings "21" and "30" but are read from the
        // answer as numbers.
        Assert.Equal(("com.vantor.orvia", "android", 21, 30), (row.app_id, row.platform, row.dx_maturity, row.dy_target));
        Assert.Equal("PLAYER-62", Assert.Single(proxy.Requests).user_id);
        Assert.Empty(Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_proxy_that_expects_the_other_wrapping_refuses_the_request_and_nothing_is_stored()
    {
        // The system keeps its default wrapping, OAEP with SHA-256, so this proxy cannot unwrap
        // the key.
        var proxy = Proxy(PredictionKeyWrapping.pkcs1);
        system._url = proxy.Url;

        Request();

        Assert.Single(proxy.Refusals);
        Assert.True(Log.Contains("[PayerPredictionSystem] LTV Request Failed: HTTP/1.1 400", LogLevel.Error));
        // An experiment with nothing stored gives an object whose model_name is null, not a null
        // reference.
        Assert.Null(system.GetModelDataForExperiment(PayerPredictionSystem.TEST_EXPERIMENT).model_name);
    }

    [Fact]
    public void An_answer_under_another_key_ends_the_request_with_a_logged_error_and_no_json_read()
    {
        proxies[0].fault = PredictionProxyFault.answerUnderAnotherKey;

        Request();

        // The whole list of errors is compared, so a further error from trying to parse the
        // undeciphered text would fail the test.
        Assert.Equal(["[PayerPredictionSystem] Error decrypting Churn model data: the signature does not match"], Log.Messages(LogLevel.Error));
        Assert.Null(system.GetModelDataForExperiment(PayerPredictionSystem.TEST_EXPERIMENT).model_name);
    }

    [Fact]
    public void A_second_answer_for_an_experiment_replaces_the_first()
    {
        var key = FernetToken.DecodeKey(FernetToken.GenerateKey())!;
        // Builds an answer as the service sends it: the prediction is encrypted, the token text is
        // encoded in Base64 again, and that goes into "response". Handing it to ProcessWebRequest
        // directly needs no proxy and lets the test choose the key.
        WebAnswer Answer(string model) => new(WebRequestResult.Success, 200, Encoding.UTF8.GetBytes(JsonSerializer.SerializeObject(new ResponseData
        {
            response = Convert.ToBase64String(Encoding.UTF8.GetBytes(FernetToken.Encrypt(key, Encoding.UTF8.GetBytes($$"""{"model_name":"{{model}}","result":[]}""")))),
        })), null, null);

        Assert.True(system.ProcessWebRequest("e", key, Answer("first")));
        Assert.True(system.ProcessWebRequest("e", key, Answer("second")));

        Assert.Equal("second", system.GetModelDataForExperiment("e").model_name);
        Assert.Empty(system.GetModelDataForExperiment("never asked").result);
    }

    /// <summary>
    /// The first value chooses what is broken: "no user" clears the user id, a value starting with
    /// '&lt;' replaces the public key, and anything else replaces the address. The first key is
    /// well-formed XML but lacks an exponent; the second is not XML at all. Some rows give only the
    /// end of the message, so the log is searched for a part.
    /// </summary>
    public static TheoryData<string, string> Unsent => new()
    {
        { "no user", "[PayerPredictionSystem] There is no engagement user id yet: the prediction for testExperiment is not asked" },
        { "http://example.com/prod/databricks-pltv-proxy", "[PayerPredictionSystem] The prediction service's address \"http://example.com/prod/databricks-pltv-proxy\" is not an https address" },
        { "not a url", "is not an https address" },
        { "<RSAKeyValue><Modulus>AQ==</Modulus></RSAKeyValue>", "[PayerPredictionSystem] The prediction service's public key is not an RSA key in XML form" },
        { "<not xml", "is not an RSA key in XML form" },
    };

    [Theory]
    [MemberData(nameof(Unsent))]
    public void A_request_that_cannot_be_made_is_logged_and_nothing_is_sent(string setting, string logged)
    {
        // These are changed after the system was set up, so the test relies on the system reading
        // them when a request is made.
        if (setting == "no user") Identity.cloudUserID = null;
        else if (setting.StartsWith('<')) system._publicKeyXML = setting;
        else system._url = setting;

        Request();

        Assert.Contains(Log.Messages(LogLevel.Error), m => m.Contains(logged));
        // A request the proxy turned down would be listed under Refusals, so both lists must be
        // empty to show that nothing arrived.
        Assert.Empty(proxies[0].Requests);
        Assert.Empty(proxies[0].Refusals);
    }

    [Fact]
    public void A_failed_transfer_is_logged_with_its_error()
    {
        proxies[0].fault = PredictionProxyFault.unavailable;

        Request();

        Assert.Equal(["[PayerPredictionSystem] LTV Request Failed: HTTP/1.1 503 Service Unavailable"], Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_initial_request_sets_the_system_ready_once_its_answer_is_in()
    {
        // Set by hand so that the ready status checked below must come from the routine.
        system.systemStatus = SystemStatus.initializing;
        // TriggerInitialLTVRequest returns a routine that still has to be started, unlike
        // TriggerLTVRequest, whose result Request can wait on at once.
        var routine = system.StartRoutine(system.TriggerInitialLTVRequest("initial", "pltv"));

        Assert.True(RunUntil(() => !routine.IsRunning));

        Assert.Equal(SystemStatus.ready, system.systemStatus);
        Assert.Single(system.GetModelDataForExperiment("initial").result);
    }
}

/// <summary>The answer's layers read one by one: the body, its "response" text, the token and the prediction.</summary>
public class PredictionAnswerReaderTests
{
    private static readonly byte[] key = FernetToken.DecodeKey("cw_0x689RpI-jtRR7oE8h_eQsKImvJapLeSbXpwF4e4=")!;
    /// <summary>
    /// Generated anew for each run, so a token made under it fails the signature check under key.
    /// </summary>
    private static readonly byte[] otherKey = FernetToken.DecodeKey(FernetToken.GenerateKey())!;

    private const string Prediction = """{"ts":"t","status":"success","model_name":"m","model_version":2.5,"result":[{"app_id":"a","dx_maturity":21,"LTV_pred":1.25}],"error":""}""";

    /// <summary>
    /// Gives the text that belongs in "response": the token encoded in Base64 a second time.
    /// Leaving out the second argument encrypts under the key the reader is given.
    /// </summary>
    private static string Token(string plaintext, byte[]? under = null) =>
        Convert.ToBase64String(Encoding.UTF8.GetBytes(FernetToken.Encrypt(under ?? key, Encoding.UTF8.GetBytes(plaintext))));

    private static string Body(string response) => JsonSerializer.SerializeObject(new ResponseData { response = response });

    /// <summary>
    /// A failure in the body, the Base64 or the token counts as notDeciphered; once the token has
    /// opened, a failure in its plaintext counts as notReadable. That is why an empty body and an
    /// encrypted empty text end differently. A "response" wrapped in an extra pair of quotes is
    /// still read. An empty reason on a notReadable row leaves the wording open.
    /// </summary>
    public static TheoryData<string, PredictionAnswerOutcome, string> Answers => new()
    {
        { Body(Token(Prediction)), PredictionAnswerOutcome.read, "" },
        { Body("\"" + Token(Prediction) + "\""), PredictionAnswerOutcome.read, "" },
        { Body(Token(Prediction, otherKey)), PredictionAnswerOutcome.notDeciphered, "the signature does not match" },
        { Body("not base64!"), PredictionAnswerOutcome.notDeciphered, "the \"response\" text is not Base64" },
        { Body(""), PredictionAnswerOutcome.notDeciphered, "the answer has no \"response\" text" },
        { "{}", PredictionAnswerOutcome.notDeciphered, "the answer has no \"response\" text" },
        { "", PredictionAnswerOutcome.notDeciphered, "the answer is not a JSON object with a \"response\" text" },
        { "[1]", PredictionAnswerOutcome.notDeciphered, "the answer is not a JSON object with a \"response\" text" },
        { Body(Token("")), PredictionAnswerOutcome.notReadable, "" },
        { Body(Token("null")), PredictionAnswerOutcome.notReadable, "" },
        { Body(Token("""{"result":[{"alive":NaN}]}""")), PredictionAnswerOutcome.notReadable, "a figure of the prediction is not a finite number" },
        { Body(Token("""{"model_version":"x"}""")), PredictionAnswerOutcome.notReadable, "" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Each_layer_of_the_answer_is_read_or_refused_with_its_reason(string body, PredictionAnswerOutcome outcome, string reason)
    {
        var read = PredictionAnswerReader.TryRead(Encoding.UTF8.GetBytes(body), key, out var data, out var error);

        Assert.Equal(outcome, read);
        Assert.Equal(outcome == PredictionAnswerOutcome.read, data is not null);
        if (outcome == PredictionAnswerOutcome.read) Assert.Equal("", error);
        else Assert.StartsWith(reason.Length > 0 ? reason : "", error);
        // For rows with an empty reason the prefix check above passes on any text, so this line is
        // what demands an error message.
        Assert.Equal(outcome == PredictionAnswerOutcome.read, error.Length == 0);
        if (data is null) return;
        // 2.5 and 1.25 have exact binary forms, so the floats can be compared without a tolerance.
        Assert.Equal(("m", 2.5f, 21, 1.25f), (data.model_name, data.model_version, data.result[0].dx_maturity, data.result[0].LTV_pred));
    }
}
