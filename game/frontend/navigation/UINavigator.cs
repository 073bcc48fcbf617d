/*
 * Turns navigation messages and direct static calls into screen changes. The handlers registered
 * at start unpack the message arguments and pass them to static open methods, which callers can
 * also use without a navigator instance. A switch holds the offer reminders, despawns what carries
 * the bottom-bar tab tag, spawns the target and releases the reminders in a finally block. The
 * shop and staff paths check a content lock first and reuse their screen when it is already open.
 * Reporting comes after the release, so an exception during the switch leaves no report.
 */
using Engine.Diagnostics;
using Engine.Scenes;
using Vantor;
using Vantor.UI;
using UISystem = Vantor.UISystem;

namespace Orvia.Frontend;

/// <summary>
/// The one way the game opens full screens: it closes the bottom-bar screens, opens the requested one
/// and reports a single "uiInteraction", keeping the bottom bar's own reports quiet meanwhile.
/// </summary>
public class UINavigator : BehaviourSingleton<UINavigator>, IMessageObserver
{
    public const string MESSAGE_OPEN_SHOP_SCREEN = "openShopScreen";
    public const string PARAM_CATEGORY = "category";
    public const string PARAM_ANALYTICS_UI_NAME = "uiName";
    public const string PARAM_UI_LOCATION = "uiLocation";
    public const string MESSAGE_OPEN_STAFF_SCREEN = "openStaffScreen";
    public const string PARAM_STAFF_ID = "staffID";
    public const string MESSAGE_GO_TO_THE_MAP = "goToTheMap";
    public const string MESSAGE_MAP_BACK_TO_MAIN = "map_back_to_main";
    public const string PARAM_START_CATEGORY = "start_category";
    public const string SHOP_CONTENT_LOCK = "tutorial/shop";
    public const string STAFF_CONTENT_LOCK = "tutorial/staff";
    public const string DEFAULT_SHOP_UI_NAME = "UINavigator_shop";
    public const string DEFAULT_STAFF_UI_NAME = "UINavigator_staff";
    public const string DEFAULT_UI_NAME = "UINavigator";

    /// <summary>The name this navigator holds in the offer observer's reminder lock while it switches screens.</summary>
    public const string REMINDERS_LOCK_NAME = "UINavigator";

    /// <summary>
    /// Shared by the static methods and looked up again once the cached bar is no longer live, so a
    /// respawned bar is found on the next call.
    /// </summary>
    private static BottomBar? bottomBar;

    protected override void OnStart()
    {
        base.OnStart();
        Messenger.RegisterObserver(MESSAGE_OPEN_SHOP_SCREEN, this, OnOpenShop);
        Messenger.RegisterObserver(MESSAGE_OPEN_STAFF_SCREEN, this, OnOpenStaffScreen);
        // Going to the map and coming back share one handler, which closes the bottom-bar screens
        // and spawns nothing itself.
        Messenger.RegisterObserver(MESSAGE_GO_TO_THE_MAP, this, OnOpenMainOrMapScreen);
        Messenger.RegisterObserver(MESSAGE_MAP_BACK_TO_MAIN, this, OnOpenMainOrMapScreen);
    }

    public static void SuppressSendingTabMessages() => SetAllowSendTabMessages(false);

    public static void RestoreSendingTabMessages() => SetAllowSendTabMessages(true);

    /// <summary>
    /// Sets a plain flag, not a counter: one restore turns the tab reports on again however many
    /// suppress calls came before it. Without a live bar, or without its tab controller, the call
    /// changes nothing.
    /// </summary>
    public static void SetAllowSendTabMessages(bool allow)
    {
        if (!EngineObject.IsLive(bottomBar))
            bottomBar = UISystem.instance?.GetEntityByID(UIConstants.screen_bottombar)?.entity as BottomBar;
        if (EngineObject.IsLive(bottomBar) && bottomBar.tabController is { } tabs) tabs.sendUIInteractionEvents = allow;
    }

    public void OnOpenMainOrMapScreen()
    {
        HoldReminders();
        try
        {
            SuppressSendingTabMessages();
            UISystem.instance?.DespawnTag(UITagConstants.BottomBarTab);
            RestoreSendingTabMessages();
        }
        finally
        {
            ReleaseReminders();
        }
    }

    /// <summary>
    /// While screens are closed and opened, an offer reminder must not pop up over a screen the player is
    /// leaving or has not reached yet; it waits for the next main-screen load instead.
    /// </summary>
    private static void HoldReminders()
    {
        // The lock is held by name, so the release has to pass the same name. Without an offer
        // observer there is nothing to hold.
        if (OfferObserver.exists) OfferObserver.instance!.checkRemindersLock.Add(REMINDERS_LOCK_NAME);
    }

    private static void ReleaseReminders()
    {
        if (OfferObserver.exists) OfferObserver.instance!.checkRemindersLock.Remove(REMINDERS_LOCK_NAME);
    }

    public void OnOpenShop(SmartDictionary arguments) => OpenShopScreen(
        arguments.GetValue<string?>(PARAM_CATEGORY, null),
        arguments.GetValue<string?>(PARAM_ANALYTICS_UI_NAME, null),
        arguments.GetValue<string?>(PARAM_UI_LOCATION, null));

