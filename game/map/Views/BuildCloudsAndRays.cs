using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia;

/// <summary>
/// Draws the build animation from its animator's state each frame, after the animator ran: cloud puffs that
/// pop up in turn, billow and blow away while Building; turning, fading god rays and rising sparkles in GodRay.
/// </summary>
public class BuildCloudsAndRays : BaseBehaviour
{
    public Animator? animator;
    public SceneObject? clouds, rays, multiplier;
    public List<SceneObject> puffs = [];
    public List<SceneObject> beams = [];
    public List<SceneObject> sparkles = [];

    protected override void OnLateUpdate()
    {
        if (animator is null) return;
        var state = animator.GetCurrentStateInfo(0);
        Paint(state.Name, Math.Clamp(state.NormalizedTime, 0f, 1f));
    }

    /// <summary>Lays out the picture of a state at a point of it (0 start, 1 end).</summary>
    public void Paint(string state, float t)
    {
        var building = state == "Building";
        var godRay = state == "GodRay";
        clouds?.SetActive(building);
        rays?.SetActive(godRay);
        multiplier?.SetActive(building || godRay);
        if (building) PaintClouds(t);
        if (godRay) PaintRays(t);
    }

    private void PaintClouds(float t)
    {
        var spread = 0.7f + (0.5f * t);
        for (var i = 0; i < puffs.Count; i++)
        {
            // The first ring sits round the item, the rest over its middle.
            var ring = i < 7;
            var angle = (i * MathF.Tau / (ring ? 7 : 4)) + (ring ? 0.3f : 1f);
            var reach = ring ? 46f : 16f;
            var appear = Ease(Math.Clamp((t - (i * 0.03f)) / 0.2f, 0f, 1f));
            var vanish = t < 0.7f ? 1f : 1f - Ease((t - 0.7f) / 0.3f);
            var wobble = 1f + (0.08f * MathF.Sin((t * 22f) + (i * 1.7f)));
            var scale = appear * vanish * wobble;
            var puff = puffs[i];
            puff.Transform.LocalScale = new Vector3(scale, scale, 1f);
            if (puff.Transform is RectTransform rect)
                rect.AnchoredPosition = new Vector2(MathF.Cos(angle) * reach * spread, (MathF.Sin(angle) * reach * 0.55f * spread) + (t * 16f));
            puff.SetActive(scale > 0.01f);
        }
    }

    private void PaintRays(float t)
    {
        var strength = MathF.Sin(MathF.PI * Math.Clamp(t * 1.15f, 0f, 1f));
        var turn = 0.5f + (0.5f * MathF.Cos(t * MathF.PI * 2.5f));
        var grow = 0.7f + (0.45f * Ease(t));
        for (var i = 0; i < beams.Count; i++)
        {
            beams[i].Transform.LocalScale = new Vector3(grow, grow, 1f);
            SetAlpha(beams[i], strength * (i == 0 ? turn : 1f - turn) * 1.3f);
        }

        for (var i = 0; i < sparkles.Count; i++)
        {
            var angle = (i * MathF.Tau / sparkles.Count) + (t * 1.5f);
            var sparkle = sparkles[i];
            var reach = 40f + (30f * t);
            if (sparkle.Transform is RectTransform rect) rect.AnchoredPosition = new Vector2(MathF.Cos(angle) * reach, (MathF.Sin(angle) * reach * 0.6f) + (t * 40f));
            SetAlpha(sparkle, strength * (0.6f + (0.4f * MathF.Sin((t * 30f) + i))));
        }
    }

    private static void SetAlpha(SceneObject obj, float alpha)
    {
        if (obj.GetComponent<Image>() is { } image) image.Color = image.Color.WithAlpha(Math.Clamp(alpha, 0f, 1f));
    }

    private static float Ease(float x) => 1f - ((1f - x) * (1f - x));
}
