using Vantor;

namespace Orvia.Frontend;

/// <summary>The main screen's menu: each button opens its popup and the menu then leaves with its out-transition.</summary>
public class MenuPopup : UIEntityView
{
    public void OpenGameSettings() => OpenAndClose(UIConstants.popup_game_settings);

    public void OpenOptionsSettings() => OpenAndClose(UIConstants.popup_options_settings);

    public void OpenSupportSettings() => OpenAndClose(UIConstants.popup_support_settings);

    public void OpenMail() => OpenAndClose(UIConstants.popup_mail);

    public void OpenVault() => OpenAndClose(UIConstants.popup_vault);

    private void OpenAndClose(string id)
    {
        GameUI.Spawn(id);
        Despawn(true);
    }
}
