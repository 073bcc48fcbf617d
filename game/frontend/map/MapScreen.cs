using System.Numerics;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor;
using Vantor.UI;
using UISystem = Vantor.UISystem;

namespace Orvia.Frontend;

/// <summary>
/// The "screen_map" entity: the airport map in a vertical scroll view under the main screen, scaled to the
/// canvas width and trimmed at its top and bottom as the airport keeps it. A tap on an item opens its
/// slide popup, centres the item and, when the popup would cover it, moves the map up until it shows
/// above the popup. It tells the terminal map whether the map shows, and the back key on the visible map
/// returns to the main screen.
/// </summary>
public class MapScreen : UIEntityView, IMessageObserver
{
    public const string MESSAGE_MAP_OPEN_POPUP = MainScreenTabActiveController.MESSAGE_MAP_OPEN_POPUP;
    public const string MESSAGE_BACK_TO_MAIN = "map_back_to_main";
    public const string MESSAGE_TOOGLE_MAP_SHOW_BUTTON = FacilityMapController.MESSAGE_TOOGLE_MAP_SHOW_PRESSED;
    public const string PARAM_TOOGLE_MAP_SHOW_FACILITY = FacilityMapController.PARAM_TOOGLE_MAP_SHOW_FACILITY;
    public const string MAP_OPEN_FACILITY_ID = OwnedFacilityView.PARAM_MAP_OPEN_FACILITY_ID;
    public const string MAP_MOVE_SCROLL = "scrollMapScreen";
    public const string PARAM_VERTICAL_SCROLL = "yPos";
    public const string MESSAGE_MAP_SET_SCROLL_OFFSET = "scroll_map_offset";
    public const string PARAM_OFFSET_MAP_TOP = "map_offset_top";
    public const string PARAM_OFFSET_MAP_BOTTOM = "map_offset_bottom";
    public const string PARAM_ITEMS_TO_UNLOCK = "param_items_to_unlock";
    public const string ORPHAN_INITIAL_OFFSET_TOP = "initialOffsetMapTop";
    public const string ORPHAN_INITIAL_OFFSET_BOTTOM = "initialOffsetMapBottom";

    /// <summary>The move up while a popup covers the tapped item: after a short pause, a quarter second.</summary>
    public const float MoveUpDelay = 0.1f, MoveUpTime = 0.25f, MoveBackTime = 0.3f;

    /// <summary>Scrolled this close to the bottom (normalized), the move up stops at the boundary marker.</summary>
    public const float ScrolledToBottom = 0.05f;

    /// <summary>Above the popup's top edge: the marker of the lowest place for the moved map.</summary>
    public const float BoundaryBelowPopupTop = 140f;

    // Set on the template.
    public ScrollRect? scrollRect;

    /// <summary>The scroll view's content, parent of the map object; trimmed by the map offsets.</summary>
    public RectTransform? mapContainer;

    /// <summary>What moves up while a slide popup is open.</summary>
    public RectTransform? container;

    public RectTransform? scrollObjectBoundary, maxPopupSlideHight;
    public SceneObject? ContentBlocker;
    public SimpleMoveAnimation? moveAnimation;
    public bool showFilter;

    /// <summary>The hint on the filter switch, shown during one visit at most.</summary>
    public SceneObject? ToggleUpgradesButton;

    /// <summary>The facility/cosmetic filter switch; shown once the map's items are there, so its first word reaches them.</summary>
    public SceneObject? mapFilterToggle;

    // Runtime state.
    public Vector3 mapContainerOriginalPosition { get; private set; }
    public SafeAreaCalculator? safeArea { get; private set; }
    public SceneObject? map { get; private set; }
    public TerminalMap? terminalMap { get; private set; }
    public bool screenVisible { get; private set; }
    public float currentMapOffsetTop { get; private set; }
    public float currentMapOffsetBottom { get; private set; }
    public bool alreadyShowIndicator { get; private set; }

