using System.Collections;
using Engine.Mathematics;
using Engine;
using Engine.UI;
using Engine.UI.Widgets;

namespace Vantor.UI;

/// <summary>
/// Slides a panel up from below its anchor (or back down) while its background fades in (or out).
/// The background's button is off while the slide runs, so a tap on the shade can't close it halfway.
/// </summary>
public class SlideUpDownAnimation : IUITransition
{
    public readonly bool isUp;
    public readonly float duration;
    public readonly RectTransform? scrollingContentTransform;
    public readonly Graphic? backgroundImage;
    public readonly Color finalBackgroundColor;

    public SlideUpDownAnimation(bool isUp, float duration, RectTransform? scrollingContentTransform, Graphic? backgroundImage, Color finalBackgroundColor)
    {
        this.isUp = isUp;
        this.duration = duration;
        this.scrollingContentTransform = scrollingContentTransform;
        this.backgroundImage = backgroundImage;
        this.finalBackgroundColor = finalBackgroundColor;
    }

    /// <summary>The slide as a step routine, one step per frame.</summary>
    public IEnumerator PlayTransition()
    {
        var elapsed = 0f;
        SetProgress(0f);
        var button = backgroundImage is not null && backgroundImage.IsAlive ? backgroundImage.GetComponent<Button>() : null;
        if (button is not null) button.Interactable = false;
        while (elapsed < duration)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            SetProgress(Math.Clamp(duration <= 0f ? 1f : elapsed / duration, 0f, 1f));
        }
        SetProgress(1f);
        if (button is not null && button.IsAlive) button.Interactable = true;
    }

    /// <summary>0 is the start of the slide, 1 its end.</summary>
    public void SetProgress(float t)
    {
        var p = isUp ? t : 1f - t;
        if (scrollingContentTransform is not null && scrollingContentTransform.SceneObject.IsAlive)
        {
            scrollingContentTransform.Pivot = scrollingContentTransform.Pivot with { Y = 1f - p };
            var local = scrollingContentTransform.LocalPosition;
            scrollingContentTransform.LocalPosition = local with { Y = 0f };
        }
        if (backgroundImage is not null && backgroundImage.IsAlive)
            backgroundImage.Color = Color.Lerp(finalBackgroundColor with { A = 0f }, finalBackgroundColor, p);
    }
}
