using System.Collections;
using Engine.Scenes;
using Engine.UI.Widgets;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// The notice that the save was too old and was cleared. Its close button unlocks only after a few
/// seconds of real time, so the player reads it even while the game's clock is stopped.
/// </summary>
public class ClearedSavePopup : SimplePopup
{
    public Button? closeButton;
    public double closeDelay = 4;

    protected override void OnStart()
    {
        base.OnStart();
        if (closeButton is not null) StartRoutine(UnlockCloseButton(closeButton));
    }

    private IEnumerator UnlockCloseButton(Button button)
    {
        button.Interactable = false;
        yield return new WaitForSecondsRealtime(closeDelay);
        button.Interactable = true;
    }
}
