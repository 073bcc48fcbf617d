using System.Collections;
using System.Numerics;
using Engine.Scenes;
using Engine;
using Engine.UI.Widgets;

namespace Vantor.UI;

/// <summary>
/// Squeezes and stretches a transform on every click of a button: down to the minimum scale, up to
/// the maximum and back to where it started, in three equal legs. Clicks during a pulse start further
/// pulses that run alongside it. Only x and y move; the depth scale is kept, because a zero depth makes
/// the transform impossible to invert and the button could no longer be hit by the pointer.
/// </summary>
public class AnimationButtonPulse : BaseBehaviour
{
    public Transform? animTransform;
    public float duration = 0.16f;
    public float xScaleMin = 0.9f;
    public float yScaleMin = 0.9f;
    public float xScaleMax = 1.1f;
    public float yScaleMax = 1.1f;
    public Button? animatingButton;

    protected override void OnCreate() => animatingButton ??= GetComponent<Button>();

    protected override void OnStart()
    {
        animTransform ??= Transform;
        animatingButton?.OnClick.AddListener(StartPulse);
    }

    protected override void OnDestroy()
    {
        animatingButton?.OnClick.RemoveListener(StartPulse);
        base.OnDestroy();
    }

    public void StartPulse()
    {
        if (animTransform is null) return;
        StartRoutine(Pulse(animTransform));
    }

    private IEnumerator Pulse(Transform target)
    {
        var remembered = target.LocalScale;
        var leg = duration / 3f;
        yield return ScaleTo(target, new Vector2(xScaleMin, yScaleMin), leg);
        yield return ScaleTo(target, new Vector2(xScaleMax, yScaleMax), leg);
        yield return ScaleTo(target, new Vector2(remembered.X, remembered.Y), leg);
    }

    private static IEnumerator ScaleTo(Transform target, Vector2 to, float length)
    {
        var from = new Vector2(target.LocalScale.X, target.LocalScale.Y);
        var t = 0f;
        while (t <= length)
        {
            var s = Vector2.Lerp(from, to, length <= 0f ? 1f : Math.Clamp(t / length, 0f, 1f));
            target.LocalScale = new Vector3(s, target.LocalScale.Z);
            t += Time.DeltaTime;
            yield return null;
        }
        target.LocalScale = new Vector3(to, target.LocalScale.Z);
    }
}
