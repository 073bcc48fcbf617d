/*
 * Drives two scripted runs of the started game and checks what the shop's tiles show. Callbacks
 * handed to the script look tiles up through Tile and Part and copy what they find into locals,
 * and the assertions read those locals after Capture, so a new reading has to be added to the
 * script before that call. Game state is set a few steps before the Shop tab is tapped, since the
 * tiles are expected to reflect it. A tile or part that is not found leaves an empty text, a zero
 * or no chips, which the assertions reject.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Frontend;
using Vantor;

namespace Window.Tests.Shop;

/// <summary>
/// What the shop's tiles show, in the game as the app starts it: at an airport that earns well the time warps'
/// predicted cash and passengers read in the game's short form on one line inside their chips; and the tiles the
/// shop data decorates (a value sticker, a grown diamond pile, a count of what is left to buy) show them.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class ShopAmountsWindowTests
{
    private const int StartFrames = 260;

    private readonly TapTargets targets = new();

    /// <summary>
    /// A view counts only while it belongs to a shop section and is active, so the same item drawn
    /// elsewhere is passed over. The result is null when nothing matches.
    /// </summary>
    private static ShopItemView? Tile(string id) =>
        EngineObject.FindObjectsOfType<ShopItemView>().FirstOrDefault(v => v.shopItem?.id == id && v.categoryView is not null && v.SceneObject.ActiveInHierarchy);

    private sealed record Chip(string Tile, string Text, int Lines, float Width, float Room);

    /// <summary>
    /// Takes the first active object of that name in the order Below walks. A missing tile and a
    /// hidden part both give null, so callers fall back to an empty text or zero.
    /// </summary>
    private static SceneObject? Part(string tileID, string name) =>
        Tile(tileID) is { } tile ? Below(tile.SceneObject).FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy) : null;

    /// <summary>
    /// Walks depth first, with each child ahead of its own descendants; the starting object itself
    /// is not included.
    /// </summary>
    private static IEnumerable<SceneObject> Below(SceneObject obj) => obj.Children.SelectMany(c => Below(c).Prepend(c));

    private static void ScrollTo(TapScript script, string category)
    {
        // The jump is not smoothed, so the section does not have to glide into place before the
        // steps below end.
        script.At(() => Messenger.Dispatch(ShopScreen.MESSAGE_SCROLL_SHOP, new SmartDictionary { [ShopScreen.PARAM_CATEGORY] = category, [ShopScreen.PARAM_SMOOTH] = false }));
        script.Step(30);
    }

    [SkippableFact]
    public void Decorated_tiles_show_their_sticker_their_grown_picture_and_what_is_left_to_buy()
    {
        using var window = WindowSession.Open("shop-decorations");
        using var log = new Engine.Diagnostics.LogCapture();
        var runtime = window.StartGame();
        var script = new TapScript(runtime, new Vector2(270, 20));

        script.Step(StartFrames - 5);
        // The bundle row opens on the page after the last one seen: the starter bundle's.
        script.At(() => GameState.current.lastSeenBundleIndexInShop = 1);
        script.Step(5);
        script.Tap(() => targets.Centre(BottomBarTabs.ShownFace("Shop Tab"), "the Shop tab"));
        script.Step(60);
        script.Shot("shop-decorations-1-starter-sticker.png");
        var sticker = "";
        script.At(() => sticker = Part("Bundles.starter_bundle", "Sticker Text")?.GetComponent<Label>()?.Text ?? "");
        ScrollTo(script, "Diamonds");
        script.Shot("shop-decorations-2-diamonds.png");
        // Zero stands for a picture that was not found: a missing large pile fails the comparison
        // with the small one, and a missing small pile fails the check that its width is above
        // zero.
        float smallSize = 0, largeSize = 0;
        script.At(() =>
        {
            smallSize = Part("Diamonds.diamonds_small", "Art")?.RequireRectTransform().Rect.Width ?? 0;
            largeSize = Part("Diamonds.diamonds_large", "Art")?.RequireRectTransform().Rect.Width ?? 0;
        });
        ScrollTo(script, "Cash");
        script.Shot("shop-decorations-3-cash-times-left.png");
        var timesLeft = "";
        script.At(() => timesLeft = Part("Cash.cash_crate", "Times Left Text")?.GetComponent<Label>()?.Text ?? "");
        script.Step(5);

        script.Capture(window);

        // Checked first, so that a tap without its target is reported before the wrong readings
        // that would follow from it.
        targets.AssertNothingMissing();
        Assert.Equal("5×\nvalue", sticker);
        Assert.True(largeSize > smallSize && smallSize > 0, $"the large pile is {largeSize} wide, the small one {smallSize}");
        Assert.Equal("2/2 left", timesLeft);
    }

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
                // Hidden chips are asked for and then filtered out by their own state. A missing
                // tile adds nothing here, which the count of six catches later.
                var widgets = Tile(id)?.GetComponentsInChildren<ShopRewardChipWidget>(true).Where(w => w.SceneObject.ActiveInHierarchy) ?? [];
                foreach (var widget in widgets)
                {
                    var label = widget.quantityLabel!;
                    // Max needs at least one laid-out line, so the label must have been through
                    // layout by now. The widest line is kept beside the width of the label's own
                    // rectangle for the fit check.
                    chips.Add(new Chip(id, label.Text, label.Layout.Lines.Count, label.Layout.Lines.Max(l => l.Width), label.RectTransform!.Rect.Width));
                    // Only the first quantity of the day's warp that is not zero is kept; later
                    // chips of that tile leave it alone.
                    if (id == "Speed.timewarp_24hr" && dayCash == 0) dayCash = widget.item.quantity;
                }
            }
        });
        script.Step(5);

        script.Capture(window);

        targets.AssertNothingMissing();
        var shown = string.Join(" | ", chips);
        // Guards the setup: with a smaller prediction the checks on the short form would pass
        // without proving anything.
        Assert.True(dayCash >= 100_000, $"the day's warp predicted {dayCash} cash: too little to need the short form; {shown}");
        // Three warps with two chips each make six.
        Assert.Equal(6, chips.Count);
        Assert.All(chips, c =>
        {
            // Half a unit of overrun is allowed for rounding: in a room of 80, a width of 80.4
            // passes and 80.6 fails.
            Assert.True(c.Lines == 1 && c.Width <= c.Room + 0.5f, $"{c.Tile} showed \"{c.Text}\" on {c.Lines} lines, {c.Width:0} wide in {c.Room:0}");
            // A short form never spells out more than three digits before its decimals.
            Assert.DoesNotMatch(@"\d{4}", c.Text);
        });
        Assert.Contains(chips, c => c.Tile == "Speed.timewarp_24hr" && c.Text.EndsWith(" K", StringComparison.Ordinal) || c.Text.EndsWith(" M", StringComparison.Ordinal));
    }
}
