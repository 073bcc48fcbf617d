/*
 * Plays two long sessions of the running game through scripted taps and checks what the screens
 * and the game state show along the way. Play opens the window, starts the game, gives the test's
 * steps a tap script and a collector for checks, and reports the collected failures once the
 * script has been captured. The small lookups find cards, popups and controllers at the moment
 * they are called, so the steps pass them as lambdas instead of holding objects across screen
 * changes. Within a session the order is fixed: later stages rely on the aircraft bought, the
 * stars banked and the popups closed by earlier ones.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia;
using Orvia.Desktop.Ads;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using Vantor.UI;
using static Window.Tests.SceneQuery;

namespace Window.Tests.Aircraft;

/// <summary>
/// The routes played with taps: buying the Island Hopper shows its unlocked popup; the aircraft tab carries
/// the new-variant and stars-to-claim badges; one route's stars are claimed, then all; the route is boosted
/// by a video and shows its boost time and cooldown clock; a crew slot opens that member's details, where an
/// upgrade short of cards goes through the upsell; and an aircraft too dear for the cash offers more cash.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class AircraftRoutesWindowTests
{
    /// <summary>
    /// Frames given to the boot before the first tap. The tests spend them as 255 + 5, with the
    /// setup of cash and settings in between, so that setup meets a loaded game and still has a few
    /// frames to take effect.
    /// </summary>
    private const int StartFrames = 260;
    private const string Islander = "islander";

    /// <summary>
    /// Matches a button by its own name or its parent's, since some buttons sit under the object
    /// that carries the name. Inactive buttons are skipped and the first match wins, so a name
    /// shared by two visible buttons would be ambiguous. Null means nothing can be tapped yet,
    /// which lets the waits use it as a condition.
    /// </summary>
    private static SceneObject? NamedButton(string name) =>
        EngineObject.FindObjectsOfType<Button>().FirstOrDefault(b => (b.SceneObject.Name == name || b.SceneObject.Parent?.Name == name) && b.SceneObject.ActiveInHierarchy)?.SceneObject;

    /// <summary>
    /// Null while the popup is missing or its close button is still hidden, so one lookup serves
    /// both as the condition to wait for and as the target to tap.
    /// </summary>
    private static SceneObject? CollectionClose() => Find<AircraftCollectionPopup>()?.closeButton is { ActiveInHierarchy: true } close ? close : null;

    private static AircraftScreen? Screen => Find<AircraftScreen>();

    /// <summary>
    /// An owned card comes from entries, one on offer from unownedEntries; buying moves the
    /// aircraft between the two lookups. Entries that are no longer alive are skipped, and a closed
    /// screen gives null.
    /// </summary>
    private static AircraftView? Owned(string id) => Screen?.entries.FirstOrDefault(e => e.IsAlive && e.aircraftID == id);

    private static AircraftView? Unowned(string id) => Screen?.unownedEntries.FirstOrDefault(e => e.IsAlive && e.aircraftID == id);

    /// <summary>
    /// Null until the aircraft is bought, which is why a non-null result counts as proof of the
    /// purchase. The steps that use it with "!" must come after the buying step.
    /// </summary>
    private static AircraftController? Islanders => GameState.current.currentAirport?.aircrafts.GetGeneratorController(Islander);

    /// <summary>
    /// Looks at the indicator's root and not at the component, because an indicator can exist in
    /// the scene while its badge is hidden.
    /// </summary>
    private static bool Shows<T>() where T : UIIndicator =>
        EngineObject.FindObjectsOfType<T>().Any(b => b.indicatorRoot is { ActiveInHierarchy: true });

    /// <summary>
    /// Also false when there is no UI system at all, so a "not spawned" check alone does not prove
    /// that the UI is running.
    /// </summary>
    private static bool Spawned(string id) => Vantor.UISystem.instance?.GetEntityByID(id) is not null;

    /// <summary>Closing the unlocked popup opens the collection on the new aircraft; its close button puts it away.</summary>
    private static void CloseCollection(TapScript script, Action<bool, string> Expect)
    {
        // Must be called once the unlocked popup is gone, because it expects the collection to be
        // open already.
        script.At(() => Expect(Spawned(UIConstants.popup_aircraft_collection), "closing the unlocked popup opened no collection"));
        script.Tap("the collection's close button", CollectionClose);
        script.Until("the collection closed", () => !Spawned(UIConstants.popup_aircraft_collection), 30);
        // Repeats the condition of the wait above so that a collection left open is recorded as a
        // failure with its own message.
        script.At(() => Expect(!Spawned(UIConstants.popup_aircraft_collection), "the collection did not close"));
    }

    /// <summary>One boot of the game in the window, the steps' taps and checks, and every failed check with the logged errors.</summary>
    private static void Play(string session, Action<TapScript, Action<bool, string>> steps)
    {
        using var window = WindowSession.Open(session);
        // Capturing starts before StartGame, so errors logged during the boot are kept as well.
        using var log = new Engine.Diagnostics.LogCapture();
        var script = new TapScript(window.StartGame(), new Vector2(270, 20));
        var failures = new List<string>();
        // A failed check is added to the list and does not throw, so the remaining steps still
        // play and one run reports every broken stage. When an early stage fails, later messages
        // may only be its consequences; read the first one first.
        steps(script, (holds, what) =>
        {
            if (!holds) failures.Add(what);
        });
        script.Capture(window);

        // Takes the first 12 messages at Error level or above, to keep the assertion text
        // readable.
        var errors = string.Join(" | ", log.Sink.Lines.Where(l => l.Level >= Engine.Diagnostics.LogLevel.Error).Select(l => l.Message).Take(12));
        // Only failed checks decide the result. The logged errors are added to the message as a
        // hint to the cause and do not fail the test by themselves.
        Assert.True(failures.Count == 0, string.Join("; ", failures) + "; " + errors);
    }

    /// <summary>
    /// One continuous game runs through purchase, claims, boost, crew upgrade and a purchase short
    /// of cash. A stage moved or removed changes the state the next one starts from.
    /// </summary>
    [SkippableFact]
    public void Routes_are_bought_claimed_boosted_and_crewed_through_taps() => Play("aircraft-routes", (script, Expect) =>
    {

            script.Step(StartFrames - 5);
            script.At(() =>
            {
                // The aircraft costs 50, so 100 pays for it. The video length is cut to one second
                // because the boost stage later waits a fixed number of frames for it; Single
                // throws unless exactly one ad overlay exists.
                GameState.current.AddCurrency(AirportCurrency.cash, 100);
                EngineObject.FindObjectsOfType<AdOverlay>().Single().Network.videoSeconds = 1.0;
            });
            script.Step(5);

            // Buy the Island Hopper from its card: the unlocked popup shows it.
            script.Tap("the Aircraft Tab", () => NamedButton("Aircraft Tab"));
            script.Until("the Island Hopper on offer", () => Unowned(Islander)?.buyButton is { SceneObject.ActiveInHierarchy: true }, 30);
            script.Tap("the Island Hopper's buy button", () => Unowned(Islander)?.buyButton?.SceneObject);
            // Waits for the revealed flag, not just for the popup, since the popup exists before
            // its reveal has finished.
            script.Until("the Island Hopper's reveal", () => Find<AircraftUnlockedPopup>() is { revealed: true }, 80);
            script.Shot("aircraft-routes-1-unlocked.png");
            script.At(() => Expect(Find<AircraftUnlockedPopup>() is { revealed: true } && Islanders is not null, "buying the Island Hopper showed no unlocked popup"));
            script.Tap("the reveal's continue button", () => Find<AircraftUnlockedPopup>()?.continueButton);
            // Both halves matter: the unlocked popup must be gone and the collection's button
            // active, or the next tap could land on the popup that is leaving.
            script.Until("the aircraft collection", () => Find<AircraftUnlockedPopup>() is null && CollectionClose() is not null, 40);
            CloseCollection(script, Expect);

            // Stars banked on the route: the tab's badges show the unseen variant and the stars to claim.
            script.At(() => Islanders!.cachedCurrency = 3);
            script.Step(20);
            script.Shot("aircraft-routes-2-badges.png");
            script.At(() =>
            {
                Expect(Shows<ClaimAircraftCurrencyIndicator>(), "the aircraft tab shows no stars-to-claim badge");
                // The variant badge is demanded only when there are unseen variants; with a count
                // of 0 the check passes without it.
                Expect(NewAircraftIndicator.CountNewAircrafts() == 0 || Shows<NewAircraftIndicator>(), "the aircraft tab shows no new-variant badge");
            });

            // Claim one route's stars by a tap on its card, then everything by the claim-all button.
            double starsBefore = 0;
            // Read just before the tap, so that the wait and the check below measure only what is
            // gained from here on.
            script.At(() => starsBefore = GameState.current.GetCurrency(AirportCurrency.upgrade));
            // Taps the route's name because the card's boost button and crew slots answer taps
            // with actions of their own.
            script.Tap("the Island Hopper's card", () => Owned(Islander)?.routeNameLabel?.SceneObject);
            // The bank empties with the tap, while the wallet is paid later, so the two are
            // checked at different moments.
            script.At(() => Expect(Islanders!.cachedCurrency == 0, "a tap on the card did not empty its bank"));
            script.Until("the card's stars in the wallet", () => GameState.current.GetCurrency(AirportCurrency.upgrade) >= starsBefore + 3, 150);
            script.At(() =>
            {
                Expect(GameState.current.GetCurrency(AirportCurrency.upgrade) >= starsBefore + 3, "the claimed stars did not reach the wallet");
                // Banks a new amount and reads the wallet again for the second claim. With 0 stars
                // at the start, the first claim brings 3, starsBefore becomes 3, and claim all
                // must then reach 7.
                Islanders!.cachedCurrency = 4;
                starsBefore = GameState.current.GetCurrency(AirportCurrency.upgrade);
            });
            script.Step(5);
            script.Tap("the Claim All button", () => NamedButton("Claim All"));
            script.Step(3);
            script.At(() =>
            {
                // Accepts anything below 1 where the single claim asked for exactly 0, so a
                // fraction banked in the three frames since the tap would not fail it.
                Expect(Islanders!.cachedCurrency < 1, "claim all did not empty the route's bank");
                Expect(!Shows<ClaimAircraftCurrencyIndicator>() || Islanders!.cachedCurrency > 0, "the stars-to-claim badge stayed after claiming");
            });
            script.Step(7);
            script.Shot("aircraft-routes-3-claim-all.png");
            // Compares with "at least", so stars gained from elsewhere during the wait do no harm.
            script.Until("the claimed stars in the wallet", () => GameState.current.GetCurrency(AirportCurrency.upgrade) >= starsBefore + 4, 140);
            script.At(() => Expect(GameState.current.GetCurrency(AirportCurrency.upgrade) >= starsBefore + 4, "claim all did not fly the stars to the wallet"));

            // Boost the route by a video: its boost time and cooldown clock show, the button rests.
            script.Tap("the Island Hopper's boost button", () => Owned(Islander)?.boostButton?.SceneObject);
            // The first 30 frames lead to a picture taken while the video is expected to play; the
            // next 90 must cover its end and the start of the boost. Raising videoSeconds means
            // raising these waits too.
            script.Step(30);
            script.Shot("aircraft-routes-4-boost-video.png");
            script.Step(90);
            script.Shot("aircraft-routes-5-boosted.png");
            script.At(() =>
            {
                var c = Islanders!;
                Expect(c.boostDurationRemaining > 0 && c.boostCooldownRemaining > 0, $"the video did not boost the route (boost {c.boostDurationRemaining}, cooldown {c.boostCooldownRemaining})");
                var view = Owned(Islander);
                // A missing card fails the first pattern, so the second half reads view only when
                // it is not null.
                Expect(view?.boostFlagObj is { ActiveInHierarchy: true } && view.boostRechargeInfoIcon is { ActiveInHierarchy: true }, "the boost flag or cooldown clock is not shown");
                // The pattern also fails when the button is missing, so an absent button does not
                // pass as a resting one.
                Expect(view?.boostButton is { Interactable: false }, "the boost button can be pressed again while boosted");
                Expect(!string.IsNullOrEmpty(view?.boostDurationLabel?.Text), "the boost shows no time left");
                Expect(!Spawned(UIConstants.popup_simple_wait_shade), "the wait shade stayed after the video");
            });

            // A crew slot opens that member's details; owning the member short of cards, the upgrade goes through the
            // upsell. The shop, and with it the upsell, opens at a later airport rank, which also brings further aircraft.
            script.At(() =>
            {
                var airport = GameState.current.currentAirport!;
                // Math.Max lifts the rank to 6 but leaves a higher one alone. Setting the field
                // does not tell the listeners, so the rank message is dispatched by hand, with an
                // empty reward list.
                airport.rank = Math.Max(airport.rank, 6);
                Messenger.Dispatch(AirportController.MESSAGE_AIRPORT_RANK_INCREASED, new SmartDictionary { [AirportController.PARAM_REWARDS] = new List<Awardable>() });
            });
            script.Step(20);
            // Filled by the callback below and read by later ones. It stays null when the card has
            // no crew slot; the setup is then skipped and the later check reports it.
            string? crewID = null;
            script.At(() =>
            {
                var slot = Owned(Islander)?.crewViews.FirstOrDefault();
                crewID = slot?.workerModel?.id?.originalString;
                if (crewID is not null)
                {
                    var airport = GameState.current.currentAirport!;
                    // Fixes a known start: rank 0 with no cards, so the upgrade is short of cards
                    // and a successful upsell must give rank 1. The added stars keep the wallet
                    // from being empty, and Refresh redraws the slot from the changed values.
                    airport.staffRanks[crewID] = 0;
                    airport.staffCardWallet[crewID] = 0;
                    GameState.current.AddCurrency(AirportCurrency.upgrade, 50);
                    slot!.Refresh();
                }
            });
            script.Step(5);
            script.Tap("the Island Hopper's crew slot", () => Owned(Islander)?.crewViews.FirstOrDefault()?.SceneObject);
            script.Until("the crew member's details", () => Find<StaffDetailsView>()?.upgradeButton is { SceneObject.ActiveInHierarchy: true }, 40);
            script.Shot("aircraft-routes-6-crew-details.png");
            script.At(() =>
            {
                Expect(crewID is not null, "the Island Hopper has no crew slot");
                // Compares the member's ID, not just the popup's presence, so opening the wrong
                // member's details is caught.
                Expect(Find<StaffDetailsPopup>() is { } popup && popup.workerModel?.id?.originalString == crewID, $"the crew slot did not open {crewID}'s details");
            });
            script.Tap("the details' upgrade button", () => Find<StaffDetailsView>()?.upgradeButton?.SceneObject);
            script.Until("the upsell", () => Find<StaffUpsellUpgradePopup>()?.buyButton is { SceneObject.ActiveInHierarchy: true }, 40);
            script.Shot("aircraft-routes-7-upsell.png");
            script.At(() => Expect(Find<StaffUpsellUpgradePopup>() is not null, "the upgrade short of cards opened no upsell"));
            script.Tap("the upsell's buy button", () => Find<StaffUpsellUpgradePopup>()?.buyButton?.SceneObject);
            script.Step(60);
            script.Shot("aircraft-routes-8-upsold.png");
            // The rank was set to 0 before the slot was tapped, so 1 means exactly one upgrade
            // went through.
            script.At(() => Expect(crewID is not null && GameState.current.currentAirport!.GetWorkerRank(crewID) == 1, "the upsell did not upgrade the crew member"));
            script.At(() =>
            {
                // Removes the popups by ID without tapping through them, so the next tap reaches
                // the aircraft screen.
                GameUI.DespawnID(UIConstants.popup_reward);
                GameUI.DespawnID(UIConstants.popup_staff_details);
            });
            script.Step(40);

            // An aircraft dearer than the cash: its buy button offers more cash instead of an unlocked popup.
            script.At(() => GameState.current.AddCurrency(AirportCurrency.cash, -GameState.current.GetCurrency(AirportCurrency.cash)));
            script.Step(20);
            // The cash has just been brought to exactly 0, so any aircraft with a price is too
            // dear and the first one will do. Entries without a visible buy button are passed
            // over.
            script.Tap("a dearer aircraft's buy button", () => Screen?.unownedEntries.FirstOrDefault(e => e.IsAlive && e.buyButton is { SceneObject.ActiveInHierarchy: true })?.buyButton?.SceneObject);
            script.Step(30);
            script.Shot("aircraft-routes-9-short-of-cash.png");
            script.At(() =>
            {
                // The two checks belong together: the offer must appear, and the purchase must not
                // have gone through beside it.
                Expect(Spawned(OrviaShopController.POPUP_YES_NO), "falling short of cash offered no more cash");
                Expect(!Spawned(UIConstants.popup_aircraft_unlocked), "a purchase short of cash showed the unlocked popup");
            });
            script.Step(5);
    });

    /// <summary>
    /// A claimed goal can still be on the belt while it animates out; skipping it keeps the second
    /// round from tapping the goal claimed in the first.
    /// </summary>
    private static GoalView? ReadyGoal() =>
        EngineObject.FindObjectsOfType<GoalView>().FirstOrDefault(v => v.controller is { isComplete: true } && !v.IsAnimatingOut && v.SceneObject.ActiveInHierarchy);

    /// <summary>
    /// Follows one deal from the purchase that records it, through the claimed goals that trigger
    /// it, to closing and reopening its popup.
    /// </summary>
    [SkippableFact]
    public void Rewarded_goals_claimed_after_an_unlock_bring_the_deal_interstitial_over_the_main_screen() => Play("aircraft-routes-deal", (script, Expect) =>
    {

            // Sets both the system's threshold and the number of goals claimed below, so the two
            // cannot drift apart.
            const int goalsForDeal = 2;
            script.Step(StartFrames - 5);
            script.At(() =>
            {
                GameState.current.AddCurrency(AirportCurrency.cash, 100);
                AircraftDealSystem.instance!.aircraftDealAfterGoalCount = goalsForDeal;
            });
            script.Step(5);

            // Buying the Island Hopper records its pending deal; its silent deal waits for the main screen.
            script.Tap("the Aircraft Tab", () => NamedButton("Aircraft Tab"));
            script.Until("the Island Hopper on offer", () => Unowned(Islander)?.buyButton is { SceneObject.ActiveInHierarchy: true }, 30);
            script.Tap("the Island Hopper's buy button", () => Unowned(Islander)?.buyButton?.SceneObject);
            script.Until("the Island Hopper's reveal", () => Find<AircraftUnlockedPopup>() is { revealed: true }, 80);
            script.Tap("the reveal's continue button", () => Find<AircraftUnlockedPopup>()?.continueButton);
            script.Until("the aircraft collection", () => Find<AircraftUnlockedPopup>() is null && CollectionClose() is not null, 30);
            CloseCollection(script, Expect);
            // Confirms the starting point of the deal; without a pending entry the claims below
            // would have nothing to trigger.
            script.At(() => Expect(GameState.current.currentAirport!.pendingAircraftDeals.Any(d => d.aircraftID == Islander), "buying the Island Hopper recorded no pending deal"));
            script.Tap("the Main Tab", () => NamedButton("Main Tab"));
            script.Until("the main screen's belt", () => !Spawned(UIConstants.screen_aircraft), 40);

            // Each rewarded goal: finished, its luggage tapped, its details' button claims it. The airport stays
            // short of its rank-up, so the deal is shown rather than turned silent.
            for (var claim = 0; claim < goalsForDeal; claim++)
            {
                script.At(() =>
                {
                    var airport = GameState.current.currentAirport!;
                    // Reset in every round so that claims do not add up towards the rank-up. Slots
                    // in activeGoals can be null, hence the "?." on the call.
                    airport.goalsCompleted = 0;
                    foreach (var goal in airport.activeGoals) goal?.ForceComplete();
                });
                script.Until("a finished goal on the belt", () => ReadyGoal() is not null, 20);
                script.Tap("a finished goal on the belt", () => ReadyGoal()?.SceneObject);
                script.Until("the goal's details", () => Find<GoalDetailsPopup>()?.button is { SceneObject.ActiveInHierarchy: true }, 20);
                script.Tap("the goal details' button", () => Find<GoalDetailsPopup>()?.button?.SceneObject);
                script.Until("the goal details closed by the claim", () => Find<GoalDetailsPopup>() is null, 60);
                // Clears a reward popup after the claim, so that it does not cover the belt for
                // the next round or the interstitial at the end.
                script.At(() => GameUI.DespawnID(UIConstants.popup_reward));
                script.Step(20);
            }

            script.Step(40);
            script.Shot("aircraft-routes-deal-1-interstitial.png");
            script.At(() =>
            {
                Expect(Spawned(UIConstants.popup_shop_interstitial_aircraft_deal), "the claimed goals brought no deal interstitial");
                Expect(GameState.current.currentAirport!.pendingAircraftDeals.Count == 0, "the pending deal stayed after its goals");
                var deal = Vantor.Offers.OfferService.instance?.FindActiveOffers(AircraftDealSystem.DEAL_CATEGORY).FirstOrDefault();
                // The property is compared as the text "true" and defaults to null when absent.
                // The final "== true" turns a missing offer into a failed check.
                Expect(deal?.GetGeneratedShopItems().Any(i => i.properties?.GetValue<string?>(AircraftDealSystem.PROPERTY_SHOW_INTERSTITIAL, null) == "true") == true, "no visible aircraft deal is active");
            });
            script.Tap("the deal interstitial's Close button", () => NamedButton("Close"));
            // Waits for the popup to go and for the button to appear, since the button is the next
            // thing tapped.
            script.Until("the main screen's deal button", () => !Spawned(UIConstants.popup_shop_interstitial_aircraft_deal) && NamedButton("Aircraft Deal Button") is not null, 40);
            script.Shot("aircraft-routes-deal-2-main.png");
            script.At(() =>
            {
                Expect(!Spawned(UIConstants.popup_shop_interstitial_aircraft_deal), "the deal interstitial did not close");
                Expect(Find<AircraftDealButton>()?.root is { ActiveInHierarchy: true }, "the main screen shows no aircraft deal button after the interstitial");
            });

            // The deal stays within reach: the main screen's deal button opens it again.
            script.Tap("the Aircraft Deal Button", () => NamedButton("Aircraft Deal Button"));
            script.Until("the reopened deal popup", () => Spawned(UIConstants.popup_shop_interstitial_aircraft_deal) && NamedButton("Close") is not null, 40);
            script.Shot("aircraft-routes-deal-3-reopened.png");
            script.At(() => Expect(Spawned(UIConstants.popup_shop_interstitial_aircraft_deal), "the main screen's deal button opened no deal popup"));
            script.Tap("the deal popup's Close button", () => NamedButton("Close"));
            script.Step(30);
    });
}