    private WeakReference<MapSlidePopup>? mapSlide;

    /// <summary>The slide popup last opened, while it lives.</summary>
    public MapSlidePopup? slidePopup => mapSlide is not null && mapSlide.TryGetTarget(out var popup) && popup.IsAlive ? popup : null;

    private static AirportController? airport => GameState.current?.currentAirport;

    protected override void OnStart()
    {
        base.OnStart();
        safeArea = GetComponentInParent<SafeAreaCalculator>(includeInactive: true);
        if (MapLoaderSystem.exists) MapLoaderSystem.instance!.GetCurrentMap(SetMap);
        else SetMap(null);
        ToggleUpgradesButton?.SetActive(false);
        RefreshToggle();
        Messenger.RegisterObserver(MapItemController<FacilityMapController>.MESSAGE_CLICKED_MAP_ITEM, this, OnMapItemClicked);
        Messenger.RegisterObserver(FacilityMapController.MESSAGE_FACILITY_CLICK_DETAIL, this, OnShowFacilityDetail);
        Messenger.RegisterObserver(Vantor.UISystem.MESSAGE_ENTITY_DESPAWNED, this, OnEntityDespawned);
        Messenger.RegisterObserver(MESSAGE_MAP_OPEN_POPUP, this, OnOpenPopup);
        Messenger.RegisterObserver(MainScreenView.MESSAGE_MAIN_SCREEN_CHANGED, this, OnMainScreenChanged);
        Messenger.RegisterObserver(MAP_MOVE_SCROLL, this, p =>
        {
            if (scrollRect is not null) scrollRect.VerticalNormalizedPosition = Math.Clamp(p.GetValue(PARAM_VERTICAL_SCROLL, 0f), 0f, 1f);
        });
        Messenger.RegisterObserver(MESSAGE_MAP_SET_SCROLL_OFFSET, this, p => SetMapOffset(p.GetValue(PARAM_OFFSET_MAP_TOP, 0f), p.GetValue(PARAM_OFFSET_MAP_BOTTOM, 0f)));
    }

    /// <summary>
    /// The map object outlives the screen: the loader takes it back, hidden, until the next screen borrows it.
    /// That happens when the despawn is asked for, before the destruction runs: once it runs, everything still
    /// under the screen goes with it (and the loader then builds a new map for the next screen).
    /// </summary>
    private void ReturnMap()
    {
        if (map is { IsAlive: true } lent && mapContainer is not null && lent.Parent == mapContainer.SceneObject && MapLoaderSystem.exists)
            MapLoaderSystem.instance!.RestoreMap();
        map = null;
        terminalMap = null;
    }

    // ---- Placing and trimming

    private void SetMap(SceneObject? delivered)
    {
        if (delivered is null || mapContainer is null || scrollRect is null || delivered.GetComponent<TerminalMap>() is not { } terminal)
        {
            Log.Error("[MapScreen][SetMap] current map is not available");
            return;
        }

        map = delivered;
        terminalMap = terminal;
        terminalMap.mapVisible = screenVisible;
        map.SetActive(true);
        map.SetParent(mapContainer.SceneObject, keepWorldPosition: false);
        var rect = map.RequireRectTransform();
        var scale = GetScaleBaseOnWidth();
        rect.LocalScale = scale;
        // The map hangs from the content's bottom edge: a top trim cuts the content above it, a bottom
        // trim moves it down below the content's bottom as well.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = Vector2.Zero;
        mapContainer.SizeDelta = new Vector2(rect.SizeDelta.X * scale.X, rect.SizeDelta.Y * scale.Y);
        scrollRect.Content = mapContainer;
        if (container is not null) mapContainerOriginalPosition = container.LocalPosition;
        ApplyInitialTrims();
        // The items go on the map now, not at the map's first frame, so the filter's first word finds them.
        terminal.Initialize();
        mapFilterToggle?.SetActive(true);
        RefreshToggle();
    }

