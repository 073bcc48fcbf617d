/*
 * Plays one session in the shop's staff section and checks the payments, the bought look and the
 * restock. The test prepares a rotation with known prices, queues its taps, waits and reads on a
 * TapScript, and lets Capture play them; the asserts then compare the locals those reads filled.
 * Tiles are found through the entries of the airport's current rotation, so the lookups follow the
 * game when a restock replaces that rotation. The order matters: each balance is read next to the
 * purchase it belongs to, because all the purchases draw on the same game state.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI.Widgets;
using Orvia;
using Orvia.Desktop.Ads;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;

namespace Window.Tests.Shop;

/// <summary>
/// The shop's staff section as a player uses it: the rotation's cards on their tiles with the countdown,
/// a slot bought for diamonds, one for stars and one for a video, each turning to its bought look, and a
/// restock for diamonds that puts a fresh rotation on the tiles.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class StaffShopWindowTests
{
    private const int StartFrames = 260;
    private static readonly Vector2 rest = new(270, 20);

    /// <summary>
    /// Skips views that are no longer alive, and is null until the shop has built the section,
    /// which is what the first wait looks for.
    /// </summary>
    private static StaffShopCategoryView? Section => EngineObject.FindObjectsOfType<StaffShopCategoryView>().FirstOrDefault(s => s.IsAlive);

    /// <summary>
    /// Matches the tile by its rotation entry, not by its place in the section. After a restock the
    /// slot number refers to the new rotation, so a tile left over from the old one is not picked.
    /// </summary>
    private static RotatingShopItemView? Tile(int slot) =>
        Section?.shopItemEntries.OfType<RotatingShopItemView>().FirstOrDefault(t => t.IsAlive && t.rotatingEntry == GameState.current.currentAirport?.currentShopRotation.ElementAtOrDefault(slot));

    private static SceneObject? PopupButton(string popupID, string name) =>
        Vantor.UISystem.instance?.GetEntityByID(popupID)?.entity?.SceneObject.GetComponentsInChildren<Button>().FirstOrDefault(b => b.SceneObject.Name == name)?.SceneObject;

    /// <summary>The open yes-or-no question's Yes button.</summary>
    private static SceneObject? Question() => PopupButton(UIConstants.popup_simple_yes_no, "Yes") is { ActiveInHierarchy: true } yes ? yes : null;

    /// <summary>
    /// Serves as the wait's condition after each of the three purchases; the popup has to be
    /// stepped through before the next tile can be tapped.
    /// </summary>
    private static bool RewardShown() => SceneQuery.Find<RewardPopup>() is not null;

    private static double Wallet(string currency) => GameState.current.wallet[currency];

    /// <summary>
    /// Writes into the entry itself, so the current rotation sells at the new price. Views have to
    /// be told about it, which the caller does with the restocked message.
    /// </summary>
    private static void Price(RotationalShopEntry entry, string currency, double amount) => (entry.currencyCostType, entry.costAmount) = (currency, amount);

    [SkippableFact]
    public void Staff_slots_sell_for_diamonds_stars_and_a_video_and_a_restock_brings_new_cards()
    {
        using var window = WindowSession.Open("staff-shop");
        using var log = new Engine.Diagnostics.LogCapture();
        var runtime = window.StartGame();
        var script = new TapScript(runtime, rest);

        script.Step(StartFrames - 5);
        var slots = 0;
        script.At(() =>
        {
            // Keeps the watched video to one second, so the video slot's reward comes within its
            // wait.
            SceneQuery.Find<AdOverlay>()!.Network.videoSeconds = 1;
            // Covers the 20 for the slot and the 30 for the restock; the 200 stars below cover the
            // 12 for the star slot.
            GameState.current.wallet["diamonds"] = 500;
            GameState.current.AddCurrency(AirportCurrency.upgrade, 200);
            // A rotation drawn late in the airport fills every row; one slot of each price tries every way of paying.
            var airport = GameState.current.currentAirport!;
            var rank = airport.rank;
            // The higher rank is needed only while the rotation is drawn. It is put back straight
            // after, so the rest of the session runs at the airport's own rank.
            airport.rank = 10;
            RotationalCardClock.RestockRotatingShop();
            airport.rank = rank;
            // Taken after the restock, since that puts a new list on the airport; a reference
            // fetched earlier would price entries that are no longer sold.
            var rotation = airport.currentShopRotation;
            slots = rotation.Count;
            Price(rotation[0], "diamonds", 20);
            Price(rotation[1], "upgrade", 12);
            Price(rotation[2], "", 0);
            // Sent after the three prices are set, so whoever listens reads the final ones.
            Messenger.Dispatch(RotationalCardClock.MESSAGE_ROTATIONAL_CARDS_RESTOCKED);
        });
        script.Step(5);
        script.Tap("the Shop tab", () => BottomBarTabs.ShownFace("Shop Tab"));
        script.Until("the shop's staff section", () => Section is not null, 50);
        script.At(() => Messenger.Dispatch(ShopScreen.MESSAGE_SCROLL_SHOP, new SmartDictionary { [ShopScreen.PARAM_CATEGORY] = StaffShopCategoryView.CATEGORY, [ShopScreen.PARAM_SMOOTH] = false }));
        script.Step(20);
        script.Shot("staff-shop-1-section.png");
        var shown = (tiles: 0, countdown: "");
        // A missing section gives 0 tiles and an empty countdown, and both fail their checks
        // below.
        script.At(() => shown = (Section?.shopItemEntries.Count ?? 0, Section?.nextRotationTimeLabel?.Text ?? ""));

        // Diamonds: the price asks first, yes buys it.
        double diamondsBefore = 0, diamondsAfter = 0, starsBefore = 0, starsAfter = 0;
        script.At(() => diamondsBefore = Wallet("diamonds"));
        script.Tap("the diamond slot's price", () => Tile(0)?.costView?.SceneObject);
        // The question may take some frames to open, so the script waits for its active Yes button
        // instead of counting on a fixed delay.
        script.Until("the diamond slot's question", () => Question() is not null, 30);
        script.Tap("the question's Yes button", Question);
        script.Until("the diamond slot's reward popup", RewardShown, 40);
        Rewards.RewardPopupTaps.StepThrough(script);
        // The diamonds are read after the reward is stepped through, and the stars only now.
        // Whatever the first reward gave is thus left out of the star slot's difference.
        script.At(() =>
        {
            diamondsAfter = Wallet("diamonds");
            starsBefore = GameState.current.GetCurrency(AirportCurrency.upgrade);
        });

        script.Tap("the star slot's price", () => Tile(1)?.costView?.SceneObject);
        script.Until("the star slot's question", () => Question() is not null, 30);
        script.Tap("the question's Yes button", Question);
        script.Until("the star slot's reward popup", RewardShown, 40);
        Rewards.RewardPopupTaps.StepThrough(script);
        script.At(() => starsAfter = GameState.current.GetCurrency(AirportCurrency.upgrade));

        script.Tap("the video slot's watch button", () => Tile(2)?.costView?.SceneObject);
        // Allowed 120 where the other two rewards get 40, because the video has to play before
        // this popup can open.
        script.Until("the video slot's reward popup", RewardShown, 120);
        Rewards.RewardPopupTaps.StepThrough(script);
        // Brings the section back into view after the three reward popups, before the bought look
        // is shot and read.
        script.At(() => Messenger.Dispatch(ShopScreen.MESSAGE_SCROLL_SHOP, new SmartDictionary { [ShopScreen.PARAM_CATEGORY] = StaffShopCategoryView.CATEGORY, [ShopScreen.PARAM_SMOOTH] = false }));
        script.Step(20);
        script.Shot("staff-shop-2-bought.png");
        var bought = new bool[3];
        var boughtText = "";
        var stampShown = false;
        script.At(() =>
        {
            var rotation = GameState.current.currentAirport!.currentShopRotation;
            // All three slots are judged by their purchase flag; the label and the stamp are read
            // from the first slot alone.
            for (var i = 0; i < 3; i++) bought[i] = rotation[i].hasPurchased;
            boughtText = Tile(0)?.boughtLabel?.Text ?? "";
            // Both halves are needed: the bought look has to be on and the unbought look off, so
            // two looks drawn over each other fail.
            stampShown = Tile(0)?.boughtRoot is { ActiveInHierarchy: true } && Tile(0)?.notBoughtRoot is { ActiveInHierarchy: false };
        });

        // The restock asks, then pays its diamonds and rebuilds the tiles from a fresh rotation.
        List<RotationalShopEntry>? oldRotation = null;
        double beforeRestock = 0;
        script.At(() =>
        {
            // Keeps the reference and no copy, because the later check asks whether the airport
            // holds a different list object.
            oldRotation = GameState.current.currentAirport!.currentShopRotation;
            beforeRestock = Wallet("diamonds");
        });
        script.Tap("the restock button", () => Section?.restockButton?.SceneObject);
        script.Until("the restock question", () => Question() is not null, 30);
        script.Shot("staff-shop-3-restock-question.png");
        script.Tap("the restock question's Yes button", Question);
        // A restock awards nothing: no reward popup opens over the fresh cards.
        var revealAfterRestock = false;
        // Looks eight times, five frames apart, which covers 40 frames. The flag is only ever
        // turned on, so a popup seen in one look still counts if it has closed by the next.
        for (var k = 0; k < 8; k++)
        {
            script.Step(5);
            script.At(() => revealAfterRestock |= SceneQuery.Find<RewardPopup>() is not null);
        }
        script.At(() => Messenger.Dispatch(ShopScreen.MESSAGE_SCROLL_SHOP, new SmartDictionary { [ShopScreen.PARAM_CATEGORY] = StaffShopCategoryView.CATEGORY, [ShopScreen.PARAM_SMOOTH] = false }));
        script.Step(20);
        script.Shot("staff-shop-4-restocked.png");
        var restocked = (fresh: false, unbought: false, paid: 0.0, tiles: 0, slots: -1);
        script.At(() =>
        {
            var rotation = GameState.current.currentAirport!.currentShopRotation;
            // If the old entries had merely been reset in the same list, fresh would stay false.
            // With 480 diamonds left after the first slot, a restock should leave 450 and so paid
            // is 30. Only living tiles are counted, as the section may still be letting go of old
            // ones.
            restocked = (!ReferenceEquals(rotation, oldRotation), rotation.All(e => !e.hasPurchased), beforeRestock - Wallet("diamonds"), Section?.shopItemEntries.Count(t => t.IsAlive) ?? 0, rotation.Count);
        });
        script.Step(5);

        script.Capture(window);

        // Equal messages are merged before the first twelve are taken, so one error repeated on
        // many frames does not crowd out the others.
        var errors = string.Join(" | ", log.Sink.Lines.Where(l => l.Level >= Engine.Diagnostics.LogLevel.Error).Select(l => l.Message).Distinct().Take(12));
        // The three purchases use slots 0 to 2, so a shorter rotation could not carry the test.
        Assert.True(slots >= 3, $"the rotation holds {slots} slots; {errors}");
        Assert.Equal(slots, shown.tiles);
        // Accepts a text such as "New cards in 3h 12m"; a countdown with seconds, or with the
        // hours left out, does not match.
        Assert.Matches(@"^New cards in \d+h \d+m$", shown.countdown);
        Assert.Equal(diamondsBefore - 20, diamondsAfter);
        Assert.Equal(starsBefore - 12, starsAfter);
        Assert.True(bought.All(b => b), $"not every slot turned bought ({string.Join(", ", bought)}); {errors}");
        Assert.Equal("Bought", boughtText);
        Assert.True(stampShown, "the bought slot does not show its bought look");
        // The slot count starts at -1 and must be above 0, so an empty rotation with no tiles does
        // not pass as a match.
        Assert.True(restocked.fresh && restocked.unbought && restocked.slots > 0 && restocked.tiles == restocked.slots, $"the restock did not bring fresh cards ({restocked}); {errors}");
        Assert.Equal(30, restocked.paid);
        Assert.False(revealAfterRestock, "the restock opened a reward popup");
        // Unlike the other uses of this text, here a single logged error fails the test. It stands
        // last so that a more telling check reports first.
        Assert.True(errors.Length == 0, errors);
    }
}
