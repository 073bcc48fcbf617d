/*
 * Plays two long runs under a frame clock, so that cooldowns depend on the steps taken and not on
 * the speed of the machine. The first visits packs, odds, pack details, the free pack and a held
 * time warp in one session, where each stage must close its popup before the next tap can land.
 * The second gives the same offer three times and looks at which prompt opens, if any. Both copy
 * what they see into locals while the script plays and assert on them after Capture.
 */
using System.Numerics;
using System.Xml;
using Engine.Scenes;
using Engine.UI.Widgets;
using Orvia;
using Orvia.Desktop.Ads;
using Orvia.Frontend;
using Vantor;
using Vantor.Offers;
using static Window.Tests.SceneQuery;

namespace Window.Tests.Shop;

/// <summary>
/// The shop's decorated tiles played with taps in the game as the app starts it: pack tiles with their cards,
/// guarantee and odds, the gachapon details a bundle's pack opens, the free pack taken for a video with its
/// badges and cooldown, time-warp tiles with their predicted cash and a held warp used free; and offers shown
/// over the main screen as they are given, then again as a reminder once the cooldown has passed.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class ShopTilesWindowTests
{
    private const int StartFrames = 260;

    private readonly TapTargets targets = new();

    private Vector2 Centre(SceneObject? obj, string name) => targets.Centre(obj, name);

    private static ShopItemView? Tile(string id) =>
        EngineObject.FindObjectsOfType<ShopItemView>().FirstOrDefault(v => v.shopItem?.id == id && v.categoryView is not null && v.SceneObject.ActiveInHierarchy);

    private static void ScrollTo(TapScript script, string category)
    {
        script.At(() => Messenger.Dispatch(ShopScreen.MESSAGE_SCROLL_SHOP, new SmartDictionary { [ShopScreen.PARAM_CATEGORY] = category, [ShopScreen.PARAM_SMOOTH] = false }));
        script.Step(20);
    }

    /// <summary>
    /// The free indicator is used on tiles too; the parent's name picks out the one on the tab.
    /// Finding it does not mean it shows, so callers test its indicatorRoot.
    /// </summary>
    private static FreeGachaponIndicator? TabBadge() =>
        EngineObject.FindObjectsOfType<FreeGachaponIndicator>().FirstOrDefault(b => b.SceneObject.Parent?.Name == "Shop Tab");

    /// <summary>
    /// The free pack's tile can carry indicators of both kinds, and the flag chooses between them.
    /// Hidden ones are found as well, which leaves visibility to the caller.
    /// </summary>
    private static FreeGachaponIndicator? TileBadge(bool free) =>
        Tile(ShopItemView.FREE_GACHA_ID)?.GetComponentsInChildren<FreeGachaponIndicator>(true).FirstOrDefault(b => b.isFreeIndicator == free);

    /// <summary>
    /// Finds the first active object below that carries the tag; null in gives null out.
    /// </summary>
    private static SceneObject? Tagged(SceneObject? under, string tag) =>
        under?.GetComponentsInChildren<Vantor.UI.GameObjectTag>(true).FirstOrDefault(t => t.tag == tag && t.SceneObject.ActiveInHierarchy)?.SceneObject;

    /// <summary>
    /// Gathers up to twelve logged messages of error level or above, to put a likely cause beside a
    /// failed check.
    /// </summary>
    private string Errors(Engine.Diagnostics.LogCapture log) =>
        string.Join(" | ", log.Sink.Lines.Where(l => l.Level >= Engine.Diagnostics.LogLevel.Error).Select(l => l.Message).Take(12));

    [SkippableFact]
    public void Pack_tiles_show_their_odds_a_bundles_pack_its_details_the_free_pack_its_badges_and_a_held_warp_is_used_free()
    {
        using var window = WindowSession.Open("shop-tiles");
        using var log = new Engine.Diagnostics.LogCapture();
        // The free pack's cooldown reads the game's clock each second: it follows the frames, not the wall clock.
        var clock = window.UseFrameClock();
        var runtime = window.StartGame();
        // The script gets the same clock as the game, so the steps it takes also move the game's
        // time.
        var script = new TapScript(runtime, new Vector2(270, 20), clock);

        script.Step(StartFrames - 5);
        script.At(() =>
        {
            // Shortens the video to one second, which the 110 steps after the watch button must
            // outlast.
            Find<AdOverlay>()!.Network.videoSeconds = 1;
            GameState.current.wallet["diamonds"] = 500;
            // Two are held so that one use leaves a count of 1 to show; with a single one the free
            // label would have nothing left to count.
            GameState.current.inventory["timewarp_1hr"] = 2;
            // The desk runs by itself, so the airport earns and the time warps predict cash.
            var desk = GameState.current.currentAirport!.GetFacilityController("checkin@1_regional")!;
            desk.isAutomated = desk.isRunning = true;
            // The bundle row opens on the page after the last one seen: the starter bundle's.
            GameState.current.lastSeenBundleIndexInShop = 1;
        });
        script.Step(5);
        var tabBadgeBefore = false;
        // Taken before the shop is opened, while the free pack is still waiting.
        script.At(() => tabBadgeBefore = TabBadge()?.indicatorRoot is { ActiveInHierarchy: true });

        script.Tap(() => Centre(BottomBarTabs.ShownFace("Shop Tab"), "the Shop tab"));
        script.Step(60);
        script.Shot("shop-tiles-1-bundle-and-packs.png");

        // The premium crate's info button opens its odds.
        script.Tap(() => Centre(Tagged(Tile("Gachapon.premium_crate")?.SceneObject, ShopItemTemplates.OddsButtonTag), "the premium crate's info button"));
        script.Step(20);
        script.Shot("odds-1-premium-crate.png");
        string[] oddsLines = [];
        // Only active entries count, and they are read while the odds are still open.
        script.At(() => oddsLines = [.. EngineObject.FindObjectsOfType<OddsOrRangedEntry>().Where(e => e.SceneObject.ActiveInHierarchy).Select(e => e.label!.Text)]);
        // A fixed point on the screen, with no object looked up; the odds must be out of the way
        // before the next info button is tapped.
        script.Tap(() => new Vector2(250, 100));
        script.Step(10);

        // The starter bundle's staff pack opens what the pack holds.
        script.Tap(() => Centre(Tagged(Tile("Bundles.starter_bundle")?.SceneObject, ShopRewardChips.GachaponInfoTag), "the starter bundle's staff pack info button"));
        script.Step(30);
        script.Shot("odds-2-staff-pack-details.png");
        var detailsShown = false;
        string[] detailTexts = [];
        script.At(() =>
        {
            var details = Vantor.UISystem.instance?.GetEntityByID(UIConstants.overlay_gachapon_details)?.entity;
            detailsShown = details is not null;
            // A widget without a label adds an empty text instead of failing, and a closed overlay
            // gives an empty array. The assertion then looks for one entry that is exactly ×5.
            detailTexts = [.. details?.SceneObject.GetComponentsInChildren<RewardWidget>(true).Select(w => w.quantityLabel?.Text ?? "") ?? []];
        });
        script.Tap(() => new Vector2(270, 900));
        script.Step(30);

        // The free pack is taken for a video: the reward popup reveals its cards, then the tile counts down.
        script.Tap(() => Centre(Tile(ShopItemView.FREE_GACHA_ID)?.costView?.SceneObject, "the free pack's watch button"));
        script.Step(110);
        Rewards.RewardPopupTaps.StepThrough(script);
        script.Shot("shop-tiles-2-free-pack-taken.png");
        // Both flags start as true because they are expected to end as false.
        var tabBadgeAfter = true;
        var ribbonAfter = true;
        var cooldownShown = false;
        script.At(() =>
        {
            tabBadgeAfter = TabBadge()?.indicatorRoot is { ActiveInHierarchy: true };
            ribbonAfter = TileBadge(false)?.indicatorRoot is { ActiveInHierarchy: true };
            // The cooldown must be active and also have an alpha above zero, since an active but
            // fully transparent one is not visible to the player.
            cooldownShown = Tile(ShopItemView.FREE_GACHA_ID)?.updatingComponents.OfType<ShopItemCooldown>().FirstOrDefault() is { SceneObject.ActiveInHierarchy: true, canvasGroup.Alpha: > 0f };
        });

        // The one-hour warp is held twice: it is free, and it shows what it would pay now.
        ScrollTo(script, ShopScreen.SPEED_CATEGORY);
        script.Step(10);
        script.Shot("shop-tiles-3-time-warps.png");
        double predictedCash = 0;
        var freeBefore = "";
        script.At(() =>
        {
            // The cast lets null through but throws if the tile was built as another kind of view.
            var tile = (TimeWarpShopItemView?)Tile("Speed.timewarp_1hr");
            predictedCash = tile?.GetComponentsInChildren<RewardWidget>(true).FirstOrDefault()?.item.quantity ?? 0;
            // The count is taken only while its root is active, so a hidden label with an old
            // number reads as empty.
            freeBefore = tile?.freeTimeWarpRoot is { ActiveInHierarchy: true } ? tile.freeTimeWarpCountLabel?.Text ?? "" : "";
        });
        double diamondsBefore = 0;
        // Read here instead of relying on the 500 set at the start, because the free pack has been
        // opened in between.
        script.At(() => diamondsBefore = GameState.current.wallet["diamonds"]);
        script.Tap(() => Centre(Tile("Speed.timewarp_1hr")?.costView?.SceneObject, "the one-hour warp's free price"));
        script.Step(40);
        Rewards.RewardPopupTaps.StepThrough(script);
        script.Shot("shop-tiles-4-warp-used.png");
        double held = -1, diamondsAfter = 0;
        var freeAfter = "";
        script.At(() =>
        {
            // The inventory itself is read beside the label, so a label that changes without the
            // warp being spent is caught.
            held = GameState.current.inventory["timewarp_1hr"];
            diamondsAfter = GameState.current.wallet["diamonds"];
            var tile = (TimeWarpShopItemView?)Tile("Speed.timewarp_1hr");
            freeAfter = tile?.freeTimeWarpRoot is { ActiveInHierarchy: true } ? tile.freeTimeWarpCountLabel?.Text ?? "" : "";
        });
        script.Step(5);

        script.Capture(window);

        targets.AssertNothingMissing();
        Assert.True(tabBadgeBefore, $"the Shop tab showed no free badge before the pack was taken; {Errors(log)}");
        Assert.True(oddsLines.Length >= 2, $"the odds tooltip showed [{string.Join(", ", oddsLines)}]; {Errors(log)}");
        Assert.Contains(oddsLines, l => l.Contains("Common", StringComparison.Ordinal));
        Assert.True(detailsShown, $"the staff pack's details did not open; {Errors(log)}");
        Assert.Contains("×5", detailTexts);
        Assert.False(tabBadgeAfter, "the Shop tab's free badge stayed after the pack was taken");
        Assert.False(ribbonAfter, "the free pack's ribbon stayed after the pack was taken");
        Assert.True(cooldownShown, "the free pack showed no cooldown after it was taken");
        Assert.True(predictedCash > 0, "the one-hour warp predicted no cash");
        // Compared as a pair: the label must go from 2 to 1 over the use.
        Assert.Equal(("2", "1"), (freeBefore, freeAfter));
        Assert.Equal(1, held);
        // The warp was taken from those held, so its diamond price must not have been charged.
        Assert.Equal(diamondsBefore, diamondsAfter);
    }

    /// <summary>
    /// Each call builds a new Offer object with the same id, which lets the test give one offer
    /// repeatedly. It may be reminded of, asks for an interstitial, and names as its confirmation
    /// popup the id that Interstitial looks up.
    /// </summary>
    private static Offer WelcomeOffer()
    {
        var document = new XmlDocument { XmlResolver = null };
        document.LoadXml("""
            <Offer id="window_welcome" orcID="window" canRemind="true">
              <PurchasableFactory id="window_welcome">
                <Awardable kind="currency" quantity="500"><Component value="diamonds" /></Awardable>
                <Awardable kind="inventoryItem" quantity="1"><Component value="timewarp_4hr" /></Awardable>
                <SingleCurrencyCost diamonds="120" />
              </PurchasableFactory>
              <ShopItemFactory id="Bundles.window_welcome">
                <Override purchasableID="window_welcome" prefabID="shop_item_bundle" sortingIndex="-8" />
                <Property name="shop/item/home_scalable_diamond_chest/name" description="shop/item/home_scalable_diamond_chest/description" badge="shop/badge/best_value" replacementPrice="200" showInterstitial="true" confirmationPopup="popup_shop_interstitial_offer" />
              </ShopItemFactory>
            </Offer>
            """);
        return new Offer(document.DocumentElement!);
    }

    private static UIEntityController? Interstitial() => Vantor.UISystem.instance?.GetEntityByID("popup_shop_interstitial_offer");

    /// <summary>
    /// Matches any button with Close in its object name, with case respected; null when the
    /// interstitial is not open.
    /// </summary>
    private static SceneObject? CloseButton() =>
        Interstitial()?.entity?.SceneObject.GetComponentsInChildren<Button>().FirstOrDefault(b => b.SceneObject.Name.Contains("Close", StringComparison.Ordinal))?.SceneObject;

    [SkippableFact]
    public void A_new_offer_opens_over_the_main_screen_and_its_reminder_waits_for_the_cooldown()
    {
        using var window = WindowSession.Open("offer-interstitials");
        using var log = new Engine.Diagnostics.LogCapture();
        var clock = window.UseFrameClock();
        var runtime = window.StartGame();
        var script = new TapScript(runtime, new Vector2(270, 20), clock);
        Offer? offer = null;

        script.Step(StartFrames);
        script.At(() =>
        {
            // Set before the first offer is added. Three seconds is short enough for the 200 steps
            // further down to outlast, yet must be longer than the 60 steps from closing the offer
            // to the check inside the cooldown.
            OfferObserver.instance!.reminderCooldown = TimeSpan.FromSeconds(3);
            offer = WelcomeOffer();
            OfferService.instance!.AddOffer(offer);
        });
        script.Step(40);
        script.Shot("offer-1-new-offer.png");
        string? firstReason = null;
        // The reason has to be read before the close button is tapped, as it lives in the open
        // popup's arguments.
        script.At(() => firstReason = Interstitial()?.arguments.GetValue<string?>(ShopConfirmationPopup.ARG_PROMPT_REASON, null));
        script.Tap(() => Centre(CloseButton(), "the interstitial's close button"));
        script.Step(40);

        // Given again at once, the reminder waits: the cooldown has just started.
        var openedInCooldown = true;
        script.At(() => OfferService.instance!.AddOffer(WelcomeOffer()));
        script.Step(20);
        script.At(() => openedInCooldown = Interstitial() is not null);
        script.Step(200);
        // The offer is given once more after the wait; this time the popup is expected, with the
        // reminder's reason.
        script.At(() => OfferService.instance!.AddOffer(WelcomeOffer()));
        script.Step(40);
        script.Shot("offer-2-reminder.png");
        string? reminderReason = null;
        script.At(() => reminderReason = Interstitial()?.arguments.GetValue<string?>(ShopConfirmationPopup.ARG_PROMPT_REASON, null));
        script.Step(5);

        script.Capture(window);

        targets.AssertNothingMissing();
        // New offers and reminders use the same popup, so only the prompt reason tells them apart.
        // If nothing opened the reason is null and the check fails.
        Assert.True(firstReason == ".interstitial_offer", $"the new offer opened \"{firstReason}\"; {Errors(log)}");
        Assert.False(openedInCooldown, "a reminder opened inside the cooldown");
        Assert.True(reminderReason == ".interstitial_reminder", $"the reminder opened \"{reminderReason}\"; {Errors(log)}");
    }
}
