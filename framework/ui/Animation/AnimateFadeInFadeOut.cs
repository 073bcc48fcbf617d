using Engine.UI;

namespace Vantor.UI;

/// <summary>
/// Fades the main or the second colour of a two-colour image up and down between two alphas, on the
/// physics step. Without an image there is nothing to write to and it does nothing.
/// </summary>
public class AnimateFadeInFadeOut : BaseBehaviour
{
    public GradientImage? image;
    public bool isSecondColorFading;
    public float maxAlpha = 1f;
    public float minAlpha;
    public float currentAlpha = 1f;
    public float speed = 0.5f;
    public float increment = 0.1f;

    private Engine.Mathematics.Color workingColor;

    protected override void OnCreate()
    {
        image ??= GetComponent<GradientImage>();
        if (image is not null) workingColor = isSecondColorFading ? image.SecondColor : image.Color;
    }

    protected override void OnFixedUpdate()
    {
        if (image is null) return;
        var step = Engine.Time.FixedDeltaTime;
        if (currentAlpha >= maxAlpha) increment = -speed * step;
        else if (currentAlpha <= minAlpha) increment = speed * step;

        workingColor = workingColor with { A = workingColor.A + increment };
        currentAlpha = workingColor.A;
        if (isSecondColorFading) image.SecondColor = workingColor;
        else image.Color = workingColor;
    }
}
