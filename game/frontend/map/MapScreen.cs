using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI.Widgets;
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
    public const string PARAM_ITEMS_TO_UNLOCK = "param_items_to_unlock";
    public const string MESSAGE_MAP_OPEN_POPUP = MainScreenTabActiveController.MESSAGE_MAP_OPEN_POPUP;

    /// <summary>The scroll view the map object is shown in; set on the template.</summary>
    public ScrollRect? mapContainer;

    /// <summary>The map object lent by the map loader, in <see cref="mapContainer"/>; none until it came.</summary>
    public MapPicture? picture { get; private set; }

    public TerminalMap? terminalMap { get; private set; }

    public bool screenVisible { get; private set; }

    /// <summary>The slide popup open over the map, if any; a second tap waits until it is gone.</summary>
    public UIEntityController? slidePopup { get; private set; }

    protected override void OnStart()
    {
        base.OnStart();
        if (MapLoaderSystem.exists) MapLoaderSystem.instance!.GetCurrentMap(SetMap);
        else SetMap(null);
        Messenger.RegisterObserver(MainScreenView.MESSAGE_MAIN_SCREEN_CHANGED, this, OnMainScreenChanged);
        Messenger.RegisterObserver(MAP_MOVE_SCROLL, this, p =>
        {
            if (picture is not null) picture.Scroll.VerticalNormalizedPosition = Math.Clamp(p.GetValue(PARAM_VERTICAL_SCROLL, 0f), 0f, 1f);
        });
        Messenger.RegisterObserver(MapItemController<FacilityMapController>.MESSAGE_CLICKED_MAP_ITEM, this, OnMapItemClicked);
        Messenger.RegisterObserver(MESSAGE_MAP_OPEN_POPUP, this, OnOpenPopup);
        Messenger.RegisterObserver(FacilityMapController.MESSAGE_FACILITY_CLICK_DETAIL, this, OnShowFacilityDetail);
        Messenger.RegisterObserver(Vantor.UISystem.MESSAGE_ENTITY_DESPAWNED, this, p =>
        {
            if (ReferenceEquals(p.GetValue<UIEntityController?>(Vantor.UISystem.PARAM_CONTROLLER, null), slidePopup)) slidePopup = null;
        });
    }

    // The map object outlives the screen: the loader takes it back, hidden, until the next screen borrows it.
    protected override void OnDestroy()
    {
        if (picture is not null && MapLoaderSystem.exists) MapLoaderSystem.instance!.RestoreMap();
        base.OnDestroy();
    }

    private void SetMap(SceneObject? map)
    {
        if (map is null || mapContainer is null || map.GetComponent<TerminalMap>() is not { } terminal)
        {
            Log.Error("[MapScreen][SetMap] current map is not available");
            return;
        }

        map.SetActive(true);
        picture = MapPictureTemplate.Mount(mapContainer, map);
        terminalMap = terminal;
        terminalMap.mapVisible = screenVisible;
    }

    /// <summary>A request naming an item opens its popup, as a tap on it would once its art is there; a hidden facility opens nothing.</summary>
    private void OnOpenPopup(SmartDictionary parameters)
    {
        var id = parameters.GetValue<HashedString?>(OwnedFacilityView.PARAM_MAP_OPEN_FACILITY_ID, null);
        if (HashedString.IsNullOrEmpty(id) || terminalMap is null) return;
        if (GameState.current?.currentAirport is { } airport && airport.GetFacilityModel(id) is { } facility && airport.IsFacilityHidden(facility)) return;
        terminalMap.OpenFacilityPopUp(id!.originalString);
    }

    /// <summary>An owned facility that cannot rank up (now or ever) shows its details.</summary>
    private static void OnShowFacilityDetail(SmartDictionary parameters)
    {
        if (parameters.GetValue<FacilityController?>(FacilityMapController.PARAM_FACILITY_CONTROLLER, null) is not { } facility)
        {
            Log.Warning("[MapScreen][OpenDetailPopup] the controller for the facility is null");
            return;
        }

        UISystem.instance?.Spawn(UIConstants.popup_facility_details, new SmartDictionary { [FacilityDetailsPopup.ARG_FACILITY_CONTROLLER] = facility });
    }

    /// <summary>A tapped item that can be opened, bought or ranked up is centred and gets the slide popup for its case.</summary>
    private void OnMapItemClicked(SmartDictionary parameters)
    {
        if (slidePopup is not null || !UISystem.exists) return;
        var cosmetic = parameters.GetValue<CosmeticMapController?>(CosmeticMapController.PARAM_COSMETIC_CONTROLLER, null);
        var facility = parameters.GetValue<FacilityMapController?>(FacilityMapController.PARAM_FACILITY_MAP_CONTROLLER, null);
        var showcased = parameters.GetValue<Engine.Scenes.Transform?>(MapItemController<FacilityMapController>.PARAM_WORLD_TRANSFORM, null)?.SceneObject;
        if (cosmetic is not null)
        {
            CentreOn(cosmetic.view?.Transform as Engine.UI.RectTransform);
            slidePopup = UISystem.instance!.Spawn(UIConstants.popup_map_upgrade, new SmartDictionary
            {
                [CosmeticMapController.PARAM_COSMETIC_CONTROLLER] = cosmetic,
                [PARAM_ITEMS_TO_UNLOCK] = ItemsToUnlock(cosmetic),
                [MapSlidePopup.PARAM_SHOWCASE_OBJECT] = showcased,
            });
            return;
        }

        if (facility is null || facility.IsMaxRank()) return;
        var owned = facility.IsEnabled() && facility.Unlocked();
        CentreOn(facility.view?.Transform as Engine.UI.RectTransform);
        slidePopup = UISystem.instance!.Spawn(owned ? UIConstants.popup_map_facility_upgrade : UIConstants.popup_map_upgrade,
            new SmartDictionary { [FacilityMapController.PARAM_FACILITY_MAP_CONTROLLER] = facility, [MapSlidePopup.PARAM_SHOWCASE_OBJECT] = showcased });
    }

    /// <summary>The cosmetics whose next rank waits for the content this cosmetic's purchase unlocks; none when it unlocks nothing.</summary>
    private List<CosmeticMapController>? ItemsToUnlock(CosmeticMapController cosmetic)
    {
        var content = cosmetic.GetUnlockOnPurchaseContentLock();
        if (HashedString.IsNullOrEmpty(content)) return null;
        return (terminalMap?.airController?.cosmeticControllers ?? []).Where(c => c.GetContentLock() == content).ToList();
    }

    /// <summary>Scrolls so the item stands in the middle of the part of the map the popup leaves free.</summary>
    public void CentreOn(Engine.UI.RectTransform? item)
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
