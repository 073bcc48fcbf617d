/*
 * Keeps the main-or-map choice in showMap, which starts false, so the main screen comes first. The
 * button and two navigation messages end in GoToMap, which flips the flag, announces the change
 * and redraws the bar through Refresh. Because GoToMap toggles, the message handlers compare
 * showMap with the screen they want before calling it. Messages are heard from OnStart until
 * OnDestroy.
 */
using Engine.Scenes;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// The bottom bar's switch between the main screen and the airport map, which share one place on
/// screen: it keeps which one is shown, tells both screens ("mainScrenChanged"), swaps the bar's
/// highlighted items and forwards a facility to open to the map.
/// </summary>
public class MainScreenTabActiveController : BaseBehaviour, IMessageObserver
{
    public const string MESSAGE_MAP_OPEN_POPUP = "map_open_popup";
    public const string SOUND_TO_MAP = "{48d9da34-943d-4565-9ca7-5e0dda8b9a92}";
    public const string SOUND_TO_MAIN = "{fbaaac46-1a44-4c2a-b394-ba63933bc5e8}";
    public const string UI_NAME_MAP = "map";
    public const string UI_NAME_MAIN = "main";

    public AnimationTrigger? toggleAnim;
    public OrviaTabCategory? inactiveTabCategory;
    public List<SceneObject?> mapButtonItems = [];
    public List<SceneObject?> mainButtonItems = [];
    public string disableContentLock = "tutorial/core";

    /// <summary>The map is the screen shown.</summary>
    public bool showMap;

    /// <summary>
    /// Interaction events go out while the named lock is not open, and stop once it opens; an empty
    /// name leaves them on for good.
    /// </summary>
    public bool shouldSendUIInteractionEvents =>
        string.IsNullOrEmpty(disableContentLock) || !LockedContentSystem.IsLockOpen(disableContentLock);

    /// <summary>True while the main screen is shown, so the toggle offers the map.</summary>
    public bool ShowingMapButton() => !showMap;

    protected override void OnStart()
    {
        base.OnStart();
        Messenger.RegisterObserver(UINavigator.MESSAGE_GO_TO_THE_MAP, this, OnMessageCallForToggleMap);
        Messenger.RegisterObserver(UINavigator.MESSAGE_MAP_BACK_TO_MAIN, this, OnMessageCallForToggleToMain);
        Refresh();
    }

    protected override void OnDestroy()
    {
        Messenger.RemoveObserver(this);
        base.OnDestroy();
    }

    /// <summary>
    /// Toggles from either screen; unlike the message handlers, it does not trigger toggleAnim
    /// itself.
    /// </summary>
    public void OnPressActionButton() => GoToMap(true, null);

    /// <summary>Switches to the other screen, both ways despite the name.</summary>
    public void GoToMap(bool sendUIInteractionEvents, string? uiNameOverride)
    {
        // Flipped first: the sound, event, goal check and messages below read the new value.
        showMap = !showMap;
        if (ServiceProvider.DefaultProvider.TryGetService<IUISoundPlayer>(out var sounds))
            sounds!.PlaySound(showMap ? SOUND_TO_MAP : SOUND_TO_MAIN);
        if (shouldSendUIInteractionEvents && sendUIInteractionEvents)
        {
            // The name is the screen arrived at and the location the one left: going to the map
            // sends "map" with screen_main, unless an override replaces the name.
            Messenger.Dispatch(TabController.MESSAGE_UI_INTERACTION, new SmartDictionary
            {
                [TabController.PARAM_UI_TYPE] = TabController.DEFAULT_UI_TYPE,
                [TabController.PARAM_UI_NAME] = string.IsNullOrEmpty(uiNameOverride) ? (showMap ? UI_NAME_MAP : UI_NAME_MAIN) : uiNameOverride,
                [TabController.PARAM_UI_ACTION] = TabController.DEFAULT_UI_ACTION,
                [TabController.PARAM_UI_LOCATION] = showMap ? UIConstants.screen_main : UIConstants.screen_map,
            });
        }
        // Runs before the change is announced, so a badge recounting goals on that message counts
        // after the check.
        if (!showMap) GameState.current.currentAirport?.CheckForIncompletableGoals();
        Messenger.Dispatch(MainScreenView.MESSAGE_MAIN_SCREEN_CHANGED, new SmartDictionary { [MainScreenView.PARAM_SHOW_MAIN] = !showMap });
        Refresh();
        MainScreenAudioController.PlayAppropriateBackgroundTrack();
    }

    public void Refresh()
    {
        foreach (var item in mapButtonItems) item?.SetActive(showMap);
        foreach (var item in mainButtonItems) item?.SetActive(!showMap);
        if (inactiveTabCategory is not null) inactiveTabCategory.id = showMap ? UI_NAME_MAP : UI_NAME_MAIN;
    }

    private void OnMessageCallForToggleMap(SmartDictionary arguments)
    {
        // Read outside the branch, since a facility is opened even when the map is already shown.
        var facility = arguments.GetValue<HashedString?>(OwnedFacilityView.PARAM_MAP_OPEN_FACILITY_ID, null);
        // Calling GoToMap with the map already up would switch back to main.
        if (!showMap)
        {
            toggleAnim?.TriggerAnimationTransition();
            var uiName = arguments.GetValue<string?>(TabController.PARAM_UI_NAME, null);
            // The interaction event is requested only when the sender supplied a name, which then
            // replaces the default one.
            GoToMap(!string.IsNullOrEmpty(uiName), uiName);
        }
        // Sent after the switch, so the map has been told it is shown before it is asked to open
        // the facility.
        if (!HashedString.IsNullOrEmpty(facility))
            Messenger.Dispatch(MESSAGE_MAP_OPEN_POPUP, new SmartDictionary { [OwnedFacilityView.PARAM_MAP_OPEN_FACILITY_ID] = facility });
    }

    private void OnMessageCallForToggleToMain()
    {
        if (!showMap) return;
        toggleAnim?.TriggerAnimationTransition();
        GoToMap(true, null);
    }
}
