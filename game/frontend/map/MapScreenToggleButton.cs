using Engine.Scenes;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The map's filter switch between facility and cosmetic markers: it tells the map items which markers to
/// show ("toogle_map_show_pressed"), starting with the cosmetics only when no facility but some cosmetic
/// can be bought with what the player has.
/// </summary>
public class MapScreenToggleButton : BaseBehaviour, IMessageObserver
{
    public const string MESSAGE_SET_MAP_MODE_TO_SHOW = "setMapModeToShow";
    public const string PARAM_SET_SHOW_FACILITY = "paramSetMapToShowFacilities";

    /// <summary>Shown in facility mode.</summary>
    public SceneObject? ArrowItem;

    /// <summary>Shown in cosmetic mode.</summary>
    public SceneObject? WrenchItem;

    public bool showFacilities = true;

    protected override void OnCreate()
    {
        base.OnCreate();
        showFacilities = ShowFacilities();
        Dispatch();
        Messenger.RegisterObserver(MESSAGE_SET_MAP_MODE_TO_SHOW, this, p =>
        {
            showFacilities = p.GetValue(PARAM_SET_SHOW_FACILITY, false);
            Dispatch();
            RefreshIcons();
        });
        RefreshIcons();
    }

    protected override void OnDestroy()
    {
        Messenger.RemoveObserver(this);
        base.OnDestroy();
    }

    /// <summary>Bound to the switch.</summary>
    public void OnPressActionButton()
    {
        showFacilities = !showFacilities;
        Dispatch();
        RefreshIcons();
    }

    /// <summary>Facility mode unless no facility but some cosmetic is ready to buy.</summary>
    public static bool ShowFacilities() => CheckFacilityUpgrade() || !CheckForCosmeticUpgrade();

    public static bool CheckFacilityUpgrade()
    {
        var state = GameState.current;
        if (state?.currentAirport is not { } airport) return false;
        var cash = state.GetCurrency(AirportCurrency.cash);
        return (airport.model?.facilities ?? []).Any(facility => MainTabCounts.IsFacilityActionable(airport, facility, cash));
    }

    public static bool CheckForCosmeticUpgrade()
    {
        var state = GameState.current;
        return state?.currentAirport is { } airport
            && airport.cosmeticControllers.Any(cosmetic => MainTabCounts.IsCosmeticReady(cosmetic) && MainTabCounts.IsCosmeticAffordable(cosmetic, state));
    }

    private void Dispatch() =>
        Messenger.Dispatch(FacilityMapController.MESSAGE_TOOGLE_MAP_SHOW_PRESSED, new SmartDictionary { [FacilityMapController.PARAM_TOOGLE_MAP_SHOW_FACILITY] = showFacilities });

    private void RefreshIcons()
    {
        ArrowItem?.SetActive(showFacilities);
        WrenchItem?.SetActive(!showFacilities);
    }
}