    /// <summary>The map at the canvas's width: canvas width over map width, for x and y.</summary>
    public Vector3 GetScaleBaseOnWidth()
    {
        var canvas = GetComponentInParent<CanvasScaler>(includeInactive: true)?.SceneObject.Transform as RectTransform;
        var width = map?.Transform is RectTransform rect ? rect.SizeDelta.X : 0f;
        if (canvas is null || !(width > 0f) || !(canvas.Rect.Width > 0f)) return Vector3.One;
        var s = canvas.Rect.Width / width;
        return new Vector3(s, s, 1f);
    }

    /// <summary>The airport's saved trims where it has them (a negative one is not set), else the airport data's initial ones.</summary>
    private void ApplyInitialTrims()
    {
        var data = airport?.model?.orphanData;
        var top = data?.GetValue(ORPHAN_INITIAL_OFFSET_TOP, 0f) ?? 0f;
        var bottom = data?.GetValue(ORPHAN_INITIAL_OFFSET_BOTTOM, 0f) ?? 0f;
        if (airport is { } saved)
        {
            if (saved.offsetMapTop >= 0f) top = saved.offsetMapTop;
            if (saved.offsetMapBottom >= 0f) bottom = saved.offsetMapBottom;
        }
        SetMapOffset(top, bottom);
    }

    /// <summary>Trims the top and the bottom of the map's scrolling range, and keeps both with the airport. A negative trim is ignored.</summary>
    public void SetMapOffset(float topOffset, float bottomOffset)
    {
        SetTopOffset(topOffset);
        SetBottomOffset(bottomOffset);
    }

    private void SetTopOffset(float value)
    {
        if (value < 0f || scrollRect?.Content is not { } content) return;
        Shorten(content, value - currentMapOffsetTop);
        currentMapOffsetTop = value;
        if (airport is { } a) a.offsetMapTop = value;
    }

    private void SetBottomOffset(float value)
    {
        if (value < 0f || scrollRect?.Content is not { } content) return;
        var change = value - currentMapOffsetBottom;
        Shorten(content, change);
        if (map?.Transform is RectTransform rect) rect.AnchoredPosition -= new Vector2(0f, change * rect.LocalScale.Y);
        currentMapOffsetBottom = value;
        if (airport is { } a) a.offsetMapBottom = value;
    }

    /// <summary>Lowers the content's top edge by the map units given (scaled as the map is).</summary>
    private void Shorten(RectTransform content, float mapUnits)
    {
        var scale = map?.Transform is RectTransform rect ? rect.LocalScale.Y : 1f;
        content.OffsetMax -= new Vector2(0f, mapUnits * scale);
    }

    // ---- Taps and popups

