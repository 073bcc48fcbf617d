using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using static Window.Tests.Map.MapTaps;
using static Window.Tests.SceneQuery;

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

    private static TerminalMap? Map => Find<MapScreen>()?.terminalMap;

    private static CosmeticMapController Cosmetic(string id) => (CosmeticMapController)Map!.GetCosmeticById(id)!;

    /// <summary>Scrolls the map to the item as the map screen centres a tapped one (a player would drag it there).</summary>
    private static void Centre(string id) => Find<MapScreen>()!.CentreOn(Cosmetic(id).view!.SceneObject.RequireRectTransform());

    /// <summary>The item's arrow icon while it shows (it stands clear of other items' art), else its art; none while the map does not show it.</summary>
    private static SceneObject? ItemArt(string id)
    {
        if (Map?.GetCosmeticById(id) is not CosmeticMapController { view: { } view }) return null;
        if (view.ArrowIcon is { } icon && icon.SceneObject.ActiveInHierarchy) return icon.SceneObject;
        return view.GetMainImageRectransform()?.SceneObject ?? view.SceneObject;
    }

    /// <summary>The topmost shown button of the name: the question's or popup's over the map's own.</summary>
    private static SceneObject? ShownButton(string name) =>
        EngineObject.FindObjectsOfType<Engine.UI.Widgets.Button>().LastOrDefault(b => b.SceneObject.Name == name && b.SceneObject.ActiveInHierarchy)?.SceneObject;

    private static SceneObject? FacilityModeFilter() => Find<MapScreenToggleButton>() is { showFacilities: true } filter ? filter.SceneObject : null;

    [SkippableFact]
    public void A_cosmetic_rank_is_bought_for_diamonds_a_resettable_one_departs_and_is_refuelled_by_video_and_a_placed_one_shows_its_next_rank()
    {
        using var window = WindowSession.Open("map-cosmetic");
        using var log = new Engine.Diagnostics.LogCapture();
        var runtime = window.StartGame();

        var script = new TapScript(runtime, new Vector2(270, 300));
        string? deckPopupName = null, questionName = null, detailsName = null, refuelPopup = null;
        var deckLevel = -1;
        double diamondsBefore = 0, diamondsAfter = 0;
        object? fuelState = null;
        bool adButtonShown = false, isAddShowed = false, buyShownAfter = false;
        bool deckShowcased = false, deckBackOnMap = false;

        // Brings the item into view before it is tapped; the map scrolls to it at once.
        void Visit(string id) => script.At(() => Centre(id));

        // A rich player far up the ranks, with the cosmetics' locks open (the deck, both fountain shows, the flowerbeds' first rank).
        script.Step(StartFrames - 5);
        script.At(() =>
        {
            GameState.current.AddCurrency(AirportCurrency.cash, 1e12);
            GameState.current.wallet.Change("diamonds", 100);
            // The desks run by themselves, so prices counted in seconds of production are above 0.
            var desks = GameState.current.currentAirport!.GetFacilityController("checkin@1_regional")!;
            desks.isAutomated = desks.isRunning = true;
            foreach (var content in new[] { "observation_deck_0", "fountain_0", "fountain_1", "flowerbeds_0" })
                LockedContentSystem.instance!.UnlockContent("1_regional/cosmetics/" + content);
        });
        script.Step(5);
        script.At(() => diamondsBefore = GameState.current.wallet["diamonds"]);

        script.Tap("the Map tab", () => BottomBarTabs.ShownFace("Map Tab"));
        script.Step(38);
        script.Shot("map-cosmetic-1-map.png");
        script.Step(2);
        // A rich player's map starts on the facilities' markers: the switch brings the cosmetics' up.
        script.Tap("the map's filter switch in facility mode", FacilityModeFilter);
        script.Step(7);
        Visit(Deck);
        script.Step(9);

        // The deck, bought for diamonds after the question.
        script.Tap("the observation deck", () => ItemArt(Deck));
        script.Step(34);
        script.At(() =>
        {
            deckPopupName = Vantor.UISystem.instance?.GetEntityByID(UIConstants.popup_map_upgrade)?.entity?.GetType().Name;
            deckShowcased = Find<MapSlidePopup>() is { showcaseLayer: { } layer, stencil: { } stencil }
                && Cosmetic(Deck).view!.SceneObject.Parent == layer.SceneObject && stencil.SceneObject.ActiveInHierarchy;
        });
        script.Shot("map-cosmetic-2-deck-popup.png");
        script.Step(6);
        script.Tap("the deck popup's buy button", BuyButton);
        script.Step(22);
        script.At(() => questionName = Vantor.UISystem.instance?.GetEntityByID(UIConstants.popup_simple_yes_no)?.id?.originalString);
        script.Shot("map-cosmetic-3-diamond-question.png");
        script.Step(8);
        script.Tap("the question's Yes button", () => ShownButton("Yes"));
        script.Step(50);
        script.At(() =>
        {
            deckLevel = Cosmetic(Deck).CurrentLevel;
            deckBackOnMap = !Vantor.UI.ShowcaseLayer.IsShowcased(Cosmetic(Deck).view!.SceneObject) && Cosmetic(Deck).view!.SceneObject.GetComponentInParent<TerminalMap>() is not null;
            diamondsAfter = GameState.current.wallet["diamonds"];
        });
        script.Shot("map-cosmetic-4-deck-bought.png");
        script.Step(1);
        Visit(Fountain);
        script.Step(15);

        // The fountain departs and comes back wanting fuel.
        script.Tap("the fountain", () => ItemArt(Fountain));
        script.Step(28);
        script.Shot("map-cosmetic-5-fountain-depart-popup.png");
        script.Step(12);
        script.Tap("the fountain popup's depart button", BuyButton);
        script.Step(46);
        script.Shot("map-cosmetic-6-fountain-departing.png");
        script.Step(200);
        script.At(() => fuelState = Cosmetic(Fountain).GetFSM().GetCurrentState());
        script.Shot("map-cosmetic-7-fountain-wants-fuel.png");
        script.Step(1);
        Visit(Fountain);
        script.Step(19);

        // The rewarded video refuels it.
        script.Tap("the fountain wanting fuel", () => ItemArt(Fountain));
        script.Step(18);
        script.At(() =>
        {
            refuelPopup = Find<MapSlidePopup>()?.cosmeticTextDescription?.Text;
            adButtonShown = Find<MapSlidePopup>()?.showAddButtonContainer?.ActiveSelf == true;
        });
        script.Step(6);
        script.Shot("map-cosmetic-8-refuel-popup.png");
        script.Step(16);
        script.Tap("the refuel popup's video button", () => Find<MapSlidePopup>()?.showAddButtonContainer);
        script.Step(102);
        script.Shot("map-cosmetic-9-video-playing.png");
        script.Step(280);
        script.At(() =>
        {
            isAddShowed = ((CosmeticMapControllerVariant)Cosmetic(Fountain))._isAddShowed;
            buyShownAfter = Find<MapSlidePopup>()?.positiveButtonContainer?.ActiveSelf == true;
        });
        script.Shot("map-cosmetic-10-refuelled.png");
        script.Step(18);
        script.Tap("the fountain popup's close button", () => ShownButton("Close"));
        script.Step(21);
        Visit(Flowerbeds);
        script.Step(25);

        // The flowerbeds placed, then their details.
        script.Tap("the flowerbeds", () => ItemArt(Flowerbeds));
        script.Step(40);
        // The build's clouds and rays play out before the flowerbeds take taps again.
        script.Tap("the flowerbeds popup's buy button", BuyButton);
        script.Step(197);
        Visit(Flowerbeds);
        script.Step(29);
        script.Tap("the placed flowerbeds", () => ItemArt(Flowerbeds));
        script.Step(14);
        script.At(() => detailsName = Vantor.UISystem.instance?.GetEntityByID(UIConstants.popup_cosmetic_detail)?.entity?.GetType().Name);
        script.Shot("map-cosmetic-11-flowerbeds-details.png");
        script.Step(20);

        script.Capture(window);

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
