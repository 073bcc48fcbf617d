/*
 * Plays one session in which an aircraft is bought, ranked up and relieved of its banked stars,
 * then leaves the aircraft screen. The script's callbacks copy ranks, balances and visible screens
 * into locals at the moment they matter, and the assertions compare those locals after Capture.
 * The order is fixed, because each balance is measured against the one read before it. Any error
 * logged from the boot onwards also fails the test.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia;
using Orvia.Desktop.Boot;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using static Window.Tests.SceneQuery;

namespace Window.Tests.Aircraft;

/// <summary>
/// The game as the app starts it, played with taps: the bottom bar's aircraft tab opens the routes, the
/// Island Hopper's buy button buys it and its reveal is continued, its upgrade button opens the preview and
/// its buy button raises the rank; a tap on the card claims the stars banked on it; the main tab closes the routes again.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class AircraftScreenWindowTests
{
    /// <summary>
    /// Split as 255 + 5 frames around the setup, so cash and rank are changed in a loaded game and
    /// have a few frames to take effect before the first tap.
    /// </summary>
    private const int StartFrames = 260;
    private const string Islander = "islander";

    /// <summary>
    /// The name may belong to the button or to its parent. Only active buttons count, and null
    /// tells the caller that there is nothing to tap yet.
    /// </summary>
    private static SceneObject? NamedButton(string name) =>
        EngineObject.FindObjectsOfType<Button>().FirstOrDefault(b => (b.SceneObject.Name == name || b.SceneObject.Parent?.Name == name) && b.SceneObject.ActiveInHierarchy)?.SceneObject;

    private static SceneObject? CollectionClose() => Find<AircraftCollectionPopup>()?.closeButton is { ActiveInHierarchy: true } close ? close : null;

    /// <summary>
    /// Picks the list by ownership: the same aircraft is found with owned false before the purchase
    /// and with true after it. Null when the screen is closed or the entry is not alive.
    /// </summary>
    private static AircraftView? Entry(bool owned) =>
        (owned ? Find<AircraftScreen>()?.entries : Find<AircraftScreen>()?.unownedEntries)?.FirstOrDefault(e => e.IsAlive && e.aircraftID == Islander);

    /// <summary>
    /// Null before the purchase. The readings below turn that into rank -1, which cannot be
    /// mistaken for a new aircraft's rank 0.
    /// </summary>
    private static AircraftController? Owned => GameState.current.currentAirport?.aircrafts.GetGeneratorController(Islander);

    [SkippableFact]
    public void The_island_hopper_is_bought_and_ranked_up_on_the_aircraft_screen()
    {
        using var window = WindowSession.Open("aircraft-screen");
        // Opened before the game starts, so that boot errors reach the final check too.
        using var log = new Engine.Diagnostics.LogCapture();
        var runtime = window.StartGame();

        var script = new TapScript(runtime, new Vector2(270, 20));
        void Step(int frames) => script.Step(frames);
        void Shot(string name) => script.Shot(name);
        void At(Action check) => script.At(check);

        Step(StartFrames - 5);
        At(() =>
        {
            // Cash for the aircraft (50) and its second rank (1,500), and the airport rank the second rank asks for.
            GameState.current.AddCurrency(AirportCurrency.cash, 2000);
            var airport = GameState.current.currentAirport!;
            // Raises the rank to 1 only if it is lower. The message must follow, because setting
            // the field alone does not notify the screens that listen for a new rank.
            airport.rank = Math.Max(airport.rank, 1);
            Messenger.Dispatch(AirportController.MESSAGE_AIRPORT_RANK_INCREASED, new SmartDictionary { [AirportController.PARAM_REWARDS] = new List<Awardable>() });
        });
        Step(5);

        script.Tap("the Aircraft Tab", () => NamedButton("Aircraft Tab"));
        script.Until("the aircraft screen", () => Find<AircraftScreen>() is not null, 30);
        Shot("aircraft-1-screen.png");
        string? screen = null;
        var offered = false;
        At(() =>
        {
            // Keeps the name of the type actually spawned, so a failure can show what opened
            // instead; null means nothing did.
            screen = Vantor.UISystem.instance?.GetEntityByID(UIConstants.screen_aircraft)?.entity?.GetType().Name;
            offered = Entry(owned: false) is not null;
        });

        double cashBefore = 0;
        // The later comparisons are exact: from 2,000 the cash must read 1,950 after the purchase
        // and 450 after the upgrade. A step added in between that earns or spends cash would break
        // them.
        At(() => cashBefore = GameState.current.GetCurrency(AirportCurrency.cash));
        script.Tap("the Island Hopper's buy button", () => Entry(owned: false)?.buyButton?.SceneObject);
        // A fixed wait to picture the reveal under way; the condition after it then waits for the
        // reveal to finish.
        Step(20);
        Shot("aircraft-2-unlocked-reveal.png");
        script.Until("the Island Hopper's reveal", () => Find<AircraftUnlockedPopup>() is { revealed: true }, 60);
        Shot("aircraft-3-unlocked.png");
        var revealed = false;
        var boughtRank = -1;
        double cashAfterBuy = 0;
        At(() =>
        {
            revealed = Find<AircraftUnlockedPopup>() is { revealed: true };
            // A bought aircraft starts at rank 0, so -1 here means that no purchase took place.
            boughtRank = Owned?.rank ?? -1;
            cashAfterBuy = GameState.current.GetCurrency(AirportCurrency.cash);
        });
        script.Tap("the reveal's continue button", () => Find<AircraftUnlockedPopup>()?.continueButton);
        // Closing the reveal opens the collection on the new aircraft; its close button puts it away.
        script.Until("the aircraft collection", () => Find<AircraftUnlockedPopup>() is null && CollectionClose() is not null, 40);
        script.Tap("the collection's close button", CollectionClose);
        script.Until("the owned Island Hopper's card", () => Find<AircraftCollectionPopup>() is null && Entry(owned: true) is not null, 30);
        Shot("aircraft-4-owned.png");

        var ownedCard = false;
        At(() => ownedCard = Entry(owned: true) is not null);
        script.Tap("the Island Hopper's upgrade button", () => Entry(owned: true)?.upgradeButton?.SceneObject);
        script.Until("the upgrade preview", () => Find<AircraftUpgradePreviewPopup>()?.buyButton is { SceneObject.ActiveInHierarchy: true }, 30);
        Shot("aircraft-5-upgrade-preview.png");
        string? preview = null;
        At(() => preview = Vantor.UISystem.instance?.GetEntityByID(UIConstants.popup_aircraft_upgrade_preview)?.entity?.GetType().Name);
        script.Tap("the preview's buy button", () => Find<AircraftUpgradePreviewPopup>()?.buyButton?.SceneObject);
        Step(40);
        Shot("aircraft-6-upgraded.png");
        // The rank's celebration closes by itself behind its fade; the collection the upgrade opened under the
        // preview is put away with its close button.
        script.Until("the collection after the rank's celebration", () => Find<AircraftUpgradePopup>() is null && CollectionClose() is not null, 620);
        script.Tap("the collection's close button", CollectionClose);
        script.Until("the aircraft screen without the collection", () => Find<AircraftCollectionPopup>() is null, 30);
        var upgradedRank = -1;
        double cashAfterUpgrade = 0;
        At(() =>
        {
            upgradedRank = Owned?.rank ?? -1;
            cashAfterUpgrade = GameState.current.GetCurrency(AirportCurrency.cash);
        });

        // Stars banked on the aircraft: a tap on its card flies them to the wallet, which is paid on arrival.
        double starsBefore = 0, starsAfter = 0, bankAfterTap = -1;
        At(() =>
        {
            // Sets the bank directly instead of waiting for the route to earn. The wallet is read
            // in the same callback, so the gain is measured from this point.
            Owned!.cachedCurrency = 2;
            starsBefore = GameState.current.GetCurrency(AirportCurrency.upgrade);
        });
        Step(10);
        Shot("aircraft-7-stars-banked.png");
        // Aims at the route's name, away from the upgrade button, which would open the preview
        // instead.
        script.Tap("the Island Hopper's card", () => Entry(owned: true)?.routeNameLabel?.SceneObject);
        // Read straight after the tap, because the bank must be empty at once while the wallet
        // fills later.
        At(() => bankAfterTap = Owned?.cachedCurrency ?? -1);
        script.Until("the card's stars in the wallet", () => GameState.current.GetCurrency(AirportCurrency.upgrade) >= starsBefore + 2, 150);
        At(() => starsAfter = GameState.current.GetCurrency(AirportCurrency.upgrade));

        script.Tap("the Main Tab", () => NamedButton("Main Tab"));
        script.Until("the main screen without the aircraft screen", () => Vantor.UISystem.instance?.GetEntityByID(UIConstants.screen_aircraft) is null, 30);
        Shot("aircraft-8-back-to-main.png");
        var closed = false;
        At(() => closed = Vantor.UISystem.instance?.GetEntityByID(UIConstants.screen_aircraft) is null);
        Step(5);

        // Has to come before the assertions, which read the locals that the script's callbacks
        // fill.
        script.Capture(window);

        var errors = string.Join(" | ", log.Sink.Lines.Where(l => l.Level >= Engine.Diagnostics.LogLevel.Error).Select(l => l.Message).Take(12));
        // The assertions follow the order of play, so the first to fail names the earliest broken
        // step. Most carry the logged errors as a hint to the cause.
        Assert.True(screen == nameof(AircraftScreen), $"the aircraft tab opened no aircraft screen ({screen}); {errors}");
        Assert.True(offered, $"the Island Hopper is not on offer; {errors}");
        Assert.True(boughtRank == 0 && cashAfterBuy == cashBefore - 50, $"the buy button did not buy the Island Hopper (rank {boughtRank}, cash {cashBefore} → {cashAfterBuy}); {errors}");
        Assert.True(revealed, "the new aircraft's reveal did not show");
        Assert.True(ownedCard, "the bought Island Hopper has no owned card");
        Assert.True(preview == nameof(AircraftUpgradePreviewPopup), $"the upgrade button opened no preview ({preview}); {errors}");
        Assert.True(upgradedRank == 1 && cashAfterUpgrade == cashAfterBuy - 1500, $"the preview's buy button did not rank the Island Hopper up (rank {upgradedRank}, cash {cashAfterBuy} → {cashAfterUpgrade}); {errors}");
        // The bank must be exactly 0, but the wallet only at least 2 higher, so stars from another
        // source do not fail it.
        Assert.True(bankAfterTap == 0 && starsAfter >= starsBefore + 2, $"the tap on the card did not claim the banked stars (bank {bankAfterTap}, stars {starsBefore} → {starsAfter}); {errors}");
        Assert.True(closed, "the main tab did not close the aircraft screen");
        // Comes last so that a more specific failure is reported first; a logged error fails the
        // test even when every step worked.
        Assert.True(errors.Length == 0, errors);
    }
}