    /// <summary>A tapped item that can be opened, bought or ranked up gets the slide popup for its case; the map moves up when the popup would cover it.</summary>
    private void OnMapItemClicked(SmartDictionary parameters)
    {
        if (slidePopup is not null || !UISystem.exists) return;
        var item = parameters.GetValue<Engine.Scenes.Transform?>(MapItemController<FacilityMapController>.PARAM_WORLD_TRANSFORM, null) as RectTransform;
        var cosmetic = parameters.GetValue<CosmeticMapController?>(CosmeticMapController.PARAM_COSMETIC_CONTROLLER, null);
        var facility = parameters.GetValue<FacilityMapController?>(FacilityMapController.PARAM_FACILITY_MAP_CONTROLLER, null);
        if ((cosmetic is null && facility is null) || facility?.IsMaxRank() == true) return;
        // The art's height in the map's own units and on screen, of whichever item was tapped.
        var heights = cosmetic is not null ? (cosmetic.GetImageHeight(), cosmetic.GetWorldImageHeight()) : (facility!.GetImageHeight(), facility.GetWorldImageHeight());
        if (container is not null && moveAnimation?.isRunning != true) mapContainerOriginalPosition = container.LocalPosition;

        CentreOn(item);
        ContentBlocker?.SetActive(true);
        var owned = facility is not null && facility.IsEnabled() && facility.Unlocked();
        var spawned = UISystem.instance!.Spawn(owned ? UIConstants.popup_map_facility_upgrade : UIConstants.popup_map_upgrade, new SmartDictionary
        {
            [MapSlidePopup.PARAM_SHOWCASE_OBJECT] = item?.SceneObject,
            [CosmeticMapController.PARAM_COSMETIC_CONTROLLER] = cosmetic,
            [FacilityMapController.PARAM_FACILITY_MAP_CONTROLLER] = facility,
            [PARAM_ITEMS_TO_UNLOCK] = cosmetic is null ? null : ItemsToUnlock(cosmetic),
        });
        if (spawned.entity is not MapSlidePopup popup)
        {
            ContentBlocker?.SetActive(false);
            return;
        }

        PlaceMarkers(popup);
        if (item is not null && IsCovered(item, heights.Item2))
        {
            var target = MoveUpTarget(item, heights.Item1);
            StartMove(mapContainerOriginalPosition, target, MoveUpTime, MoveUpDelay);
        }
        mapSlide = new WeakReference<MapSlidePopup>(popup);
        popup.OnStarClosing += OnSlideClosing;
    }

    private void OnSlideClosing()
    {
        if (slidePopup is { } popup) popup.OnStarClosing -= OnSlideClosing;
        moveAnimation?.StopAnimation();
        if (container is not null) StartMove(container.LocalPosition, mapContainerOriginalPosition, MoveBackTime, 0f);
    }

