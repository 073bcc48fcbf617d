/*
 * Plays three purchases in the shop by tapping prices and buttons, each in its own window session.
 * A tap on a tile's price leads to a yes or no question, an item popup or a payment sheet, and the
 * static lookups find whichever of these is open at that step. Every lookup gives null or an empty
 * text when its target is absent, so the order of steps matters: a popup's content is read before
 * the tap that closes it. Results land in locals that the assertions read after Capture.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;

namespace Window.Tests.Shop;

/// <summary>
/// Buying in the shop with taps, in the game as the app starts it: the Star Pack asks in its own currency and
/// pays the stars staff upgrades spend; short of diamonds a crate's popup says so at once and yes takes the
/// player to the diamonds with the popup gone; the Diamond Chest goes to the payment sheet under its own name;
/// and no opening of the shop asks for assets the game lacks.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class ShopFlowWindowTests
{
    private const int StartFrames = 260;

    private readonly TapTargets targets = new();

    /// <summary>
    /// Accepts null, so a target that was not found reaches the shared TapTargets under its
    /// readable name instead of throwing in the lookup.
    /// </summary>
    private Vector2 Centre(SceneObject? obj, string name) => targets.Centre(obj, name);

    /// <summary>
    /// Null while the shop has no entity, or when the entity is of another type.
    /// </summary>
    private static ShopScreen? Screen => Vantor.UISystem.instance?.GetEntityByID(UIConstants.screen_shop)?.entity as ShopScreen;

    private static ShopItemView? Tile(string id) =>
        EngineObject.FindObjectsOfType<ShopItemView>().FirstOrDefault(v => v.shopItem?.id == id && v.categoryView is not null && v.SceneObject.ActiveInHierarchy);

    /// <summary>
    /// Popups that are no longer alive are skipped, so one already dismissed does not count as
    /// open.
    /// </summary>
    private static ShopConfirmationPopup? ItemPopup() => EngineObject.FindObjectsOfType<ShopConfirmationPopup>().FirstOrDefault(p => p.IsAlive);

    private static UIEntityController? Question() => Vantor.UISystem.instance?.GetEntityByID(UIConstants.popup_simple_yes_no);

    /// <summary>
    /// Buttons are told apart by the name of their scene object, not by their caption.
    /// </summary>
    private static SceneObject? QuestionButton(string name) =>
        Question()?.entity?.SceneObject.GetComponentsInChildren<Button>().FirstOrDefault(b => b.SceneObject.Name == name)?.SceneObject;

    /// <summary>
    /// Reads the argument the question was opened with, not a label on screen, and gives an empty
    /// string when no question is open.
    /// </summary>
    private static string QuestionText(string key) => Question()?.arguments.GetValue<string?>(key, null) ?? "";

    private static void ScrollTo(TapScript script, string category)
    {
        script.At(() => Messenger.Dispatch(ShopScreen.MESSAGE_SCROLL_SHOP, new SmartDictionary { [ShopScreen.PARAM_CATEGORY] = category, [ShopScreen.PARAM_SMOOTH] = false }));
        script.Step(30);
    }

    /// <summary>
    /// Matches on the exact start of the message and ignores its level.
    /// </summary>
    private static string[] AssetWarnings(Engine.Diagnostics.LogCapture log) =>
        [.. log.Sink.Lines.Select(l => l.Message).Where(m => m.StartsWith("[AssetBundleSystem] Could not load", StringComparison.Ordinal))];

    [SkippableFact]
    public void The_star_pack_asks_in_cash_and_pays_the_stars_staff_upgrades_spend()
    {
        using var window = WindowSession.Open("shop-star-pack");
        using var log = new Engine.Diagnostics.LogCapture();
        var runtime = window.StartGame();
        var script = new TapScript(runtime, new Vector2(270, 20));

        script.Step(StartFrames - 5);
        // Cash is held per airport under a key joined from the currency and the airport, unlike
        // diamonds, which have a plain key. The 6000 covers the pack's price of 5 K and leaves
        // 1000.
        script.At(() => GameState.current.wallet[AirportCurrencyKeys.Join(AirportCurrency.cash, GameState.DefaultAirportID)] = 6000);
        script.Step(5);
        script.Tap(() => Centre(BottomBarTabs.ShownFace("Shop Tab"), "the Shop tab"));
        script.Step(60);
        ScrollTo(script, "Upgrade");
        double starsBefore = 0;
        // Read just before the purchase, so the comparison does not depend on how many stars the
        // game starts with.
        script.At(() => starsBefore = GameState.current.GetCurrency(AirportCurrency.upgrade));
        script.Tap(() => Centre(Tile("Upgrade.upgrade_small")?.costView?.SceneObject, "the Star Pack's price"));
        script.Step(30);
        script.Shot("shop-flow-1-star-pack-question.png");
        var question = "";
        // Has to come before the tap on Yes, as the text can be read only while the question is
        // open.
        script.At(() => question = QuestionText(OrviaShopController.PARAM_DESC));
        script.Tap(() => Centre(QuestionButton("Yes"), "the question's Yes button"));
        script.Step(50);
        script.Shot("shop-flow-2-star-pack-reward.png");
        Rewards.RewardPopupTaps.StepThrough(script);
        script.Step(20);
        double starsAfter = 0, cashAfter = 0;
        script.At(() =>
        {
            starsAfter = GameState.current.GetCurrency(AirportCurrency.upgrade);
            cashAfter = GameState.current.GetCurrency(AirportCurrency.cash);
        });
        script.Step(5);

        script.Capture(window);

        targets.AssertNothingMissing();
        Assert.Equal("Spend 5 K Cash on Star Pack?", question);
        Assert.Equal(starsBefore + 10, starsAfter);
        // The bound is 1001: paying 5000 out of 6000 leaves 1000, which passes, while an untouched
        // 6000 fails.
        Assert.True(cashAfter < 6000 - 4999, $"the pack took no cash: {cashAfter} left");
        Assert.Empty(AssetWarnings(log));
    }

    [SkippableFact]
    public void Short_of_diamonds_a_crate_says_so_at_once_and_yes_shows_the_diamonds_without_its_popup()
    {
        using var window = WindowSession.Open("shop-short-of-diamonds");
        using var log = new Engine.Diagnostics.LogCapture();
        var runtime = window.StartGame();
        var script = new TapScript(runtime, new Vector2(270, 20));

        script.Step(StartFrames - 5);
        script.At(() => GameState.current.wallet["diamonds"] = 30);
        script.Step(5);
        script.Tap(() => Centre(BottomBarTabs.ShownFace("Shop Tab"), "the Shop tab"));
        script.Step(60);
        ScrollTo(script, "Gachapon");
        script.Tap(() => Centre(Tile("Gachapon.premium_crate")?.costView?.SceneObject, "the premium crate's price"));
        script.Step(40);
        var popupOpened = false;
        string[] held = [];
        script.At(() =>
        {
            popupOpened = ItemPopup() is not null;
            // Keeps the text of each active currency row in the popup's own wallet. No popup or no
            // wallet gives an empty array, which differs from the single "30" expected.
            held = [.. ItemPopup()?.contextualWallet?.contextWalletData.Where(r => r.currencyObj is { ActiveInHierarchy: true })
                .Select(r => r.currencyObj!.GetComponentInChildren<Engine.UI.Label>()!.Text) ?? []];
        });
        script.Shot("shop-flow-2b-crate-popup-held-diamonds.png");
        // This price belongs to the view inside the popup; Tile would return the one in the shop's
        // section behind it.
        script.Tap(() => Centre(ItemPopup()?.shopItemView?.costView?.SceneObject, "the crate popup's price"));
        script.Step(30);
        script.Shot("shop-flow-3-not-enough-diamonds.png");
        var title = "";
        script.At(() => title = QuestionText(OrviaShopController.PARAM_TITLE));
        script.Tap(() => Centre(QuestionButton("Yes"), "the question's Yes button"));
        script.Step(90);
        script.Shot("shop-flow-4-diamonds-shown.png");
        // Each start value fails its check if the reading never happens: true for the popup, -1
        // for the diamonds, and NaN, for which no comparison with the limit holds.
        var popupAfter = true;
        double diamondsAfter = -1;
        float listTop = 0f, ribbonTop = float.NaN;
        script.At(() =>
        {
            popupAfter = ItemPopup() is not null;
            diamondsAfter = GameState.current.wallet["diamonds"];
            // The top edges of the scroll area and of the Diamonds section are taken in world
            // space, so they can be compared although they sit in different parents.
            listTop = Screen!.verticalScrollRect!.SceneObject.RequireRectTransform().WorldRect.YMax;
            ribbonTop = Screen.categories.First(c => c.category == "Diamonds").SceneObject.RequireRectTransform().WorldRect.YMax;
        });
        script.Step(5);

        script.Capture(window);

        targets.AssertNothingMissing();
        Assert.True(popupOpened, "the crate's price opened no popup");
        Assert.Equal(["30"], held);
        Assert.Equal("Not enough Diamonds", title);
        Assert.False(popupAfter, "the crate's popup stayed over the diamonds");
        // The section must stand within 120 units of the list's top on either side: 50 away
        // passes, exactly 120 fails.
        Assert.True(MathF.Abs(ribbonTop - listTop) < 120f, $"the Diamonds section stood at {ribbonTop}, the list's top at {listTop}");
        // Agreeing to be shown the diamonds must not spend any of them.
        Assert.Equal(30, diamondsAfter);
        Assert.Empty(AssetWarnings(log));
    }

    [SkippableFact]
    public void The_diamond_chest_is_paid_for_on_a_sheet_that_calls_it_by_its_shop_name()
    {
        using var window = WindowSession.Open("shop-chest-sheet");
        using var log = new Engine.Diagnostics.LogCapture();
        var runtime = window.StartGame();
        var script = new TapScript(runtime, new Vector2(270, 20));

        script.Step(StartFrames);
        script.Tap(() => Centre(BottomBarTabs.ShownFace("Shop Tab"), "the Shop tab"));
        script.Step(60);
        var tileName = "";
        script.At(() => tileName = Tile(ChestID)?.GetLocalizedName() ?? "");
        // The row shows its items by page, so it is turned to the chest's own index before the
        // price is tapped. The index comes from the section's entries, so it follows their order
        // if that changes.
        script.At(() => Screen?.categories.First(c => c.category == "Bundles").snappingContainer?.GoToPage(
            Screen.categories.First(c => c.category == "Bundles").shopItemEntries.FindIndex(t => t.shopItem?.id == ChestID)));
        script.Step(40);
        script.Tap(() => Centre(Tile(ChestID)?.costView?.SceneObject, "the Diamond Chest's price"));
        script.Step(30);
        script.Tap(() => Centre(ItemPopup()?.shopItemView?.costView?.SceneObject, "the chest popup's price"));
        script.Step(30);
        script.Shot("shop-flow-5-chest-payment-sheet.png");
        var sheetName = "";
        // The sheet has several labels; the product's name is the one whose parent is called
        // Product.
        script.At(() => sheetName = EngineObject.FindFirstObjectOfType<Platform.Services.DesktopTestStoreSheet>()?.SceneObject
            .GetComponentsInChildren<Label>().FirstOrDefault(l => l.SceneObject.Parent?.Name == "Product")?.Text ?? "");
        // Leaves by Cancel, so the run ends without going through with the payment.
        script.Tap(() => Centre(EngineObject.FindFirstObjectOfType<Platform.Services.DesktopTestStoreSheet>()?.SceneObject.GetComponentsInChildren<Button>()
            .FirstOrDefault(b => b.SceneObject.Name == "Cancel Button")?.SceneObject, "the sheet's Cancel button"));
        script.Step(30);

        script.Capture(window);

        targets.AssertNothingMissing();
        Assert.Equal("Diamond Chest", tileName);
        // Compared with the tile's name, which the line above has already pinned, so two empty
        // readings cannot pass as equal.
        Assert.Equal(tileName, sheetName);
    }

    private const string ChestID = "Bundles.home_scalable_diamond_chest";
}