    /// <summary>
    /// Passes no location, so the report falls back to the view that is current when the message
    /// arrives.
    /// </summary>
    public void OnOpenStaffScreen(SmartDictionary arguments) => OpenStaffScreen(
        arguments.GetValue<string?>(PARAM_STAFF_ID, null),
        arguments.GetValue<string?>(PARAM_ANALYTICS_UI_NAME, null),
        null);

    public static void OpenShopScreen(string? category, string? uiName, string? uiLocation)
    {
        // A locked shop ends the call here: nothing closes, nothing opens and no interaction is
        // reported.
        if (!LockedContentSystem.IsLockOpen(SHOP_CONTENT_LOCK))
        {
            Log.Error("[UINavigator] The shop is currently locked");
            return;
        }
        // Read before the despawn below, so the report can name the view the player came from and
        // not the shop.
        uiLocation ??= CurrentView();
        var ui = UISystem.instance;
        var open = ui?.GetEntityByID(UIConstants.screen_shop);
        HoldReminders();
        try
        {
            // Without a UI system this is null too: the calls in the branch then do nothing, and
            // the interaction is still reported.
            if (open is null)
            {
                SuppressSendingTabMessages();
                ui?.DespawnTag(UITagConstants.BottomBarTab);
                // A new shop gets its category as a spawn argument, null included; one that is
                // already open is told through ChangeCategory instead.
                ui?.Spawn(UIConstants.screen_shop, new SmartDictionary { [PARAM_START_CATEGORY] = category });
                RestoreSendingTabMessages();
            }
            else if (!string.IsNullOrEmpty(category) && open.entity is IShopCategoryView shop)
            {
                // The open shop stays up and no tab screen is despawned; with a null or empty
                // category it is left as it is.
                shop.ChangeCategory(category);
            }
        }
        finally
        {
            ReleaseReminders();
        }
        // Reached for a newly spawned shop and for one that was already open, so both count as one
        // interaction.
        ReportInteraction(uiLocation, uiName ?? DEFAULT_SHOP_UI_NAME);
    }

    public static void OpenStaffScreen(string? staffID, string? uiName, string? uiLocation)
    {
        if (!LockedContentSystem.IsLockOpen(STAFF_CONTENT_LOCK))
        {
            Log.Error("[UINavigator] The staff screen is currently locked");
            return;
        }
        // As in the shop path, the location has to be taken before the current screens close.
        uiLocation ??= CurrentView();
        var ui = UISystem.instance;
        var open = ui?.GetEntityByID(UIConstants.screen_staff);
        HoldReminders();
        try
        {
            if (open is null)
            {
                SuppressSendingTabMessages();
                ui?.DespawnTag(UITagConstants.BottomBarTab);
                var spawned = ui?.Spawn(UIConstants.screen_staff);
                // The staff ID is handed to the view after Spawn returns, not as a spawn argument,
                // and while the tab reports are still off.
                if (!string.IsNullOrEmpty(staffID) && spawned?.entity is IStaffDetailsView staff) staff.OpenDetailsPopupForStaff(staffID);
                RestoreSendingTabMessages();
            }
            else if (!string.IsNullOrEmpty(staffID) && open.entity is IStaffDetailsView staff)
            {
                staff.OpenDetailsPopupForStaff(staffID);
            }
        }
        finally
        {
            ReleaseReminders();
        }
        ReportInteraction(uiLocation, uiName ?? DEFAULT_STAFF_UI_NAME);
    }

    /// <summary>Closes the bottom-bar screens and opens the screen; no reporting.</summary>
    public static UIEntityController? OpenScreen(string screenID, SmartDictionary? arguments)
    {
        // Checks no content lock and leaves the tab report flag alone, so callers decide both for
        // themselves.
        HoldReminders();
        try
        {
            var ui = UISystem.instance;
            ui?.DespawnTag(UITagConstants.BottomBarTab);
            return ui?.Spawn(screenID, arguments);
        }
        finally
        {
            ReleaseReminders();
        }
    }

    /// <summary>Closes the bottom-bar screens, opens the screen and reports it as one "uiInteraction".</summary>
    public static UIEntityController? OpenScreen(string screenID, string? uiName, string? uiLocation, SmartDictionary? arguments)
    {
        // Kept outside the try so the controller can be returned after the report; it is null when
        // there is no UI system.
        UIEntityController? spawned;
        HoldReminders();
        try
        {
            SuppressSendingTabMessages();
            var ui = UISystem.instance;
            ui?.DespawnTag(UITagConstants.BottomBarTab);
            spawned = ui?.Spawn(screenID, arguments);
            RestoreSendingTabMessages();
        }
        finally
        {
            ReleaseReminders();
        }
        ReportInteraction(uiLocation ?? CurrentView(), uiName ?? DEFAULT_UI_NAME);
        return spawned;
    }

    /// <summary>
    /// A missing link anywhere in the chain gives null, and the report then carries a null
    /// location.
    /// </summary>
    private static string? CurrentView() => OrviaDistractionMonitors.instance?.primaryDistractionMonitor?.currentView?.ToString();

    private static void ReportInteraction(string? uiLocation, string uiName) =>
        Messenger.Dispatch(TabController.MESSAGE_UI_INTERACTION, new SmartDictionary
        {
            [TabController.PARAM_UI_ACTION] = TabController.DEFAULT_UI_ACTION,
            [TabController.PARAM_UI_LOCATION] = uiLocation,
            [TabController.PARAM_UI_NAME] = uiName,
            [TabController.PARAM_UI_TYPE] = TabController.DEFAULT_UI_TYPE,
        });
}