    private void StartMove(Vector3 from, Vector3 to, float time, float delay)
    {
        if (moveAnimation is null || container is null) return;
        moveAnimation.Init(container, new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), time, delay);
        moveAnimation.StartAnimation();
    }

    /// <summary>The markers follow the popup's panel height H and the safe area's bottom inset b: the popup's top edge at H − b, the boundary 140 below it.</summary>
    private void PlaceMarkers(MapSlidePopup popup)
    {
        var height = popup.baseContent?.SizeDelta.Y ?? 0f;
        var bottom = safeArea?.safeArea.bottom ?? 0f;
        if (scrollObjectBoundary is not null) scrollObjectBoundary.AnchoredPosition = scrollObjectBoundary.AnchoredPosition with { Y = height - bottom - BoundaryBelowPopupTop };
        if (maxPopupSlideHight is not null) maxPopupSlideHight.AnchoredPosition = maxPopupSlideHight.AnchoredPosition with { Y = height - bottom };
    }

    /// <summary>Covered: the item's lower edge (its world y less half its art's world height) lies below the popup's top edge.</summary>
    public bool IsCovered(RectTransform item, float worldImageHeight) =>
        maxPopupSlideHight is not null && item.Position.Y - (0.5f * worldImageHeight) < maxPopupSlideHight.Position.Y;

    /// <summary>
    /// Where the container goes so the item shows above the popup, the further the lower the item sits;
    /// scrolled to the bottom, no higher than the boundary marker.
    /// </summary>
    public Vector3 MoveUpTarget(RectTransform item, float imageHeight)
    {
        var home = mapContainerOriginalPosition;
        if (container is null || maxPopupSlideHight is null || scrollObjectBoundary is null) return home;
        var h = imageHeight;
        var c = container.Rect.Height;
        var itemY = item.Position.Y;
        var topY = maxPopupSlideHight.Position.Y;
        var t = maxPopupSlideHight.LocalPosition.Y;
        var k = scrollObjectBoundary.LocalPosition.Y;
        var ratio = topY != 0f ? 1f - (itemY / topY) : 0f;
        var y = Math.Max(0f, (ratio * (h + (c / 2f))) + t + 100f);
        if (y > (c / 2f) + k && (scrollRect?.VerticalNormalizedPosition ?? 1f) < ScrolledToBottom) y = (c / 2f) + k;
        return new Vector3(home.X, y, home.Z);
    }

    private void OnEntityDespawned(SmartDictionary parameters)
    {
        var despawned = parameters.GetValue<UIEntityController?>(Vantor.UISystem.PARAM_CONTROLLER, null);
        if (despawned is not null && ReferenceEquals(despawned, controller)) ReturnMap();
        var id = despawned?.id;
        if (id == UIConstants.popup_map_facility_upgrade || id == UIConstants.popup_map_upgrade) ContentBlocker?.SetActive(false);
    }

    /// <summary>The cosmetics whose next rank waits for the content this cosmetic's purchase unlocks; none when it unlocks nothing.</summary>
    private static List<CosmeticMapController>? ItemsToUnlock(CosmeticMapController cosmetic)
    {
        var content = cosmetic.GetUnlockOnPurchaseContentLock();
        if (HashedString.IsNullOrEmpty(content)) return null;
        return (airport?.cosmeticControllers ?? []).Where(c => c.GetContentLock() == content).ToList();
    }

    /// <summary>
    /// Scrolls so the middle of the item stands at the middle of the view, as far as the map reaches. Measured
    /// on screen, since the item sits deep inside the map rather than directly in the scroll content.
    /// </summary>
    public void CentreOn(RectTransform? item)
    {
        if (scrollRect?.Content is not { } content || scrollRect.ViewRect is not { } view || item is null) return;
        scrollRect.StopMovement();
        scrollRect.RecalculateLayout();
        var scale = content.ParentRect?.LossyScale.Y is > 0f and var s ? s : 1f;
        var shift = (view.WorldRect.Center.Y - item.WorldRect.Center.Y) / scale;
        content.AnchoredPosition += new Vector2(0f, shift);
        scrollRect.RecalculateLayout();
        scrollRect.VerticalNormalizedPosition = Math.Clamp(scrollRect.VerticalNormalizedPosition, 0f, 1f);
        scrollRect.StopMovement();
    }

    /// <summary>A request naming an item opens its popup, as a tap on it would once its art is there; a hidden facility opens nothing.</summary>
    private void OnOpenPopup(SmartDictionary parameters)
    {
        var id = parameters.GetValue<HashedString?>(MAP_OPEN_FACILITY_ID, null);
        if (HashedString.IsNullOrEmpty(id) || map is null || terminalMap is null) return;
        if (airport is { } a && a.GetFacilityModel(id) is { } facility && a.IsFacilityHidden(facility)) return;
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

    // ---- Visibility, the filter toggle and the back key

    private void OnMainScreenChanged(SmartDictionary parameters)
    {
        screenVisible = !parameters.GetValue(MainScreenView.PARAM_SHOW_MAIN, false);
        if (terminalMap is not null) terminalMap.mapVisible = screenVisible;
        RefreshToggle();
    }

    /// <summary>The hint on the filter switch shows during one visible period at most, and only while no cosmetic is ready for the player.</summary>
    private void RefreshToggle()
    {
        if (ToggleUpgradesButton is null) return;
        ToggleUpgradesButton.SetActive(false);
        if (!showFilter || !ToggleCheck()) return;
        ToggleUpgradesButton.SetActive(screenVisible);
        if (screenVisible) alreadyShowIndicator = true;
    }

    private bool ToggleCheck() =>
        !alreadyShowIndicator && !(airport?.cosmeticControllers ?? []).Any(MainTabCounts.IsCosmeticReady);

    /// <summary>On the visible map the back key goes back to the main screen; under the main screen it asks whether to leave.</summary>
    public override bool OnCustomBackAction()
    {
        if (screenVisible) Messenger.Dispatch(MESSAGE_BACK_TO_MAIN);
        else QuitGamePrompt.Ask();
        return true;
    }
}
