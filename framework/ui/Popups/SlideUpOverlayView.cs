using Engine.Mathematics;
using Engine.UI;

namespace Vantor.UI;

/// <summary>An overlay whose content slides up from the bottom edge over a fading background, and back down when it closes.</summary>
public class SlideUpOverlayView : UIEntityView
{
    public RectTransform? slidingContent;
    public Graphic? backgroundImage;
    public float animationDuration = 0.3f;
    public Color backgroundColor = new(0f, 0f, 0f, 0.6f);

    protected override void OnCreate()
    {
        base.OnCreate();
        inTransition = new SlideUpDownAnimation(isUp: true, animationDuration, slidingContent, backgroundImage, backgroundColor);
        outTransition = new SlideUpDownAnimation(isUp: false, animationDuration, slidingContent, backgroundImage, backgroundColor);
    }
}
