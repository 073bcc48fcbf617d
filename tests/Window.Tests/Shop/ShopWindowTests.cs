/*
 * Plays two shop sessions in a game window and checks what they did to the wallet, the purchase
 * records and the screen. A test first queues frames, taps, wheel turns, shots and reads on a
 * TapScript; Capture then plays that queue, so the asserts after it judge values the queued reads
 * have stored in locals. Targets and state are looked up inside lambdas because they do not exist
 * yet while the queue is being written. The game is reached through static state such as
 * GameState.current and UISystem.instance, and the shared xUnit collection keeps its tests from
 * running in parallel with one another.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia;
using Orvia.Desktop.Ads;
using Orvia.Economy;
using Orvia.Frontend;
using Platform.Services;
using Vantor;
using Xunit.Sdk;
using static Window.Tests.SceneQuery;

namespace Window.Tests.Shop;

/// <summary>
/// The game as the app starts it, played with taps and wheel turns: the Shop tab opens the shop, the wheel
/// brings a section into view, a marker turns the bundle page, a diamond item is bought through its
/// question, the ad remover is bought on the test store's sheet after one cancel, and a video is watched
/// for diamonds, after which the tile shows its cooldown's timer.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class ShopWindowTests
{
    /// <summary>
    /// Frames given to the start before the first tap. Both tests split them as 255 + 5: the game's
    /// state is changed after frame 255, and five more frames pass before the shop is opened on it.
    /// </summary>
    private const int StartFrames = 260;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so targets looked up in one test do
    /// not count in the other.
    /// </summary>
    private readonly TapTargets targets = new();

    /// <summary>
    /// Looked up anew at each use, and null while the shop is not open. Queued lambdas therefore
    /// read it with a fallback value or hand on a null target.
    /// </summary>
    private static ShopScreen? Screen => Vantor.UISystem.instance?.GetEntityByID(UIConstants.screen_shop)?.entity as ShopScreen;

    private Vector2 Centre(SceneObject? obj, string name) => targets.Centre(obj, name);

    /// <summary>
    /// Finds a tile by its item id, so the order of the tiles does not matter. The category check
    /// keeps to tiles that belong to a shop section, as the confirmation popup holds an item view
    /// too, which PopupTile reads instead.
    /// </summary>
    private static ShopItemView? Tile(string id) =>
        EngineObject.FindObjectsOfType<ShopItemView>().FirstOrDefault(v => v.shopItem?.id == id && v.categoryView is not null && v.SceneObject.ActiveInHierarchy);

    private static ShopItemView? PopupTile() =>
        EngineObject.FindObjectsOfType<ShopConfirmationPopup>().FirstOrDefault(p => p.IsAlive)?.shopItemView;

    /// <summary>
    /// Goes by the scene name of the button, so renaming "Yes" or "Okay" in a popup breaks the taps
    /// that use it. Gives null while the popup is not open.
    /// </summary>
    private static SceneObject? PopupButton(string popupID, string name) =>
        Vantor.UISystem.instance?.GetEntityByID(popupID)?.entity?.SceneObject.GetComponentsInChildren<Button>().FirstOrDefault(b => b.SceneObject.Name == name)?.SceneObject;

    /// <summary>
    /// The ribbon is found by category and scene name, and stands for the top edge of its section
    /// when the scroll position is measured.
    /// </summary>
    private static SceneObject? SectionRibbon(string category) =>
        Screen?.categories.FirstOrDefault(c => c.category == category)?.SceneObject.GetComponentsInChildren<Engine.UI.Image>().FirstOrDefault(i => i.SceneObject.Name == "Ribbon Face")?.SceneObject;

    private static double Wallet(string currency) => GameState.current.wallet[currency];

    private void AssertNothingMissing() => targets.AssertNothingMissing();

    [SkippableFact]
    public void The_shop_opens_from_its_tab_scrolls_to_a_section_pages_its_bundles_and_sells_for_diamonds()
    {
        using var window = WindowSession.Open("shop-browse");
        using var log = new Engine.Diagnostics.LogCapture();
        var runtime = window.StartGame();
        var script = new TapScript(runtime, new Vector2(270, 20));

        script.Step(StartFrames - 5);
        // Enough for the 50 diamond purchase below, whatever a new game starts with.
        script.At(() => GameState.current.wallet["diamonds"] = 500);
        script.Step(5);

        script.Tap(() => Centre(BottomBarTabs.ShownFace("Shop Tab"), "the Shop tab"));
        script.Step(50);
        script.Shot("shop-1-open.png");
        string[] shownSections = [];
        int bundlePages = 0;
        // Both reads happen on the freshly opened shop. Without a screen they give an empty list
        // and 0, which the asserts below refuse. The bundle row is taken to be the first category.
        script.At(() =>
        {
            shownSections = [.. Screen?.categories.Where(c => c.SceneObject.ActiveSelf).Select(c => c.category!) ?? []];
            bundlePages = Screen?.categories[0].snappingContainer?.PageCount ?? 0;
        });

        // Wheel turns over the list until the third section's ribbon (the staff cards', after the crates) is in the top half of the list.
        float listTop = 0f, ribbonTop = float.NaN;
        // Six turns of -2 make -12 in all, with 8 frames after each; the 30 frames that follow let
        // the list come to rest before its position is read.
        for (var i = 0; i < 6; i++)
        {
            script.Scroll(() => Centre(Screen?.verticalScrollRect?.SceneObject, "the shop list"), new Vector2(0f, -2f));
            script.Step(8);
        }
        script.Step(30);
        script.Shot("shop-2-wheel-to-diamonds.png");
        script.At(() =>
        {
            // A ribbon that is not found leaves NaN, and since comparisons with NaN are false the
            // range check below then fails.
            listTop = Screen!.verticalScrollRect!.SceneObject.RequireRectTransform().WorldRect.YMax;
            ribbonTop = SectionRibbon(StaffShopCategoryView.CATEGORY)?.RequireRectTransform().WorldRect.YMax ?? float.NaN;
        });

        // Back to the top and a tap on the marker of the other bundle page.
        for (var i = 0; i < 10; i++)
        {
            // Ten turns of 3 make 30, well over the 12 wheeled down, so the list ends at its top
            // whatever the section's exact offset was.
            script.Scroll(() => Centre(Screen?.verticalScrollRect?.SceneObject, "the shop list"), new Vector2(0f, 3f));
            script.Step(4);
        }
        script.Step(40);
        var pageBefore = -1;
        // Has to be read before the marker is tapped, because the row may open on a page other
        // than the first.
        script.At(() => pageBefore = Screen!.categories[0].snappingContainer!.CurrentPage);
        script.Tap(() =>
        {
            // A marker whose inactive look is on belongs to a page that is not showing. Picking
            // the first of those works from whichever page the row stands on.
            var pips = Screen?.categories[0].pips ?? [];
            var other = pips.FirstOrDefault(p => p.inactiveRoot is { ActiveSelf: true });
            return Centre(other?.SceneObject, "the other bundle page's marker");
        });
        script.Step(40);
        script.Shot("shop-3-bundle-page.png");
        var pageAfter = -1;
        script.At(() => pageAfter = Screen!.categories[0].snappingContainer!.CurrentPage);

        // The star vault costs 50 diamonds: its price asks first, yes buys it.
        script.At(() => Messenger.Dispatch(ShopScreen.MESSAGE_SCROLL_SHOP, new SmartDictionary { [ShopScreen.PARAM_CATEGORY] = "Upgrade" }));
        // This scroll message leaves PARAM_SMOOTH out and gets 80 frames; the ones that pass false
        // for it get only 10 or 20.
        script.Step(80);
        double diamondsBefore = 0, starsBefore = 0;
        // Read just before the tap, so the differences checked at the end hold this purchase and
        // nothing earlier.
        script.At(() =>
        {
            diamondsBefore = Wallet("diamonds");
            starsBefore = GameState.current.GetCurrency(AirportCurrency.upgrade);
        });
        script.Tap(() => Centre(Tile("Upgrade.upgrade_bundle")?.costView?.SceneObject, "the star vault's price"));
        script.Step(30);
        script.Shot("shop-4-diamond-question.png");
        var asked = false;
        // Read before Yes is tapped, while the question should still be open.
        script.At(() => asked = Vantor.UISystem.instance?.GetEntityByID(UIConstants.popup_simple_yes_no) is not null);
        script.Tap(() => Centre(PopupButton(UIConstants.popup_simple_yes_no, "Yes"), "the question's Yes button"));
        script.Step(50);
        script.Shot("shop-5-diamond-bought.png");
        double diamondsAfter = 0, starsAfter = 0;
        script.At(() =>
        {
            diamondsAfter = Wallet("diamonds");
            starsAfter = GameState.current.GetCurrency(AirportCurrency.upgrade);
        });
        script.At(() => Messenger.Dispatch(ShopScreen.MESSAGE_SCROLL_SHOP, new SmartDictionary { [ShopScreen.PARAM_CATEGORY] = "Aircrafts", [ShopScreen.PARAM_SMOOTH] = false }));
        script.Step(20);
        script.Shot("shop-12-time-warps-and-aircraft.png");
        script.Step(5);

        // Plays the queue. Until this call returns, the locals above still hold their starting
        // values, so no assert may stand before it.
        var screens = script.Capture(window);

        // Comes first because a tap without a target makes the later checks fail as well, and the
        // missing target is the more useful message.
        AssertNothingMissing();
        // Logged errors do not fail this test by themselves; up to twelve are added to the message
        // of a failing check to show what went wrong.
        var errors = string.Join(" | ", log.Sink.Lines.Where(l => l.Level >= Engine.Diagnostics.LogLevel.Error).Select(l => l.Message).Take(12));
        Assert.True(shownSections.SequenceEqual(["Bundles", "Gachapon", "Staff", "Diamonds", "Upgrade", "Cash", "Aircrafts", "Speed"]),
            $"the shop's sections were [{string.Join(", ", shownSections)}]; {errors}");
        // The catalogue's two bundles and the chest offer the home airport gives.
        Assert.Equal(3, bundlePages);
        // The ribbon has to be at or below the list's top and less than 400 units under it. With
        // the top at 900, a ribbon at 501 passes, while 500 or 901 fails.
        Assert.True(ribbonTop <= listTop && ribbonTop > listTop - 400f, $"the staff cards' ribbon stood at {ribbonTop}, the list's top at {listTop}");
        // Page -1 means that nothing was read, so it is refused even though it differs from the
        // page before.
        Assert.True(pageAfter >= 0 && pageAfter != pageBefore, $"the marker did not turn the page ({pageBefore} → {pageAfter})");
        Assert.True(asked, "the diamond price asked no question");
        // With the 500 diamonds set above still in the wallet, this expects 450.
        Assert.Equal(diamondsBefore - 50, diamondsAfter);
        Assert.Equal(starsBefore + 150, starsAfter);
        Assert.True(screens.Count >= 5);
    }

    [SkippableFact]
    public void The_ad_remover_is_bought_on_the_store_sheet_after_a_cancel_and_a_video_pays_diamonds_then_counts_down()
    {
        using var window = WindowSession.Open("shop-store");
        using var log = new Engine.Diagnostics.LogCapture();
        // The cooldown's countdown reads the game's clock each second: it follows the frames, not the wall clock.
        var clock = window.UseFrameClock();
        var runtime = window.StartGame();
        // The script gets the same clock as the game, so the frames it steps through are the time
        // the cooldown counts.
        var script = new TapScript(runtime, new Vector2(270, 20), clock);

        script.Step(StartFrames - 5);
        // A one second video ends within the frames queued after the watch button is tapped. Both
        // values are set before the shop opens, since the bundle row picks its page on opening.
        script.At(() =>
        {
            Find<AdOverlay>()!.Network.videoSeconds = 1;
            // The bundle row opens on the page after the last one seen: the ad remover's, second after the home airport's chest offer.
            GameState.current.lastSeenBundleIndexInShop = 0;
        });
        script.Step(5);
        script.Tap(() => Centre(BottomBarTabs.ShownFace("Shop Tab"), "the Shop tab"));
        script.Step(50);

        // The free diamonds are watched for before the ad remover makes every video free.
        script.At(() => Messenger.Dispatch(ShopScreen.MESSAGE_SCROLL_SHOP, new SmartDictionary { [ShopScreen.PARAM_CATEGORY] = "Diamonds" }));
        script.Step(80);
        double diamondsBefore = 0;
        script.At(() => diamondsBefore = Wallet("diamonds"));
        script.Tap(() => Centre(Tile("Diamonds.free_diamonds")?.costView?.SceneObject, "the free diamonds' watch button"));
        // Twenty frames in, the shot is taken of the video; 90 more let it end and its reward
        // popup come up before the popup is stepped through.
        script.Step(20);
        script.Shot("shop-6-video.png");
        script.Step(90);
        // The diamonds the video paid are revealed in the reward popup, stepped through as a player taps it.
        Rewards.RewardPopupTaps.StepThrough(script);
        script.Shot("shop-7-cooldown-timer.png");
        double diamondsAfter = 0;
        var timerShown = false;
        var timerText = "";
        // The timer is one of the components the tile keeps updated. It counts as shown only if it
        // is active and its canvas group is not fully transparent, so a timer that is present but
        // faded out fails.
        script.At(() =>
        {
            diamondsAfter = Wallet("diamonds");
            var timer = Tile("Diamonds.free_diamonds")?.updatingComponents.OfType<ShopItemCooldown>().FirstOrDefault();
            timerShown = timer is { SceneObject.ActiveInHierarchy: true, canvasGroup.Alpha: > 0f };
            timerText = timer?.timerLabel?.Text ?? "";
        });
        script.At(() => Messenger.Dispatch(ShopScreen.MESSAGE_SCROLL_SHOP, new SmartDictionary { [ShopScreen.PARAM_CATEGORY] = "Bundles", [ShopScreen.PARAM_SMOOTH] = false }));
        script.Step(10);
        // The ad remover's price opens its offer popup; the popup's price opens the store's sheet.
        script.Tap(() => Centre(Tile("Bundles.ad_removal_bundle")?.costView?.SceneObject, "the ad remover's price"));
        script.Step(30);
        script.Shot("shop-8-ad-remover-offer.png");
        // This is the price on the popup's own item view, not the one on the shop tile beneath it;
        // only this one leads to the store's sheet.
        script.Tap(() => Centre(PopupTile()?.costView?.SceneObject, "the offer popup's price"));
        script.Step(30);
        script.Shot("shop-9-store-sheet.png");
        var sheetProduct = "";
        // Read while the sheet is open, since it names the product the store is waiting on. No
        // pending product gives an empty text, which fails the check.
        script.At(() => sheetProduct = Find<DesktopTestStore>()?.pendingProduct?.masterIapID?.originalString ?? "");
        script.Tap(() => Centre(Find<DesktopTestStoreSheet>()?.SceneObject.GetComponentsInChildren<Button>().FirstOrDefault(b => b.SceneObject.Name == "Cancel Button")?.SceneObject, "the sheet's Cancel button"));
        script.Step(30);
        script.Shot("shop-10-store-cancelled.png");
        // Starts at the failing answer, as does the count of -1 below, so a read that never ran
        // cannot pass for a correct cancel.
        var removerAfterCancel = true;
        var recordsAfterCancel = -1;
        script.At(() =>
        {
            removerAfterCancel = GameState.current.hasAdRemover;
            recordsAfterCancel = PurchaseSystem.instance!.IapTransactionRecords.Count;
        });
        // The notice about the cancelled purchase has to be dismissed first. The offer popup is
        // expected to be still open behind it, as the next tap goes to its price again.
        script.Tap(() => Centre(PopupButton(UIConstants.popup_simple_okay, "Okay"), "the cancelled purchase's okay button"));
        script.Step(30);
        script.Tap(() => Centre(PopupTile()?.costView?.SceneObject, "the offer popup's price"));
        script.Step(30);
        script.Tap(() => Centre(Find<DesktopTestStoreSheet>()?.SceneObject.GetComponentsInChildren<Button>().FirstOrDefault(b => b.SceneObject.Name == "Buy Button")?.SceneObject, "the sheet's Buy button"));
        script.Step(40);
        script.Shot("shop-11-ad-remover-bought.png");
        var removerAfterBuy = false;
        var records = new List<IapTransactionRecord>();
        var offerClosed = false;
        var savedRecords = -1;
        // Read 40 frames after Buy. The saved count comes from the last written save and the other
        // records from the running game, so a purchase that was granted but not yet saved is told
        // apart.
        script.At(() =>
        {
            // What the sheet charged is on the device already while its reward shows.
            savedRecords = Vantor.SaveSystem.instance!.lastSavedData?.LoadObject<List<IapTransactionRecord>?>(PurchaseSystem.SAVE_KEY_IAP_TRANSACTIONS, null)?.Count ?? 0;
            removerAfterBuy = GameState.current.hasAdRemover;
            // Copied into a new list, so the assert sees the records as they stood at this frame.
            records = [.. PurchaseSystem.instance!.IapTransactionRecords];
            offerClosed = Vantor.UISystem.instance?.GetEntityByID(UIConstants.popup_shop_confirmation_bundle) is null;
        });

        script.Step(5);

        script.Capture(window);

        AssertNothingMissing();
        var errors = string.Join(" | ", log.Sink.Lines.Where(l => l.Level >= Engine.Diagnostics.LogLevel.Error).Select(l => l.Message).Take(12));
        // Checked first among the purchase results: if the sheet was for another product, the
        // outcomes of Cancel and Buy say nothing about the ad remover.
        Assert.True(sheetProduct == "ad_removal", $"the sheet showed \"{sheetProduct}\"; {errors}");
        Assert.False(removerAfterCancel, "a cancelled sheet gave the ad remover");
        Assert.Equal(0, recordsAfterCancel);
        Assert.True(removerAfterBuy, $"Buy on the sheet gave no ad remover; {errors}");
        // Exactly one record may exist, which also shows that the cancelled attempt left none
        // behind.
        Assert.Equal("ad_removal", Assert.Single(records).MasterIapId?.originalString);
        Assert.True(savedRecords == 1, $"the last save held {savedRecords} store purchases when the bought ad remover showed");
        Assert.True(offerClosed, "the offer popup stayed open after its item was bought");
        Assert.Equal(diamondsBefore + 3, diamondsAfter);
        // The text is compared only up to the minutes, so the few seconds that pass between reward
        // and read do not matter.
        Assert.True(timerShown && timerText.StartsWith("Next in 0:29:", StringComparison.Ordinal), $"the cooldown timer showed \"{timerText}\" (shown: {timerShown})");
    }
}
