using Engine.Scenes;

namespace Vantor.UI;

/// <summary>
/// One tab of a tab bar: switches its active and inactive objects and announces itself with
/// "send_tab_category_" + its id when it becomes active.
/// </summary>
public class TabCategory : BaseBehaviour, IMessageObserver
{
    public const string MESSAGE_PREFIX_TAB_RECEIVE_CATEGORY = "tab_category";
    public const string MESSAGE_PREFIX_TAB_SEND_CATEGORY = "send_tab_category";
    public const string PARAM_TAB_SEND_CATEGORY = "send_tab_category_param";

    public string id = "";
    public List<SceneObject?> activeObjects = [];
    public List<SceneObject?> inactiveObjects = [];

    /// <summary>Set by the controller when it starts.</summary>
    public TabController? controller;

    public bool isTabActive;

    /// <summary>The message that asks a tab bar to activate the tab of that id.</summary>
    public static string ReceiveMessage(string tabID) => MESSAGE_PREFIX_TAB_RECEIVE_CATEGORY + "_" + tabID;

    /// <summary>The message that announces the tab of that id became active.</summary>
    public static string SendMessage(string tabID) => MESSAGE_PREFIX_TAB_SEND_CATEGORY + "_" + tabID;

    public static void Announce(string tabID) =>
        Messenger.Dispatch(SendMessage(tabID), new SmartDictionary { [PARAM_TAB_SEND_CATEGORY] = tabID });

    /// <summary>Bound to the tab's button.</summary>
    public virtual void OnTabClicked() => controller?.TabHasBeenClicked(id, true);

    public virtual void SetIsActive(bool isActive)
    {
        foreach (var obj in inactiveObjects) obj?.SetActive(!isActive);
        foreach (var obj in activeObjects) obj?.SetActive(isActive);
        isTabActive = isActive;
        if (isActive) Announce(id);
    }
}
