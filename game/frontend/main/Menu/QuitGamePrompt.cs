using Engine.Device;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>The quit prompt: the back key pressed again on it answers yes, so a second back press leaves the game.</summary>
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
        ReturnResult(true);
        return true;
    }
}
