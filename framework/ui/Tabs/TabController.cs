/*
 * Switches a bar of tab categories and tracks the current one. OnStart hands each category its
 * controller, activates the one whose id equals initialTab and registers OnTabCategoryClicked for
 * that category's message. Later switches, from a message or a closed tab screen, go through
 * TabHasBeenClicked, which updates currentTab, then the categories, then reports the change if
 * asked. ForceCurrentTab, AllTabsOff and AllTabsOn touch only one side of that state, so
 * currentTab and the active categories can differ after them.
 */
namespace Vantor.UI;

/// <summary>
/// Keeps exactly one tab of its categories active, answers "tab_category_" + a tab id by activating
/// that tab, and reports tab taps as "uiInteraction" while <see cref="sendUIInteractionEvents"/> is set.
/// </summary>
public class TabController : BaseBehaviour, IMessageObserver
{
    public const string MESSAGE_UI_INTERACTION = "uiInteraction";
    public const string PARAM_UI_ACTION = "uiAction";
    public const string PARAM_UI_LOCATION = "uiLocation";
    public const string PARAM_UI_NAME = "uiName";
    public const string PARAM_UI_TYPE = "uiType";
    public const string DEFAULT_UI_ACTION = "tap";
    public const string DEFAULT_UI_TYPE = "button";

    public string initialTab = "";
    public List<TabCategory> categories = [];
    public bool sendUIInteractionEvents;

    public string? currentTab { get; private set; }

    public bool IsInitialized { get; private set; }

    protected override void OnStart()
    {
        base.OnStart();
        currentTab = initialTab;
        TabCategory.Announce(initialTab);
        foreach (var category in categories)
        {
            category.controller = this;
            category.SetIsActive(category.id == initialTab);
            Messenger.RegisterObserver(TabCategory.ReceiveMessage(category.id), this, OnTabCategoryClicked);
        }
        IsInitialized = true;
    }

    /// <summary>
    /// An id that matches no category still becomes currentTab and leaves all categories inactive.
    /// </summary>
    public void TabHasBeenClicked(string categoryID, bool sendEvent)
    {
        // Read before the overwrite because the event reports the old tab as its location: going
        // from "shop" to "map" sends uiLocation "shop" and uiName "map".
        var previous = currentTab;
        currentTab = categoryID;
        foreach (var category in categories) category.SetIsActive(category.id == categoryID);
        if (sendEvent) SendUIInteractionEventIfEnabled(previous, categoryID, null, null);
    }

    /// <summary>
    /// A null action or type falls back to "tap" or "button"; a null location or name is sent as
    /// null.
    /// </summary>
    public void SendUIInteractionEventIfEnabled(string? uiLocation, string? uiName, string? uiAction, string? uiType)
    {
        if (!sendUIInteractionEvents) return;
        Messenger.Dispatch(MESSAGE_UI_INTERACTION, new SmartDictionary
        {
            [PARAM_UI_ACTION] = uiAction ?? DEFAULT_UI_ACTION,
            [PARAM_UI_LOCATION] = uiLocation,
            [PARAM_UI_NAME] = uiName,
            [PARAM_UI_TYPE] = uiType ?? DEFAULT_UI_TYPE,
        });
    }

    public void OnTabCategoryClicked(SmartDictionary arguments)
    {
        // A message without a category id changes nothing.
        if (arguments.GetValue<string?>(TabCategory.PARAM_TAB_SEND_CATEGORY, null) is { } id) TabHasBeenClicked(id, true);
    }

    /// <summary>Closing the current tab's screen returns the bar to its initial tab.</summary>
    public void OnTabEntityDespawned(string categoryID)
    {
        if (categoryID == currentTab) TabHasBeenClicked(initialTab, true);
    }

    /// <summary>Only records the tab; no tab changes its objects.</summary>
    public void ForceCurrentTab(string categoryID) => currentTab = categoryID;

    public void AllTabsOff()
    {
        foreach (var category in categories) category.SetIsActive(false);
    }

    public void AllTabsOn()
    {
        foreach (var category in categories) category.SetIsActive(true);
    }
}
