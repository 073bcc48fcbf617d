using Engine.Scenes;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The "screen_map" entity: the airport map in a vertical scroll view under the main screen. It tells
/// the terminal map whether the map shows, and the back key on the visible map returns to the main screen.
/// </summary>
public class MapScreen : UIEntityView, IMessageObserver
{
    public const string MESSAGE_BACK_TO_MAIN = "map_back_to_main";
    public const string MAP_MOVE_SCROLL = "scrollMapScreen";
    public const string PARAM_VERTICAL_SCROLL = "yPos";
    public const string MESSAGE_MAP_OPEN_POPUP = MainScreenTabActiveController.MESSAGE_MAP_OPEN_POPUP;

    public MapPicture? picture;
    public TerminalMap? terminalMap;

    public bool screenVisible { get; private set; }

    /// <summary>The slide popup open over the map, if any; a second tap waits until it is gone.</summary>
    public UIEntityController? slidePopup { get; private set; }

    protected override void OnStart()
    {
        base.OnStart();
        Messenger.RegisterObserver(MainScreenView.MESSAGE_MAIN_SCREEN_CHANGED, this, OnMainScreenChanged);
        Messenger.RegisterObserver(MAP_MOVE_SCROLL, this, p =>
        {
            if (picture is not null) picture.Scroll.VerticalNormalizedPosition = Math.Clamp(p.GetValue(PARAM_VERTICAL_SCROLL, 0f), 0f, 1f);
        });
        Messenger.RegisterObserver(MapItemController<FacilityMapController>.MESSAGE_CLICKED_MAP_ITEM, this, OnMapItemClicked);
        Messenger.RegisterObserver(MESSAGE_MAP_OPEN_POPUP, this, OnOpenPopup);
        Messenger.RegisterObserver(Vantor.UISystem.MESSAGE_ENTITY_DESPAWNED, this, p =>
        {
            if (ReferenceEquals(p.GetValue<UIEntityController?>(Vantor.UISystem.PARAM_CONTROLLER, null), slidePopup)) slidePopup = null;
        });
    }

    /// <summary>A request naming an item opens its popup, as a tap on it would once its art is there; a hidden facility opens nothing.</summary>
    private void OnOpenPopup(SmartDictionary parameters)
    {
        var id = parameters.GetValue<HashedString?>(OwnedFacilityView.PARAM_MAP_OPEN_FACILITY_ID, null);
        if (HashedString.IsNullOrEmpty(id) || terminalMap is null) return;
        if (GameState.current?.currentAirport is { } airport && airport.GetFacilityModel(id) is { } facility && airport.IsFacilityHidden(facility)) return;
        terminalMap.OpenFacilityPopUp(id!.originalString);
    }

    /// <summary>A tapped facility that can be opened or ranked up is centred and gets the slide popup for its case.</summary>
    private void OnMapItemClicked(SmartDictionary parameters)
    {
        if (slidePopup is not null || !UISystem.exists) return;
        if (parameters.GetValue<FacilityMapController?>(FacilityMapController.PARAM_FACILITY_MAP_CONTROLLER, null) is not { } facility) return;
        if (facility.IsMaxRank()) return;
        var owned = facility.IsEnabled() && facility.Unlocked();
        CentreOn(facility.view?.Transform as Engine.UI.RectTransform);
        slidePopup = UISystem.instance!.Spawn(owned ? UIConstants.popup_map_facility_upgrade : UIConstants.popup_map_upgrade,
            new SmartDictionary { [FacilityMapController.PARAM_FACILITY_MAP_CONTROLLER] = facility });
    }

    /// <summary>Scrolls so the item stands in the middle of the part of the map the popup leaves free.</summary>
    private void CentreOn(Engine.UI.RectTransform? item)
    {
        if (picture is null || item is null) return;
        var content = picture.Content.Rect.Height;
        var viewport = picture.Scroll.ViewRect?.Rect.Height ?? 0f;
        if (content <= viewport) return;
        var free = viewport - MapSlidePopupTemplate.PanelHeight;
        var fromTop = (content / 2f) - item.AnchoredPosition.Y;
        var offset = fromTop - (Math.Max(free, viewport / 3f) / 2f);
        picture.Scroll.StopMovement();
        picture.Scroll.VerticalNormalizedPosition = Math.Clamp(1f - (offset / (content - viewport)), 0f, 1f);
    }

    /// <summary>On the visible map the back key goes back to the main screen; otherwise it passes on to the screens below.</summary>
    public override bool OnCustomBackAction()
    {
        if (!screenVisible) return false;
        Messenger.Dispatch(MESSAGE_BACK_TO_MAIN);
        return true;
    }

    private void OnMainScreenChanged(SmartDictionary parameters)
    {
        screenVisible = !parameters.GetValue(MainScreenView.PARAM_SHOW_MAIN, false);
        if (terminalMap is not null) terminalMap.mapVisible = screenVisible;
    }
}
