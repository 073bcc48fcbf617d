using Engine.Scenes;
using Orvia.Frontend;
using Platform.Services;
using Vantor;

namespace Orvia.Tests.Settings;

/// <summary>While a help-desk panel is open the help desk owns the back key: the settings popup under it stays.</summary>
public sealed class HelpDeskBackKeyTests : SettingsFixture
{
    [Fact]
    public void Back_while_the_help_centre_is_open_leaves_the_settings_popup_and_works_again_once_it_closes()
    {
        var holder = new SceneObject("Help Desk");
        holder.SetActive(false);
        var panel = new SceneObject("Help Centre Panel", holder);
        panel.AddComponent<StayingOpenPanel>();
        panel.SetActive(false);
        var api = holder.AddComponent<OrviaZendeskApi>();
        holder.SetActive(true);
        var screen = OpenSettings(UIConstants.popup_support_settings);

        api.OpenHelpCenter();
        Run(2);
        BackActionListener.instance!.InvokeBackAction();
        Run(2);
        Assert.Equal(UIEntityState.visible, screen.state);

        panel.SetActive(false);
        Run(2);
        BackActionListener.instance.InvokeBackAction();
        Run(30);
        Assert.False(screen.IsAlive && screen.state == UIEntityState.visible, "back did not close the popup once the help desk had closed");
        EngineObject.Destroy(holder);
    }

    /// <summary>A help centre that stays open until the test closes it, as a player reading it would.</summary>
    private sealed class StayingOpenPanel : DesktopHelpDeskPanel
    {
        protected override void OnUpdate() { }
    }
}
