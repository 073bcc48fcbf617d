using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// A floating label of a facility's output per cycle: it rises, slows down and fades out over its
/// lifespan, then its animator takes it back into the pool.
/// </summary>
public class OutputParticle : BaseBehaviour
{
    public const float startAlpha = 1f;
    public const float endAlpha = 0f;

    public Label? label;
    /// <summary>A shadow copy of the label that follows its text and fade; optional.</summary>
    public Label? shadowLabel;
    public float lifespan = 1f;
    public float initialVerticalSpeed = -10f;
    public bool willDecelerate = true;
    public float startDecelerationTime = 0.3f;
    public float decelerationRate = 7f;
    public bool willFadeOut = true;
    public float startFadeOutTime = 0.6f;
    public bool willRandomizePosition = true;
    public float xOffsetRange = 10f;
    public float yOffsetRange = 25f;

    /// <summary>Seconds since <see cref="Initialize"/>.</summary>
    public float runtime;

    /// <summary>The source of the start offsets; seedable for tests.</summary>
    public Random random = Random.Shared;

    /// <param name="localizer">The table to write the label from; the game's own when not given.</param>
    public void Initialize(double output, Transform at, ILocalizer? localizer = null)
    {
        CheckFieldBounds();
        runtime = 0f;
        localizer ??= LocalizationSystem.localizer;
        var numberReplacer = new ShortNumberReplacer(localizer) { ["outputPerCycle"] = output };
        var text = localizer.Localize("facility_output", numberReplacer);
        if (EngineObject.IsLive(label)) label!.Text = text;
        if (EngineObject.IsLive(shadowLabel)) shadowLabel!.Text = text;
        Transform.LocalPosition = at.LocalPosition;
        if (willRandomizePosition)
        {
            var x = Math.Abs(xOffsetRange);
            var y = Math.Abs(yOffsetRange);
            var dx = (float)(random.NextDouble() * 2 * x - x);
            var dy = (float)(random.NextDouble() * 2 * y - y);
            Transform.Position += new Vector3(dx, dy, 0f);
        }
        SetLabelAlpha(startAlpha);
    }

    public void CheckFieldBounds()
    {
        if (lifespan < 0) Log.Error("[OutputParticle] Lifespan is set to a negative number.");
        if (willDecelerate && lifespan < startDecelerationTime) Log.Warning("[OutputParticle] Particle is set to decelerate AFTER lifespan. Please check your serialized fields.");
        if (willFadeOut && lifespan < startFadeOutTime) Log.Warning("[OutputParticle] Particle is set to fadeout AFTER lifespan. Please check your serialized fields.");
    }

    /// <summary>One step; false once the particle's life is over.</summary>
    public bool UpdateParticle(float deltaTime)
    {
        var r = runtime;
        var dy = initialVerticalSpeed * deltaTime;
        if (willDecelerate && r >= startDecelerationTime) dy = initialVerticalSpeed * deltaTime / (r * decelerationRate);
        Transform.LocalPosition += new Vector3(0f, dy, 0f);
        if (willFadeOut && r >= startFadeOutTime)
        {
            var t = (r - startFadeOutTime) / (lifespan - startFadeOutTime);
            SetLabelAlpha(startAlpha + (endAlpha - startAlpha) * Math.Clamp(t, 0f, 1f));
        }
        runtime = r + deltaTime;
        return runtime < lifespan;
    }

    public void SetLabelAlpha(float alpha)
    {
        if (EngineObject.IsLive(label)) label!.Color = label.Color.WithAlpha(alpha);
        if (EngineObject.IsLive(shadowLabel)) shadowLabel!.Color = shadowLabel.Color.WithAlpha(0.45f * alpha);
    }
}
