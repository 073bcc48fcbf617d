using Engine.Mathematics;
using Engine;
using Engine.UI;

namespace Vantor.UI;

/// <summary>Scrolls a raw image's texture rectangle at a steady speed, on the physics step.</summary>
public class AnimatedTileImage : BaseBehaviour
{
    public RawImage? rawImage;
    public float xSpeed;
    public float ySpeed;

    protected override void OnCreate() => rawImage ??= GetComponent<RawImage>();

    protected override void OnFixedUpdate()
    {
        if (rawImage is null) return;
        var uv = rawImage.UvRect;
        var step = Time.FixedDeltaTime;
        rawImage.UvRect = new Rect(uv.X + xSpeed * step, uv.Y + ySpeed * step, uv.Width, uv.Height);
    }
}
