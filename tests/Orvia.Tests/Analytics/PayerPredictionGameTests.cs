using System.Security.Cryptography;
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
    private readonly GameStart game;

    public PayerPredictionGameTests()
    {
        proxy = new LoopbackPredictionProxy(key);
        game = new GameStart(systems =>
        {
            var settings = new Engine.Device.DeviceSettings(Path.Combine(Path.GetTempPath(), $"s62p-{Guid.NewGuid():N}.json"));
            settings.SetString(PredictionProxyInstaller.URL_SETTING, proxy.Url);
            settings.SetString(PredictionProxyInstaller.PUBLIC_KEY_SETTING, proxy.PublicKeyXml);
            PredictionProxyInstaller.Configure(systems, settings);
        });
    }

    public void Dispose()
    {
        game.Dispose();
        proxy.Dispose();
        key.Dispose();
    }

    [Fact]
    public void The_developer_menus_endpoint_test_round_trips_with_the_proxy()
    {
        Assert.True(game.RunUntilLoaded());
        Assert.True(game.RunUntil(() => Identity.cloudUserID is { Length: > 0 }));
        var prediction = PayerPredictionSystem.instance!;
        var row = DebugUI.instance!.FindPanel<ActionPanel>(null)!.GetActionView(Orvia.DebugSystem.CATEGORY_ANALYTICS, Orvia.DebugSystem.TEST_PLTV_ENDPOINT);

        row.InvokeAction();

        Assert.True(game.RunUntil(() => prediction.GetModelDataForExperiment(PayerPredictionSystem.TEST_EXPERIMENT).result.Count > 0));
        Assert.Equal(Identity.cloudUserID, Assert.Single(proxy.Requests).user_id);
        Assert.Equal(LoopbackPredictionProxy.MODEL_NAME, prediction.GetModelDataForExperiment(PayerPredictionSystem.TEST_EXPERIMENT).model_name);
    }
}
