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
    public SceneObject? clouds, rays, glow, multiplier;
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
        var spread = 0.75f + (0.45f * t);
        for (var i = 0; i < puffs.Count; i++)
        {
            var angle = (i * MathF.Tau / puffs.Count) + 0.3f;
            var appear = Ease(Math.Clamp((t - (i * 0.035f)) / 0.22f, 0f, 1f));
            var vanish = t < 0.72f ? 1f : 1f - Ease((t - 0.72f) / 0.28f);
            var wobble = 1f + (0.07f * MathF.Sin((t * 22f) + (i * 1.7f)));
            var scale = appear * vanish * wobble;
            var puff = puffs[i];
            puff.Transform.LocalScale = new Vector3(scale, scale, 1f);
            if (puff.Transform is RectTransform rect)
                rect.AnchoredPosition = new Vector2(MathF.Cos(angle) * 40f * spread, (MathF.Sin(angle) * 22f * spread) + (t * 14f));
            puff.SetActive(scale > 0.01f);
        }
    }

    private void PaintRays(float t)
    {
        var strength = MathF.Sin(MathF.PI * t);
        if (rays is not null) rays.Transform.LocalRotation = t * 50f;
        if (glow is not null)
        {
            var s = 0.6f + (0.6f * strength);
            glow.Transform.LocalScale = new Vector3(s, s, 1f);
            SetAlpha(glow, 0.55f * strength);
        }

        foreach (var beam in beams)
        {
            beam.Transform.LocalScale = new Vector3(1f, 0.55f + (0.45f * strength), 1f);
            SetAlpha(beam, 0.6f * strength);
        }

        for (var i = 0; i < sparkles.Count; i++)
        {
            var angle = (i * MathF.Tau / sparkles.Count) + (t * 2f);
            var sparkle = sparkles[i];
            if (sparkle.Transform is RectTransform rect) rect.AnchoredPosition = new Vector2(MathF.Cos(angle) * 50f, (MathF.Sin(angle) * 30f) + (t * 50f));
            SetAlpha(sparkle, strength);
        }
    }

    private static void SetAlpha(SceneObject obj, float alpha)
    {
        if (obj.GetComponent<Image>() is { } image) image.Color = image.Color.WithAlpha(Math.Clamp(alpha, 0f, 1f));
    }

    private static float Ease(float x) => 1f - ((1f - x) * (1f - x));
}
