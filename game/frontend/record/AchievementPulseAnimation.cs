using System.Collections;
using System.Numerics;
using Engine.Scenes;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// Breathes its object between a small and a large scale (a pulse, optionally looping), or swells it and
/// presses it flat once (a slam). Each step is a routine resumed once per frame.
/// </summary>
public class AchievementPulseAnimation : BaseBehaviour
{
    public float duration = 1f;
    public float delayPulseTime = 0.5f;
    public float xScaleMax = 1.1f, yScaleMax = 1.1f;
    public float xScaleMin = 0.9f, yScaleMin = 0.9f;
    public Transform? animTransform;
    public bool _pulseLoop, _pulseStart;
    public WaitForSeconds? delayPulse;

    protected override void OnStart()
    {
        base.OnStart();
        delayPulse = new WaitForSeconds(delayPulseTime);
        animTransform ??= Transform;
        if (_pulseStart) StartPulse();
    }

    // A hidden object's routines end: a pulsing look shown again pulses again.
    protected override void OnEnable()
    {
        base.OnEnable();
        if (_pulseStart && delayPulse is not null) StartPulse();
    }

    public void StartPulse() => StartRoutine(Pulse());

    public void StartSlam() => StartRoutine(Slam());

    /// <summary>Small, pause, large, pause; again and again while looping (a loop, not a routine per cycle).</summary>
    public IEnumerator Pulse()
    {
        do
        {
            yield return StartScale(duration / 3f, xScaleMin, yScaleMin);
            yield return Delay();
            yield return StartScale(duration / 3f, xScaleMax, yScaleMax);
            yield return Delay();
        }
        while (_pulseLoop);
    }

    public IEnumerator Slam()
    {
        yield return StartScale(duration / 3f, xScaleMax, yScaleMax);
        yield return Delay();
        yield return StartScale(duration / 6f, xScaleMin, yScaleMin);
    }

    /// <summary>
    /// Moves the scale from where it is to (x, y) over the duration, then sets it exactly. The depth scale
    /// stays 1: a flat (zero) depth would leave the placement without an inverse, and a pulsing stamp untappable.
    /// </summary>
    public IEnumerator StartScale(float seconds, float x, float y)
    {
        var target = animTransform ?? Transform;
        var from = target.LocalScale;
        var elapsed = 0f;
        while (elapsed <= seconds)
        {
            var t = seconds > 0f ? Math.Clamp(elapsed / seconds, 0f, 1f) : 1f;
            target.LocalScale = new Vector3(from.X + (x - from.X) * t, from.Y + (y - from.Y) * t, 1f);
            elapsed += Engine.Time.DeltaTime;
            yield return null;
        }
        target.LocalScale = new Vector3(x, y, 1f);
    }

    private WaitForSeconds Delay() => delayPulse ??= new WaitForSeconds(delayPulseTime);
}
