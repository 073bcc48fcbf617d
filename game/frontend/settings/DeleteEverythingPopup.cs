using System.Globalization;
using Engine.UI.Widgets;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The last step before the player's progress is deleted: the confirm button works only once the keyword is
/// typed (in any letter case, nothing more). Confirming wipes the local save and the backend's copy and
/// restarts on a fresh game; when the backend cannot be told, nothing is wiped and the player is told so.
/// </summary>
public class DeleteEverythingPopup : UIEntityView
{
    public const string KEYWORD_KEY = "settings_section/delete/keyword";
    public const string FAILED_KEY = "settings_section/delete/failed";

    public InputField? inputField;
    public Button? confirmButton;
    public string confirmationText = "";

    protected override void OnStart()
    {
        base.OnStart();
        confirmationText = LocalizationSystem.localizer.Localize(KEYWORD_KEY);
        OnInputFieldValueChanged(inputField?.Text ?? "");
    }

    public bool isConfirmable { get; private set; }

    public void OnInputFieldValueChanged(string newValue)
    {
        isConfirmable = !string.IsNullOrEmpty(confirmationText)
            && string.Compare(newValue, confirmationText, CultureInfo.InvariantCulture, CompareOptions.IgnoreCase) == 0;
        if (confirmButton is not null) confirmButton.Interactable = isConfirmable;
    }

    public void Confirm()
    {
        // The button is the guard, and the typed text is checked again in case something calls past it.
        if (!isConfirmable || !WorldService.exists) return;
        if (confirmButton is not null) confirmButton.Interactable = false;
        WorldService.instance!.ResetSave(clearLocalSave: true, clearCloudSave: true, onFailed: OnWipeFailed);
    }

    private void OnWipeFailed()
    {
        if (IsAlive && confirmButton is not null) confirmButton.Interactable = isConfirmable;
        GameUI.Spawn(UIConstants.popup_simple_okay, new SmartDictionary
        {
            [Vantor.UI.SimplePopup.PARAM_BODY_LABEL] = LocalizationSystem.localizer.Localize(FAILED_KEY),
        });
    }
}
