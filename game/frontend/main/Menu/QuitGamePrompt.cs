using Engine.Device;
using Engine.UI.Events;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// The quit prompt: the platform's back button pressed again on it answers yes, so a second back press leaves
/// the game. Escape also goes back, but on an open prompt it cancels: a second Escape closes the prompt and the
/// player stays, as a desktop dialog does.
/// </summary>
public class QuitGamePrompt : SimplePopup
{
    public const string KEY_BODY = "quit_game/body";

    /// <summary>Asks whether to leave the game (the map screen's back key) and leaves on yes.</summary>
    public static void Ask() =>
        GameUI.SpawnQuestion(UIConstants.popup_quit_game, new SmartDictionary
        {
            [PARAM_BODY_LABEL] = LocalizationSystem.localizer.Localize(KEY_BODY),
        }, yes => { if (yes) ApplicationInfo.Quit(); });

    public override bool OnCustomBackAction()
    {
        ReturnResult(!Input.BackIsCancel);
        return true;
    }
}
