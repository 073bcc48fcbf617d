using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>A button that moves the bottom bar to the next tab of its list, following which tab is active.</summary>
public class BottomBarTabChangeButton : BaseBehaviour, IMessageObserver
{
    public List<string> TabsToLook = [];
    public string? activeTab;

    protected override void OnCreate()
    {
        base.OnCreate();
        foreach (var tab in TabsToLook) Messenger.RegisterObserver(TabCategory.SendMessage(tab), this, SetActiveTab);
    }

    public void SetActiveTab(SmartDictionary arguments)
    {
        if (arguments.GetValue<string?>(TabCategory.PARAM_TAB_SEND_CATEGORY, null) is { } tab) activeTab = tab;
    }

    /// <summary>Bound to the button: asks for the tab after the active one, wrapping round.</summary>
    public void OnChangeTab()
    {
        if (TabsToLook.Count == 0) return;
        var next = (Math.Max(0, TabsToLook.LastIndexOf(activeTab ?? "")) + 1) % TabsToLook.Count;
        var id = TabsToLook[next];
        Messenger.Dispatch(TabCategory.ReceiveMessage(id), new SmartDictionary { [TabCategory.PARAM_TAB_SEND_CATEGORY] = id });
    }
}
