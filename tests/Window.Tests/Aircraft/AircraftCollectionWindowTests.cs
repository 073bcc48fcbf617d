/*
 * Plays the aircraft collection with taps in two tests: one buys, pages and chooses a primary
 * variant, the other buys a rank from its preview and watches the celebration. Both go through
 * Play, which starts the game, lets the test queue its steps on a TapScript, and then runs them in
 * Capture. Steps look up screens and entries only when they run, since most do not exist while the
 * script is being written. Checks made through Expect are gathered and reported together at the
 * end. Waits are counted in frames, so a changed animation length can call for changed counts.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI.Widgets;
using Orvia;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using static Window.Tests.SceneQuery;

namespace Window.Tests.Aircraft;

/// <summary>
/// The aircraft collection played with taps: buying the Island Hopper opens the collection on it with
/// fireworks; the arrows and a drag page to the unique seaplane and back; a seaplane bought from its slot flies
/// in; an owned variant's details make it the primary one, and the routes then show it.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class AircraftCollectionWindowTests
{
    /// <summary>
    /// Frames given to startup before the first tap. The tests split it into 255 and 5, so that the
    /// money is added shortly before it is needed.
    /// </summary>
    private const int StartFrames = 260;
    private const string Islander = "islander";
    private const string Seaplane = "seaplane";

    /// <summary>
    /// Accepts the name on the button's own object or on its direct parent, and skips inactive
    /// buttons so that a tap goes to something on screen.
    /// </summary>
    private static Button? ButtonNamed(string name) =>
        EngineObject.FindObjectsOfType<Button>().FirstOrDefault(b => (b.SceneObject.Name == name || b.SceneObject.Parent?.Name == name) && b.SceneObject.ActiveInHierarchy);

    /// <summary>
    /// Null while the collection is closed. The checks use null-conditional access, so a closed
    /// collection counts as a failed check and does not stop the script.
    /// </summary>
    private static AircraftCollectionPopup? Collection => Find<AircraftCollectionPopup>();

    /// <summary>
    /// Aircraft, rank and premium flag together pick out a slot, because the normal and premium
    /// variants share an ID and a rank. Ranks count from zero. Null means that no page has such a
    /// slot, which one check below relies on.
    /// </summary>
    private static AircraftCollectionEntry? Entry(string aircraftID, int rank, bool premium) =>
        Collection?.pages.SelectMany(p => p.entries).FirstOrDefault(e => e.aircraftModel?.id == aircraftID && e.variantModel.rank == rank && e.variantModel.isPremium == premium);

    /// <summary>
    /// Searches inside one popup only, so that a common name such as "Yes" cannot match a button
    /// elsewhere.
    /// </summary>
    private static SceneObject? PopupButton(string popupID, string name) =>
        Vantor.UISystem.instance?.GetEntityByID(popupID)?.entity?.SceneObject.GetComponentsInChildren<Button>().FirstOrDefault(b => b.SceneObject.Name == name)?.SceneObject;

    /// <summary>
    /// Asks the UI system by entity ID, so it also covers overlays such as the fade that have no
    /// typed lookup here.
    /// </summary>
    private static bool Spawned(string id) => Vantor.UISystem.instance?.GetEntityByID(id) is not null;

    /// <summary>The Aircraft tab, the Island Hopper's buy button, and the continue button of its reveal.</summary>
    private static void BuyIslanderOnTheRoutes(TapScript script, TapTargets targets)
    {
        script.Tap(() => targets.Centre(ButtonNamed("Aircraft Tab")?.SceneObject, "the Aircraft tab"));
        script.Step(30);
        // Entries that are no longer alive are skipped, so the tap cannot aim at a row that has
        // been removed from the screen.
        script.Tap(() => targets.Centre(Find<AircraftScreen>()?.unownedEntries.FirstOrDefault(e => e.IsAlive && e.aircraftID == Islander)?.buyButton?.SceneObject, "the Island Hopper's buy button"));
        // The reveal needs time to appear before its continue button can be found and tapped.
        script.Step(80);
        script.Tap(() => targets.Centre(Find<AircraftUnlockedPopup>()?.continueButton, "the unlocked popup's continue button"));
    }

    /// <summary>
    /// Runs one scripted session. The callback only queues steps; they are played by Capture, after
    /// it has returned. Its third argument records a failed check with its message and does not
    /// throw, so one run reports every broken expectation and the later screenshots are still
    /// taken.
    /// </summary>
    private static void Play(string session, Action<TapScript, TapTargets, Action<bool, string>> steps)
    {
        using var window = WindowSession.Open(session);
        // Opened before the game starts, so errors logged during startup are captured too.
        using var log = new Engine.Diagnostics.LogCapture();
        var script = new TapScript(window.StartGame(), new Vector2(270, 20));
        var targets = new TapTargets();
        var failures = new List<string>();
        steps(script, targets, (holds, what) =>
        {
            if (!holds) failures.Add(what);
        });
        script.Capture(window);
        // Comes before the failure list: when a tap had no target, the failed checks after it are
        // often just its consequences.
        targets.AssertNothingMissing();
        // Up to 12 error messages are added to the failure text to help explain it. Logged errors
        // alone do not fail the test.
        var errors = string.Join(" | ", log.Sink.Lines.Where(l => l.Level >= Engine.Diagnostics.LogLevel.Error).Select(l => l.Message).Take(12));
        Assert.True(failures.Count == 0, string.Join("; ", failures) + "; " + errors);
    }

    [SkippableFact]
    public void Buying_paging_flying_in_and_making_primary_in_the_collection() => Play("collection", (script, targets, Expect) =>
    {
        script.Step(StartFrames - 5);
        script.At(() =>
        {
            GameState.current.AddCurrency(AirportCurrency.cash, 100);
            // The diamonds have to cover two purchases, the seaplane and its premium twin.
            GameState.current.wallet.Change(nameof(Currency.diamonds), 2000);
        });
        script.Step(5);

        // Buy the Island Hopper on the routes; closing its reveal opens the collection on it, with fireworks.
        BuyIslanderOnTheRoutes(script, targets);
        script.Step(100);
        script.Shot("collection-1-bought.png");
        script.At(() =>
        {
            // Checked after the reveal was closed by its continue button; nothing else in the
            // script has opened the collection.
            Expect(Collection is { isSetUp: true }, "closing the unlocked popup opened no collection");
            Expect(Collection?.fireworksSpawned > 0, "the collection opened without fireworks");
            Expect(Collection?.pages.Count >= 2, "the collection holds no page for the unique seaplane beside the Island Hopper");
            Expect(Collection?.currentPageIndex == 0 && Collection.pages[0].kind == Islander, "the collection did not open on the Island Hopper");
            // This also holds when no collection is open, a case the first check of this step
            // already reports.
            Expect(Entry(Islander, 0, true) is null, "the premium twin of the rank just bought is shown");
        });

        // The arrow pages to the seaplane, a drag back to the Island Hopper.
        script.Tap(() => targets.Centre(Collection?.nextButton?.SceneObject, "the next-page arrow"));
        script.Step(40);
        script.Shot("collection-2-next-page.png");
        script.At(() => Expect(Collection?.currentPageIndex == 1 && Collection.pages[1].kind == Seaplane, "the arrow did not page to the seaplane"));
        // Drags 300 units to the right over 12 frames, from 150 left of the centre to 150 right of
        // it, which brings back the previous page.
        script.Drag(() => targets.Centre(Collection?.snappingContainer?.SceneObject, "the pages") - new Vector2(150, 0),
            () => targets.Centre(Collection?.snappingContainer?.SceneObject, "the pages") + new Vector2(150, 0), 12);
        script.Step(40);
        script.Shot("collection-3-dragged-back.png");
        script.At(() => Expect(Collection?.currentPageIndex == 0, "dragging the page did not go back to the Island Hopper"));

        // The seaplane bought from its slot: the shop's popup, its price, and the plane flies into the slot.
        script.Tap(() => targets.Centre(Collection?.nextButton?.SceneObject, "the next-page arrow"));
        script.Step(40);
        // Tapping a slot that is not owned opens the shop's confirmation; once it is owned, the
        // same tap opens the details.
        script.Tap(() => targets.Centre(Entry(Seaplane, 0, false)?.SceneObject, "the seaplane's slot"));
        script.Step(40);
        script.Tap(() => targets.Centre(Find<ShopConfirmationPopup>()?.shopItemView?.costView?.SceneObject, "the seaplane popup's price"));
        script.Step(30);
        // Tapping the price does not buy yet: spending diamonds brings up a yes/no question first.
        script.Tap(() => targets.Centre(PopupButton(UIConstants.popup_simple_yes_no, "Yes"), "the diamond question's Yes button"));
        script.Step(20);
        // Looks at the game state before the slot is judged, so a failed purchase is told apart
        // from a missing animation.
        script.At(() => Expect(GameState.current.currentAirport?.aircrafts.GetGeneratorController(Seaplane) is not null, "buying the seaplane from its slot did not give it"));
        script.Step(60);
        // The reward popup is closed from code, not by a tap, and the frames after it leave time
        // for the plane to reach its slot.
        script.At(() => Vantor.UISystem.instance?.DespawnID(UIConstants.popup_reward));
        script.Step(40);
        script.Shot("collection-4-flown-in.png");
        script.At(() =>
        {
            // The slot must have played its fly-in and also count as owned; either alone would not
            // show that the purchase reached the collection.
            Expect(Entry(Seaplane, 0, false) is { flyIns: > 0 } entry && entry.IsOwnedOrPreviouslyOwned(), "the bought seaplane did not fly into its slot");
            Expect(Collection?.fireworksQueued >= 2, "the purchase brought no fireworks");
        });

        // The seaplane's premium twin bought the same way, then made primary from its details.
        script.Tap(() => targets.Centre(Entry(Seaplane, 0, true)?.SceneObject, "the premium seaplane's slot"));
        script.Step(40);
        script.Tap(() => targets.Centre(Find<ShopConfirmationPopup>()?.shopItemView?.costView?.SceneObject, "the premium seaplane popup's price"));
        script.Step(30);
        script.Tap(() => targets.Centre(PopupButton(UIConstants.popup_simple_yes_no, "Yes"), "the diamond question's Yes button"));
        script.Step(60);
        script.At(() => Vantor.UISystem.instance?.DespawnID(UIConstants.popup_reward));
        script.Step(60);
        // The same slot as in the purchase above. It is owned now, so this tap leads to the
        // details and not to the shop.
        script.Tap(() => targets.Centre(Entry(Seaplane, 0, true)?.SceneObject, "the premium seaplane's slot"));
        script.Step(40);
        script.Shot("collection-5-details.png");
        script.At(() =>
        {
            var details = Find<AircraftPopup>();
            // Requires both the premium variant and a popup that is not in preview mode, since the
            // popup can also show a variant as a preview.
            Expect(details is { isPreview: false, variantModel.isPremium: true }, "the owned premium slot opened no details of it");
            Expect(details?.backgroundAircraftIcons.Count > 0, "the details have no background planes");
            // The pattern rejects a missing or empty label and names its text, so that a plain "0"
            // can be refused as well.
            Expect(details?.customerPerCycle?.Text is { Length: > 0 } perHour && perHour != "0", "the details show no customers per hour");
            // Comparing with false and true also fails when the popup is missing, because null
            // equals neither.
            Expect(details?.isPrimaryAircraft == false && details.makePrimaryAircraftButton?.Interactable == true, "the premium seaplane, not flown yet, is offered as primary no more");
        });
        script.Tap(() => targets.Centre(Find<AircraftPopup>()?.makePrimaryAircraftButton?.SceneObject, "the make-primary button"));
        script.Step(20);
        script.Shot("collection-6-primary.png");
        script.At(() =>
        {
            Expect(Find<AircraftPopup>()?.isPrimaryAircraft == true, "the premium seaplane did not become primary");
            // The popup's flag could change alone, so the choice is also read from the aircraft's
            // controller: rank 0, premium.
            Expect(GameState.current.currentAirport?.aircrafts.GetGeneratorController(Seaplane)?.primaryAircraftOverride is { rank: 0, isPremium: true }, "the primary choice was not kept on the aircraft");
        });
        // The details lie over the collection, so they are closed first and the collection's own
        // button is tapped after that.
        script.Tap(() => targets.Centre(Find<AircraftPopup>()?.SceneObject.GetComponentsInChildren<Button>().FirstOrDefault(b => b.SceneObject.Name == "Close Button")?.SceneObject, "the details' close button"));
        script.Step(30);
        script.Tap(() => targets.Centre(Collection?.closeButton, "the collection's close button"));
        script.Step(60);
        script.Shot("collection-7-routes.png");
        script.At(() =>
        {
            Expect(!Spawned(UIConstants.popup_aircraft_popup) && !Spawned(UIConstants.popup_aircraft_collection), "the details or the collection did not close");
            // Returns to the routes screen to see that the choice made in the collection reached
            // the row there.
            var entry = Find<AircraftScreen>()?.entries.FirstOrDefault(e => e.IsAlive && e.aircraftID == Seaplane);
            Expect(entry?.variantModel.isPremium == true, "the routes do not show the seaplane's primary premium variant");
        });
    });

    /// <summary>
    /// Takes the Island Hopper from purchase to its second rank. The airport's rank is raised in
    /// code, the route is tapped to reach the preview, and the celebration is then left to run
    /// without further taps.
    /// </summary>
    [SkippableFact]
    public void A_rank_is_previewed_from_its_route_bought_and_celebrated_behind_the_fade() => Play("collection-upgrade", (script, targets, Expect) =>
    {
        script.Step(StartFrames - 5);
        // Has to pay for the aircraft and later for its second rank, hence far more than the 100
        // of the other test.
        script.At(() => GameState.current.AddCurrency(AirportCurrency.cash, 3000));
        script.Step(5);

        BuyIslanderOnTheRoutes(script, targets);
        script.Step(60);
        // Buying opens the collection by itself, so it is closed here; otherwise the later check
        // that the route opens it would prove nothing.
        script.Tap(() => targets.Centre(Collection?.closeButton, "the collection's close button"));
        script.Step(30);

        // The airport reaches the rank the Island Hopper's second rank asks for; its stars are left unbanked,
        // so a tap on the route opens the collection with the rank's preview over it.
        script.At(() =>
        {
            var airport = GameState.current.currentAirport!;
            // Set by hand so that the airport can rank up without the progress being played.
            airport.canAdvanceRank = true;
            airport.RankUp();
        });
        script.Step(30);
        // Cleared right before the tap, so that whatever the route gathered during the 30 frames
        // since the rank-up is gone.
        script.At(() => GameState.current.currentAirport!.aircrafts.GetGeneratorController(Islander)!.cachedCurrency = 0);
        // Aims at the route's name label, away from the row's other controls.
        script.Tap(() => targets.Centre(Find<AircraftScreen>()?.entries.FirstOrDefault(e => e.IsAlive && e.aircraftID == Islander)?.routeNameLabel?.SceneObject, "the Island Hopper's route"));
        script.Step(40);
        script.Shot("collection-8-upgrade-preview.png");
        script.At(() =>
        {
            Expect(Spawned(UIConstants.popup_aircraft_collection), "the route opened no collection");
            Expect(Find<AircraftUpgradePreviewPopup>()?.buyButton?.Interactable == true, "the rank's preview is not there to buy");
        });
        script.Tap(() => targets.Centre(Find<AircraftUpgradePreviewPopup>()?.buyButton?.SceneObject, "the preview's buy button"));
        script.Step(20);
        script.At(() =>
        {
            // Ranks count from zero: the aircraft was bought at rank 0, so its second rank is 1.
            Expect(GameState.current.currentAirport?.aircrafts.GetGeneratorController(Islander)?.rank == 1, "buying the preview did not raise the rank");
            // Read 20 frames after the purchase, when the popup and the fade must both be present
            // already.
            Expect(Find<AircraftUpgradePopup>() is not null && Spawned(UIConstants.overlay_fade_in_out), "the rank bought brought no celebration behind the fade");
        });
        // Together with the 20 frames before, the celebration is judged 210 frames after the tap,
        // once its animation should have played.
        script.Step(190);
        script.Shot("collection-9-celebration.png");
        script.At(() =>
        {
            var celebration = Find<AircraftUpgradePopup>();
            // One page, because a single route was upgraded, and at least two counted items for
            // what the rank added.
            Expect(celebration is { animPlayed: true } && celebration.pages.Count == 1 && celebration.count >= 2, "the celebration did not show the route's page and what the rank added");
            Expect(celebration?.pair.entry?.aircraftPortrait is { ActiveInHierarchy: true }, "the new rank's plane did not arrive");
        });
        script.Step(480);
        script.Shot("collection-10-after-celebration.png");
        // No tap is sent after the purchase, so the popup and the fade can be gone only if they
        // closed themselves within the 480 frames.
        script.At(() => Expect(!Spawned(UIConstants.popup_aircraft_upgrade_popup) && !Spawned(UIConstants.overlay_fade_in_out), "the celebration and its fade did not go by themselves"));
    });
}
