using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using Presentation = Orvia.Frontend.AircraftSlideUpOverlay.Presentation;
using static Window.Tests.SceneQuery;

namespace Window.Tests.Aircraft;

/// <summary>
/// The hangar played with taps and the Escape key: its tab on the aircraft screen, its cards sorted by number
/// and by route, a locked card's slide-up in each state the home airport reaches, an owned card's details, and
/// the collection from the routes; Escape closes each.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class HangarWindowTests
{
    private const string Islander = "islander";

    private static Button? ButtonNamed(string name) =>
        EngineObject.FindObjectsOfType<Button>().FirstOrDefault(b => (b.SceneObject.Name == name || b.SceneObject.Parent?.Name == name) && b.SceneObject.ActiveInHierarchy);

    private static HangarCollectionView? Hangar => Find<HangarCollectionView>();

    private static HangarCollectionEntryView? Card(string aircraftID, int rank, bool premium) =>
        Hangar?.entryViews.FirstOrDefault(e => e.aircraftModel?.id == aircraftID && e.variantModel.rank == rank && e.variantModel.isPremium == premium);

    private static AircraftSlideUpOverlay? SlideUp => Find<AircraftSlideUpOverlay>();

    private static bool Spawned(string id) => Vantor.UISystem.instance?.GetEntityByID(id) is not null;

    /// <summary>Turns the mouse wheel over the hangar's list: towards its end (positive) or its start, and lets it settle.</summary>
    private static void ScrollList(TapScript script, int notches)
    {
        if (notches == 0) return;
        script.Scroll(() => new Vector2(270, 600), new Vector2(0, -notches));
        script.Step(30);
    }

    [SkippableFact]
    public void The_hangar_sorts_its_cards_slides_up_how_to_get_a_locked_one_and_escape_closes_each()
    {
        using var window = WindowSession.Open("hangar");
        using var keyboard = X11Keyboard.TryOpen();
        Skip.If(keyboard is null, "No X display with the XTest extension.");
        using var log = new Engine.Diagnostics.LogCapture();
        var script = new TapScript(window.StartGame(), new Vector2(270, 20));
        var targets = new TapTargets();
        var failures = new List<string>();
        var escapes = new List<int>();
        void Expect(bool holds, string what)
        {
            if (!holds) failures.Add(what);
        }
        void Escape(int settle)
        {
            escapes.Add(script.frame + 1);
            script.Step(settle);
        }

        script.Step(255);
        script.At(() =>
        {
            var airport = GameState.current.currentAirport!;
            GameState.current.AddCurrency(AirportCurrency.cash, 100);
            Expect(airport.OpenAircraft(airport.model!.aircraftModels!.First(a => a.id == Islander)), "the Island Hopper could not be bought");
        });
        script.Step(5);

        // The aircraft screen opens on its routes; the hangar tab builds its cards over a few frames.
        script.Tap(() => targets.Centre(ButtonNamed("Aircraft Tab")?.SceneObject, "the Aircraft tab"));
        script.Step(40);
        script.At(() => Expect(Hangar is { isInstantiating: true, entryViews.Count: 0 }, "the hangar made its cards before its tab was asked for"));
        script.Tap(() => targets.Centre(ButtonNamed(AircraftScreenTemplate.HangarTabName)?.SceneObject, "the Hangar tab"));
        script.Step(40);
        script.Shot("hangar-1-by-number.png");
        script.At(() =>
        {
            var shown = HangarCollectionView.GetAircraftToShow().Count();
            Expect(Hangar is { isInstantiating: false } h && h.entryViews.Count == shown && shown > 0, "the hangar does not hold a card for every variant to show");
            Expect(Hangar?.entryViews.FirstOrDefault()?.numberLabel?.Text == "001", "the first card is not numbered 001");
            Expect(Card(Islander, 0, false) is { isOwned: true } && Card(Islander, 1, false) is { isOwned: false }, "the cards do not follow what the player owns");
            Expect(Hangar?.ownedLabel?.Text?.StartsWith("1/", StringComparison.Ordinal) == true, "the owned count is not 1 of all");
        });

        // By route: each route under its own header.
        script.Tap(() => targets.Centre(ButtonNamed(HangarTemplate.SortButtonName)?.SceneObject, "the sorting button"));
        script.Step(20);
        script.Shot("hangar-2-by-route.png");
        script.At(() =>
        {
            Expect(Hangar is { sorting: HangarCollectionView.Sorting.route, routeViews.Count: > 1 }, "sorting by route made no route headers");
            Expect(Card(Islander, 0, false)?.SceneObject.Parent == Hangar?.routeViews.FirstOrDefault()?.aircraftContainer?.SceneObject, "the Island Hopper's card is not under its route");
        });
        script.Tap(() => targets.Centre(ButtonNamed(HangarTemplate.SortButtonName)?.SceneObject, "the sorting button"));
        script.Step(20);
        script.At(() => Expect(Hangar is { sorting: HangarCollectionView.Sorting.number, routeViews.Count: 0 }, "sorting by number kept route headers"));

        // A locked card in each state the home airport reaches: its slide-up, then Escape.
        // The last one lies at the end of the list, dragged up to.
        (string aircraft, int rank, bool premium, Presentation state, string shot, int drag)[] locked =
        [
            (Islander, 2, false, Presentation.lockedByPreviousAircraft, "hangar-3-slideup-previous.png", 0),
            ("commuter", 0, false, Presentation.lockedByRequirements, "hangar-4-slideup-requirements.png", 0),
            ("seaplane", 1, true, Presentation.unknown, "hangar-5-slideup-unknown.png", 40),
        ];
        foreach (var (aircraft, rank, premium, state, shot, drag) in locked)
        {
            ScrollList(script, drag);
            script.Tap(() => targets.Centre(Card(aircraft, rank, premium)?.SceneObject, $"the card of {aircraft} rank {rank}{(premium ? " premium" : "")}"));
            script.Step(40);
            script.Shot(shot);
            script.At(() =>
            {
                Expect(SlideUp?.presentation == state, $"{aircraft} rank {rank} slid up as {SlideUp?.presentation}, not {state}");
                // The bottom of a locked slide-up is its resting button, saying what stands in the way.
                Expect(SlideUp is { lockedButton.SceneObject.ActiveInHierarchy: true, lockedCtaLabel.Text.Length: > 0 }, $"the locked slide-up of {aircraft} left its bottom empty");
            });
            Escape(40);
            script.At(() => Expect(!Spawned(UIConstants.overlay_aircraft_slideup), $"Escape did not close the slide-up of {aircraft}"));
        }

        // A buyable one: the commuter once its airport rank is reached; its slide-up offers to buy it.
        script.At(() => GameState.current.currentAirport!.model!.aircraftModels!.First(a => a.id == "commuter").ranks[0].conditions = ConditionGroup.ConstructEmptyConditionGroup(true));
        ScrollList(script, -40);
        script.Tap(() => targets.Centre(Card("commuter", 0, false)?.SceneObject, "the commuter's card"));
        script.Step(40);
        script.Shot("hangar-6-slideup-buyable.png");
        script.At(() => Expect(SlideUp is { presentation: Presentation.regularBuyable, acquireButton.Interactable: false }, "the commuter, its price not in the wallet, is not offered with a resting button"));
        // With its price in the wallet the button wakes; buying reveals it with its crew, then its collection.
        script.At(() => GameState.current.AddCurrency(AirportCurrency.cash, 10000));
        script.Step(5);
        script.Tap(() => targets.Centre(SlideUp?.acquireButton?.SceneObject, "the slide-up's buy button"));
        script.Step(120);
        script.Shot("hangar-7-unlocked-crew.png");
        script.At(() =>
        {
            Expect(GameState.current.currentAirport?.aircrafts.GetGeneratorController("commuter") is not null, "the slide-up's buy button did not buy the commuter");
            Expect(Find<AircraftUnlockedPopup>()?.newCrewGrid?.GetComponentsInChildren<RankUpNewStaffView>().Count() == 1, "the commuter's reveal dealt no crew card");
            var crewCard = Find<AircraftUnlockedPopup>()?.newCrewGrid?.GetComponentsInChildren<RankUpNewStaffView>().FirstOrDefault();
            Expect(crewCard?.generatorIcon is { nameLabel.Text.Length: > 0 } icon && icon.SceneObject.ActiveInHierarchy, "the commuter's new crew card does not say what the member crews");
        });
        script.Tap(() => targets.Centre(Find<AircraftUnlockedPopup>()?.continueButton, "the unlocked popup's continue button"));
        script.Step(80);
        script.At(() => Expect(Spawned(UIConstants.popup_aircraft_collection), "closing the reveal opened no collection"));
        Escape(60);
        script.At(() =>
        {
            Expect(!Spawned(UIConstants.popup_aircraft_collection), "Escape did not close the collection");
            Expect(Card("commuter", 0, false)?.isOwned == true, "the commuter's card did not turn owned");
        });

        // An owned card opens its details; Escape closes them.
        script.Tap(() => targets.Centre(Card(Islander, 0, false)?.SceneObject, "the owned Island Hopper's card"));
        script.Step(40);
        script.Shot("hangar-8-details.png");
        script.At(() => Expect(Find<AircraftPopup>() is { isPreview: false }, "the owned card opened no details"));
        Escape(40);
        script.At(() => Expect(!Spawned(UIConstants.popup_aircraft_popup), "Escape did not close the details"));

        // Back on the routes, the route opens the collection; Escape closes it.
        script.Tap(() => targets.Centre(ButtonNamed(AircraftScreenTemplate.RoutesTabName)?.SceneObject, "the Routes tab"));
        script.Step(20);
        script.Shot("hangar-9-routes.png");
        // Its stars left unbanked, a tap on the route opens the collection rather than claiming them.
        script.At(() => GameState.current.currentAirport!.aircrafts.GetGeneratorController(Islander)!.cachedCurrency = 0);
        script.Tap(() => targets.Centre(Find<AircraftScreen>()?.entries.FirstOrDefault(e => e.IsAlive && e.aircraftID == Islander)?.routeNameLabel?.SceneObject, "the Island Hopper's route"));
        script.Step(60);
        script.At(() => Expect(Spawned(UIConstants.popup_aircraft_collection), "the route opened no collection"));
        Escape(60);
        script.Shot("hangar-10-escaped.png");
        script.At(() => Expect(!Spawned(UIConstants.popup_aircraft_collection) && Find<AircraftScreen>() is not null, "Escape did not close the collection back to the routes"));

        Exception? broken = null;
        try
        {
            script.Capture(window, pointer => new EscapeKeyScript(pointer, keyboard!, [.. escapes]));
        }
        catch (Exception e)
        {
            broken = e;
        }
        var errors = string.Join(" | ", log.Sink.Lines.Where(l => l.Level >= Engine.Diagnostics.LogLevel.Error).Select(l => l.Message).Take(12));
        Assert.True(broken is null, $"{broken?.Message}; {string.Join("; ", failures)}; {errors}");
        targets.AssertNothingMissing();
        Assert.True(failures.Count == 0 && errors.Length == 0, string.Join("; ", failures) + "; " + errors);
    }
}
