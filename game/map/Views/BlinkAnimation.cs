using System.Collections;
using Engine.Mathematics;
using Engine.Scenes;
using Engine;
using Engine.UI;
using Orvia.Frontend;
using Vantor;

namespace Orvia;

/// <summary>The cyan pulse of a locked map item: the image's alpha rises and falls between two values.</summary>
public class BlinkAnimation : BaseBehaviour
{
    public const int INDEX_MATERIAL_PROPERTY = 0;
    public const string PULSING_COLOR = "#00EBFF";
    public const float VALUE_MATERIAL_PROPERTY = 0.75f;
    public const float DEFAULT_VALUE_MATERIAL_PROPERTY = 0f;

    private GradientImage? blinkImage;
    private bool colorCaptured;
    private Routine? calledRoutine;

    public float MaxAlpha = 0.8f;
    public float MinAlpha = 0.5f;

    /// <summary>Seconds of a rise, of a fall, and of the hold at the top.</summary>
    public float BlinkTransitionTime = 1f;

    public Color OriginalColor { get; private set; } = Color.White;

    /// <summary>The image that blinks. Templates set it after the component is made, so its colour is captured then.</summary>
    public GradientImage? BlinkImage
    {
        get => blinkImage;
        set
        {
            blinkImage = value;
            CaptureColor();
        }
    }

    protected override void OnCreate() => CaptureColor();

    public void StartAnimation()
    {
        if (blinkImage is not null)
        {
            blinkImage.Color = OrviaUITools.ParseColor(PULSING_COLOR);
            blinkImage.SetMaterialProperty(INDEX_MATERIAL_PROPERTY, VALUE_MATERIAL_PROPERTY);
        }

        StopRoutineInSlot(ref calledRoutine);
        calledRoutine = StartRoutine(Pulse());
    }

    public void StopAnimation()
    {
        StopRoutineInSlot(ref calledRoutine);
        if (blinkImage is null) return;
        blinkImage.Color = OriginalColor;
        blinkImage.SetMaterialProperty(INDEX_MATERIAL_PROPERTY, DEFAULT_VALUE_MATERIAL_PROPERTY);
    }

    public void SetImageAlpha(float alpha)
    {
        if (blinkImage is not null) blinkImage.Color = new Color(1f, 1f, 1f, alpha);
    }

    /// <summary>The alpha at <paramref name="i"/> seconds into a rise; seconds, not a fraction of the rise.</summary>
    public float AlphaAt(float i) => MinAlpha + ((MaxAlpha - MinAlpha) * Math.Clamp(i, 0f, 1f));

    private void CaptureColor()
    {
        if (colorCaptured || blinkImage is null) return;
        OriginalColor = blinkImage.Color;
        colorCaptured = true;
    }

    private IEnumerator Pulse()
    {
        var transition = BlinkTransitionTime;
        var hold = new WaitForSeconds(transition);
        while (true)
        {
            var i = 0f;
            while (i <= transition)
            {
                WriteAlpha(i);
                yield return null;
                i += Time.DeltaTime;
            }

            yield return hold;

            i = transition;
            while (i >= 0f)
            {
                WriteAlpha(i);
                yield return null;
                i -= Time.DeltaTime;
            }
        }
    }

    private void WriteAlpha(float i)
    {
        if (blinkImage is null) return;
        var color = blinkImage.Color;
        blinkImage.Color = new Color(color.R, color.G, color.B, AlphaAt(i));
    }
}
