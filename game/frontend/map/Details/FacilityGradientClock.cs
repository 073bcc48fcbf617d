using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>Scrolls a gradient's texture sideways in fixed ticks, so a bar's stripes march at a steady pace whatever the frame rate.</summary>
public class FacilityGradientClock : BaseBehaviour
{
    public RawImage? rawGradientImage;
    public float tickDuration = 0.033f;
    public float uvXTickMovement = 0.06f;
    public float timeElapsed;

    protected override void OnUpdate() => Step(Engine.Time.DeltaTime);

    public void Step(float deltaTime)
    {
        timeElapsed += deltaTime;
        var ticks = timeElapsed / tickDuration;
        if (ticks < 1f) return;
        timeElapsed -= tickDuration * MathF.Truncate(ticks);
        if (rawGradientImage is null) return;
        var uv = rawGradientImage.UvRect;
        rawGradientImage.UvRect = uv with { X = uv.X - (uvXTickMovement * MathF.Round(ticks, MidpointRounding.ToEven)) };
    }
}
