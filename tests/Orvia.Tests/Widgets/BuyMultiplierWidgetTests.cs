using Engine.Device;
using Engine.Diagnostics;
using Engine.Scenes;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Widgets;

/// <summary>The buy multiplier the player picked comes back on the next start of the game on this device.</summary>
public sealed class BuyMultiplierWidgetTests : IDisposable
{
    private readonly EngineScope engine = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        engine.Dispose();
    }

    private static readonly int[] Offered = [1, 10, FacilityController.SPECIAL_MULTIPLIER_NEXT, FacilityController.SPECIAL_MULTIPLIER_MAX];

    /// <summary>A widget as the main screen builds it, started.</summary>
    private BuyMultiplierWidget Start(params int[] multipliers)
    {
        var obj = new SceneObject("Buy Multiplier");
        obj.SetActive(false);
        var widget = obj.AddComponent<BuyMultiplierWidget>();
        widget.entries = [.. multipliers.Select(m => new BuyMultiplierWidget.Entry { localizationKey = "buy_multiplier_x1", multiplier = m })];
        obj.SetActive(true);
        engine.Host.RunFrame();
        return widget;
    }

    /// <summary>The game closes and starts again: the old widget goes and the settings are read back from their file.</summary>
    private void Restart(BuyMultiplierWidget widget)
    {
        EngineObject.DestroyImmediate(widget.SceneObject);
        DeviceSettings.Shared = new DeviceSettings(DeviceSettings.Shared.FilePath);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 10)]
    [InlineData(3, FacilityController.SPECIAL_MULTIPLIER_MAX)]
    [InlineData(4, 1)]
    public void The_chosen_multiplier_is_chosen_again_after_a_restart(int taps, int expected)
    {
        var widget = Start(Offered);
        for (var i = 0; i < taps; i++) widget.AdvanceMultiplier();
        Restart(widget);

        var changed = new List<object?>();
        var observer = new Observer();
        Messenger.RegisterObserver(BuyMultiplierWidget.MESSAGE_BUY_MULTIPLIER_CHANGED, observer, args => changed.Add(args?[BuyMultiplierWidget.PARAM_BUY_MULTIPLIER]));
        try
        {
            var again = Start(Offered);
            Assert.Equal(expected, again.buyMultiplier);
            // The cards hear of a choice other than the first, so their prices follow it at once.
            Assert.Equal(expected == 1 ? [] : new object?[] { expected }, changed);
        }
        finally
        {
            Messenger.RemoveObserver(observer);
        }
    }

    [Fact]
    public void A_saved_multiplier_the_list_no_longer_offers_falls_back_to_the_first_and_says_so()
    {
        var widget = Start(Offered);
        widget.AdvanceMultiplier();
        Restart(widget);

        var again = Start(1, 25);
        Assert.Equal(1, again.buyMultiplier);
        Assert.True(log.Contains("[BuyMultiplierWidget] The saved buy multiplier 10 is not offered"));
    }

    private sealed class Observer : IMessageObserver;
}
