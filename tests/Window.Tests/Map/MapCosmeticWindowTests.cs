using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Desktop.Boot;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using static Window.Tests.Map.MapTaps;

namespace Window.Tests.Map;

/// <summary>
/// The game as the app starts it, cosmetics played on the map with the mouse: the observation deck is bought
/// for diamonds after the second question; the fountain departs, comes back wanting fuel, is refuelled with the
/// rewarded video and is ready to depart again; a tap on the placed flowerbeds shows what their next rank needs.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class MapCosmeticWindowTests
{
    private const int StartFrames = 260;
    private const string Deck = "observation_deck@1_regional";
    private const string Fountain = "fountain@1_regional";
    private const string Flowerbeds = "flowerbeds@1_regional";

    private static T? Find<T>() where T : Component => EngineObject.FindFirstObjectOfType<T>();

    private static TerminalMap Map => Find<MapScreen>()!.terminalMap!;

    private static CosmeticMapController Cosmetic(string id) => (CosmeticMapController)Map.GetCosmeticById(id)!;

    /// <summary>Scrolls the map to the item as the map screen centres a tapped one (a player would drag it there).</summary>
    private static void Centre(string id) => Find<MapScreen>()!.CentreOn(Cosmetic(id).view!.SceneObject.RequireRectTransform());

    /// <summary>The item's arrow icon while it shows (it stands clear of other items' art), else its art.</summary>
    private static Vector2 ItemCentre(string id)
    {
        var view = Cosmetic(id).view!;
        if (view.ArrowIcon is { } icon && icon.SceneObject.ActiveInHierarchy) return icon.SceneObject.RequireRectTransform().WorldRect.Center;
        return (view.GetMainImageRectransform() ?? view.SceneObject.RequireRectTransform()).WorldRect.Center;
    }

    private static Vector2 ButtonCentre(string name) =>
        EngineObject.FindObjectsOfType<Engine.UI.Widgets.Button>().Last(b => b.SceneObject.Name == name && b.SceneObject.ActiveInHierarchy).SceneObject.RequireRectTransform().WorldRect.Center;

    private static Vector2 AdButtonCentre() => Find<MapSlidePopup>()!.showAddButtonContainer!.RequireRectTransform().WorldRect.Center;

    private static Vector2 CloseCentre() => ButtonCentre("Close");

    private static Vector2 FilterCentre() =>
        Find<MapScreenToggleButton>() is { showFacilities: true } filter ? filter.SceneObject.RequireRectTransform().WorldRect.Center
        : throw new Xunit.Sdk.XunitException("no filter switch in facility mode on the map");

    [SkippableFact]
    public void A_cosmetic_rank_is_bought_for_diamonds_a_resettable_one_departs_and_is_refuelled_by_video_and_a_placed_one_shows_its_next_rank()
    {
        using var window = WindowSession.Open("map-cosmetic");
        using var log = new Engine.Diagnostics.LogCapture();
        var runtime = window.StartGame();

        var checks = new Dictionary<int, Action>();
        var frame = 0;
        var fixedRunner = new FixedDeltaRunner(runtime, 1.0 / 60, f =>
        {
            frame = f;
            if (checks.TryGetValue(f, out var check)) check();
        });
        var pointer = new ScriptedPointer(fixedRunner, new Vector2(270, 300));
        var shots = new Dictionary<int, string>();
        var at = StartFrames;
        void Step(int wait, string? shot = null)
        {
            at += wait;
            if (shot is not null) shots[at] = shot;
        }

        // Brings the item into view a few frames before it is tapped.
        void Visit(string id)
        {
            checks[at + 1] = () => Centre(id);
            pointer.Wait(6);
            at += 6;
        }

        // A rich player far up the ranks, with the cosmetics' locks open (the deck, both fountain shows, the flowerbeds' first rank).
        checks[StartFrames - 5] = () =>
        {
            GameState.current.AddCurrency(AirportCurrency.cash, 1e12);
            GameState.current.wallet.Change("diamonds", 100);
            // The desks run by themselves, so prices counted in seconds of production are above 0.
            var desks = GameState.current.currentAirport!.GetFacilityController("checkin@1_regional")!;
            desks.isAutomated = desks.isRunning = true;
            foreach (var content in new[] { "observation_deck_0", "fountain_0", "fountain_1", "flowerbeds_0" })
                LockedContentSystem.instance!.UnlockContent("1_regional/cosmetics/" + content);
        };
        double diamondsBefore = 0;
        checks[StartFrames] = () => diamondsBefore = GameState.current.wallet["diamonds"];

        pointer.Wait(StartFrames).Tap(() => BottomBarTabs.Centre("Map Tab")).Wait(40);
        Step(40, "map-cosmetic-1-map.png");
        // A rich player's map starts on the facilities' markers: the switch brings the cosmetics' up.
        pointer.Tap(FilterCentre).Wait(10);
        Step(10);
        Visit(Deck);
        pointer.Tap(() => ItemCentre(Deck)).Wait(40);
        Step(40, "map-cosmetic-2-deck-popup.png");
        var deckPopup = at;
        pointer.Tap(BuyButtonCentre).Wait(30);
        Step(30, "map-cosmetic-3-diamond-question.png");
        var question = at;
        pointer.Tap(() => ButtonCentre("Yes")).Wait(60);
        Step(60, "map-cosmetic-4-deck-bought.png");
        var deckBought = at;

        Visit(Fountain);
        pointer.Tap(() => ItemCentre(Fountain)).Wait(40);
        Step(40, "map-cosmetic-5-fountain-depart-popup.png");
        pointer.Tap(BuyButtonCentre).Wait(60);
        Step(60, "map-cosmetic-6-fountain-departing.png");
        pointer.Wait(200);
        Step(200, "map-cosmetic-7-fountain-wants-fuel.png");
        var wantsFuel = at;
        Visit(Fountain);
        pointer.Tap(() => ItemCentre(Fountain)).Wait(40);
        Step(40, "map-cosmetic-8-refuel-popup.png");
        pointer.Tap(AdButtonCentre).Wait(120);
        Step(120, "map-cosmetic-9-video-playing.png");
        pointer.Wait(280);
        Step(280, "map-cosmetic-10-refuelled.png");
        var refuelled = at;
        pointer.Tap(CloseCentre).Wait(40);
        Step(40);

        Visit(Flowerbeds);
        pointer.Tap(() => ItemCentre(Flowerbeds)).Wait(40);
        Step(40);
        // The build's clouds and rays play out before the flowerbeds take taps again.
        pointer.Tap(BuyButtonCentre).Wait(220);
        Step(220);
        Visit(Flowerbeds);
        pointer.Tap(() => ItemCentre(Flowerbeds)).Wait(40);
        Step(40, "map-cosmetic-11-flowerbeds-details.png");
        var details = at;
        pointer.Wait(20);

        string? deckPopupName = null, questionName = null, detailsName = null, refuelPopup = null;
        var deckLevel = -1;
        double diamondsAfter = 0;
        object? fuelState = null;
        bool adButtonShown = false, isAddShowed = false, buyShownAfter = false;
        bool deckShowcased = false, deckBackOnMap = false;
        checks[deckPopup] = () =>
        {
            deckPopupName = Vantor.UISystem.instance?.GetEntityByID(UIConstants.popup_map_upgrade)?.entity?.GetType().Name;
            deckShowcased = Find<MapSlidePopup>() is { showcaseLayer: { } layer, stencil: { } stencil }
                && Cosmetic(Deck).view!.SceneObject.Parent == layer.SceneObject && stencil.SceneObject.ActiveInHierarchy;
        };
        checks[question] = () => questionName = Vantor.UISystem.instance?.GetEntityByID(UIConstants.popup_simple_yes_no)?.id?.originalString;
        checks[deckBought] = () =>
        {
            deckLevel = Cosmetic(Deck).CurrentLevel;
            deckBackOnMap = !Vantor.UI.ShowcaseLayer.IsShowcased(Cosmetic(Deck).view!.SceneObject) && Cosmetic(Deck).view!.SceneObject.GetComponentInParent<TerminalMap>() is not null;
            diamondsAfter = GameState.current.wallet["diamonds"];
        };
        checks[wantsFuel] = () => fuelState = Cosmetic(Fountain).GetFSM().GetCurrentState();
        checks[wantsFuel + 40] = () =>
        {
            refuelPopup = Find<MapSlidePopup>()?.cosmeticTextDescription?.Text;
            adButtonShown = Find<MapSlidePopup>()?.showAddButtonContainer?.ActiveSelf == true;
        };
        checks[refuelled] = () =>
        {
            isAddShowed = ((CosmeticMapControllerVariant)Cosmetic(Fountain))._isAddShowed;
            buyShownAfter = Find<MapSlidePopup>()?.positiveButtonContainer?.ActiveSelf == true;
        };
        checks[details] = () => detailsName = Vantor.UISystem.instance?.GetEntityByID(UIConstants.popup_cosmetic_detail)?.entity?.GetType().Name;

        window.CaptureFrames(shots, pointer, at + 20);

        var errors = string.Join(" | ", log.Sink.Lines.Where(l => l.Level >= Engine.Diagnostics.LogLevel.Warning && !l.Message.Contains("position for item")).Select(l => l.Message).Take(12));
        Assert.True(deckPopupName == nameof(MapSlidePopup), $"the tap on the observation deck opened no slide popup ({deckPopupName}); {errors}");
        Assert.True(deckShowcased, $"the open popup did not lift the deck above its shade; {errors}");
        Assert.True(deckBackOnMap, $"the deck was not put back on the map when its popup closed; {errors}");
        Assert.True(questionName == UIConstants.popup_simple_yes_no, $"buying for diamonds asked no question; {errors}");
        Assert.True(deckLevel == 1 && diamondsAfter == diamondsBefore - 30, $"the deck was not bought for 30 diamonds (level {deckLevel}, {diamondsBefore} → {diamondsAfter}); {errors}");
        Assert.True(fuelState is CosmeticVariantIdleAddState, $"the fountain did not come back wanting fuel ({fuelState?.GetType().Name}); {errors}");
        Assert.True(adButtonShown, $"the refuel popup showed no video button ({refuelPopup}); {errors}");
        Assert.True(isAddShowed && buyShownAfter, $"the video did not refuel the fountain (refuelled {isAddShowed}, buy shown {buyShownAfter}); {errors}");
        Assert.True(detailsName == nameof(MapCosmeticDetailsPopUp), $"the tap on the placed flowerbeds showed no details ({detailsName}); {errors}");
    }
}
