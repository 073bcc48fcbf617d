using Engine.Mathematics;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>The rim's bulbs: every other one lit, swapping twice a second, and all racing while the wheel turns.</summary>
public class WheelLights : BaseBehaviour
{
    public static readonly Color Lit = ScreenLayout.Hex("#FFF6C2"), Dim = ScreenLayout.Hex("#B8860B");

    public List<Image> bulbs = [];
    public SpinWheel? screen;
    private float clock;

    protected override void OnUpdate()
    {
        base.OnUpdate();
        clock += Engine.Time.DeltaTime;
        var spinning = screen is { isSpinning: true };
        var step = (int)(clock * (spinning ? 12f : 2f));
        for (var i = 0; i < bulbs.Count; i++)
        {
            var lit = spinning ? (i + step) % 4 == 0 : (i + step) % 2 == 0;
            var colour = lit ? Lit : Dim;
            if (bulbs[i].Color != colour) bulbs[i].Color = colour;
        }
    }
}
