using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Frontend;
using Vantor;

namespace Window.Tests.Shop;

/// <summary>
/// The amounts the shop's tiles show, in the game as the app starts it, at an airport that earns well: the
/// time warps' predicted cash and passengers read in the game's short form on one line inside their chips.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class ShopAmountsWindowTests
{
    private const int StartFrames = 260;

    private readonly TapTargets targets = new();

    private static ShopItemView? Tile(string id) =>
        EngineObject.FindObjectsOfType<ShopItemView>().FirstOrDefault(v => v.shopItem?.id == id && v.categoryView is not null && v.SceneObject.ActiveInHierarchy);

    private sealed record Chip(string Tile, string Text, int Lines, float Width, float Room);

    [SkippableFact]
    public void Time_warp_chips_show_large_amounts_short_and_on_one_line()
    {
        using var window = WindowSession.Open("shop-amounts");
        using var log = new Engine.Diagnostics.LogCapture();
        var runtime = window.StartGame();
        var script = new TapScript(runtime, new Vector2(270, 20));

        script.Step(StartFrames - 5);
        script.At(() =>
        {
            // A desk of many levels that runs by itself: an hour of it is worth six figures.
            var desk = GameState.current.currentAirport!.GetFacilityController("checkin@1_regional")!;
            desk.rawLevel = 150;
            desk.isAutomated = desk.isRunning = true;
        });
        script.Step(5);
        script.Tap(() => targets.Centre(BottomBarTabs.ShownFace("Shop Tab"), "the Shop tab"));
        script.Step(60);
        script.At(() => Messenger.Dispatch(ShopScreen.MESSAGE_SCROLL_SHOP, new SmartDictionary { [ShopScreen.PARAM_CATEGORY] = ShopScreen.SPEED_CATEGORY, [ShopScreen.PARAM_SMOOTH] = false }));
        script.Step(30);
        script.Shot("shop-amounts-1-time-warps.png");
        var chips = new List<Chip>();
        double dayCash = 0;
        script.At(() =>
        {
            foreach (var id in new[] { "Speed.timewarp_1hr", "Speed.timewarp_4hr", "Speed.timewarp_24hr" })
            {
                var widgets = Tile(id)?.GetComponentsInChildren<ShopRewardChipWidget>(true).Where(w => w.SceneObject.ActiveInHierarchy) ?? [];
                foreach (var widget in widgets)
                {
                    var label = widget.quantityLabel!;
                    chips.Add(new Chip(id, label.Text, label.Layout.Lines.Count, label.Layout.Lines.Max(l => l.Width), label.RectTransform!.Rect.Width));
                    if (id == "Speed.timewarp_24hr" && dayCash == 0) dayCash = widget.item.quantity;
                }
            }
        });
        script.Step(5);

        script.Capture(window);

        targets.AssertNothingMissing();
        var shown = string.Join(" | ", chips);
        Assert.True(dayCash >= 100_000, $"the day's warp predicted {dayCash} cash: too little to need the short form; {shown}");
        Assert.Equal(6, chips.Count);
        Assert.All(chips, c =>
        {
            Assert.True(c.Lines == 1 && c.Width <= c.Room + 0.5f, $"{c.Tile} showed \"{c.Text}\" on {c.Lines} lines, {c.Width:0} wide in {c.Room:0}");
            // A short form never spells out more than three digits before its decimals.
            Assert.DoesNotMatch(@"\d{4}", c.Text);
        });
        Assert.Contains(chips, c => c.Tile == "Speed.timewarp_24hr" && c.Text.EndsWith(" K", StringComparison.Ordinal) || c.Text.EndsWith(" M", StringComparison.Ordinal));
    }
}
