/*
 * Runs the started game's payer prediction against a proxy on the local machine, with and without
 * the settings that name it. `Start` writes or omits the proxy's address and public key, starts
 * the game and waits for a cloud user. The tests then press the developer menu's action and run
 * the game until the test experiment holds a result, and the requests the proxy recorded show
 * whether it was the one that answered.
 */
using System.Security.Cryptography;
using Engine.Device;
using Orvia.Tests.Support;
using Platform.Services;
using TestSupport;
using Vantor;
using Vantor.Analytics.Prediction;

namespace Orvia.Tests.Analytics;

/// <summary>The started game's payer prediction, asked from the developer menu of a logged-in player.</summary>
public sealed class PayerPredictionGameTests : IDisposable
{
    private readonly RSA key = PredictionProxyTestKey.Load();
    private readonly LoopbackPredictionProxy proxy;
    private readonly TempFolder settingsFolder = new();
    private GameStart? game;

    /// <summary>
    /// Built here because a field initialiser cannot read another instance field, and the proxy
    /// needs the key.
    /// </summary>
    public PayerPredictionGameTests() => proxy = new LoopbackPredictionProxy(key);

    public void Dispose()
    {
        // The game goes first, while the proxy it talks to still exists, and the key outlives the
        // proxy built on it; `game` is null if `Start` never assigned it.
        game?.Dispose();
        proxy.Dispose();
        key.Dispose();
        settingsFolder.Dispose();
    }

    /// <summary>Starts the game with the prediction settings the app would read; none when <paramref name="named"/> is false.</summary>
    private void Start(bool named)
    {
        game = new GameStart(systems =>
        {
            var settings = new DeviceSettings(Path.Combine(settingsFolder.Path, "settings.json"));
            if (named)
            {
                settings.SetString(PredictionProxyInstaller.URL_SETTING, proxy.Url);
                settings.SetString(PredictionProxyInstaller.PUBLIC_KEY_SETTING, proxy.PublicKeyXml);
            }
            PredictionProxyInstaller.Configure(systems, settings);
        });
        Assert.True(game.RunUntilLoaded());
        // The request is later compared with this id, so the test must not go on before it is set.
        Assert.True(game.RunUntil(() => Identity.cloudUserID is { Length: > 0 }));
    }

    private static void PressTestEndpoint() =>
        DebugUI.instance!.FindPanel<ActionPanel>(null)!.GetActionView(DebugSystem.CATEGORY_ANALYTICS, DebugSystem.TEST_PLTV_ENDPOINT).InvokeAction();

    /// <summary>
    /// Looked up again on each read, so the waiting conditions see the answer once it arrives.
    /// </summary>
    private static LTVModelData TestAnswer => PayerPredictionSystem.instance!.GetModelDataForExperiment(PayerPredictionSystem.TEST_EXPERIMENT);

    [Fact]
    public void The_developer_menus_endpoint_test_round_trips_with_the_proxy_the_settings_name()
    {
        Start(named: true);

        PressTestEndpoint();

        Assert.True(game!.RunUntil(() => TestAnswer.result.Count > 0));
        Assert.Equal(Identity.cloudUserID, Assert.Single(proxy.Requests).user_id);
        Assert.Equal(LoopbackPredictionProxy.MODEL_NAME, TestAnswer.model_name);
    }

    [Fact]
    public void Without_settings_a_developer_build_reaches_a_loopback_proxy_of_its_own()
    {
        Start(named: false);
        // The port is left out of the comparison, as the test cannot know it.
        Assert.StartsWith("http://127.0.0.1:", PayerPredictionSystem.instance!._url);

        PressTestEndpoint();

        Assert.True(game!.RunUntil(() => TestAnswer.result.Count > 0));
        // The test's own proxy heard nothing, so the result came from another endpoint.
        Assert.Empty(proxy.Requests);
    }
}
