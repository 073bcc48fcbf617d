using Engine;
using Engine.UI.Widgets;

namespace Vantor.UI;

/// <summary>Makes a button usable only after a delay, so a popup's button can't be hit by a tap meant for the screen below.</summary>
public class ButtonEnabler : BaseBehaviour
{
    public Button? button;
    public float timer = 2f;

    protected override void OnCreate() => button ??= GetComponent<Button>();

    protected override void OnUpdate()
    {
        if (timer <= 0f || button is null || !button.IsAlive) return;
        timer -= Time.DeltaTime;
        if (timer <= 0f) button.Interactable = true;
    }
}
