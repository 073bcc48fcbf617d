using System.Collections;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Time = Engine.Time;

namespace Vantor;

/// <summary>
/// A blocker that darkens the screen: it fades its graphic from <see cref="inactiveColor"/> to
/// <see cref="activeColour"/> when shown and back when hidden. The fade position survives between fades,
/// so a fade that reverses midway runs back from the current shade without a jump. It stops catching taps
/// the moment it starts to fade out.
/// </summary>
public class ShadeBlocker : UIBlocker
{
    public Graphic? graphic;
    public Color inactiveColor = new(0f, 0f, 0f, 0f);
    public Color activeColour = new(0f, 0f, 0f, 0.4f);
    public float transitionTime = 0.35f;
    public float elapsedTime;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (graphic is not null && !isVisible) graphic.Color = inactiveColor;
    }

    public override void OnBecomeVisible()
    {
        StopAllRoutines();
        if (SceneObject.ActiveInHierarchy) StartRoutine(FadeIn());
    }

    public override void OnBecomeHidden()
    {
        StopAllRoutines();
        if (SceneObject.ActiveInHierarchy) StartRoutine(FadeOut());
    }

    private IEnumerator FadeIn()
    {
        SetInput(true);
        if (canvasGroup is not null) canvasGroup.Alpha = 1f;
        while (elapsedTime < transitionTime)
        {
            yield return null;
            elapsedTime += Time.DeltaTime;
            ApplyShade();
        }
        elapsedTime = transitionTime;
        if (graphic is not null) graphic.Color = activeColour;
    }

    private IEnumerator FadeOut()
    {
        SetInput(false);
        while (elapsedTime > 0f)
        {
            yield return null;
            elapsedTime -= Time.DeltaTime;
            ApplyShade();
        }
        elapsedTime = 0f;
        if (graphic is not null) graphic.Color = inactiveColor;
        SetInput(false);
        if (canvasGroup is not null) canvasGroup.Alpha = 0f;
    }

    private void ApplyShade()
    {
        if (graphic is null) return;
        var t = transitionTime > 0f ? Math.Clamp(elapsedTime / transitionTime, 0f, 1f) : 1f;
        graphic.Color = Color.Lerp(inactiveColor, activeColour, t);
    }

    private void SetInput(bool blocks)
    {
        if (canvasGroup is not null) canvasGroup.BlocksRaycasts = blocks;
    }
}
