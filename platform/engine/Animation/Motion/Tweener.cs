using System.Numerics;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Animation;

/// <summary>
/// Moves, scales and fades its object over time, advanced in the update step by the frame's time
/// (or real time). One motion of each kind runs at a time: starting another of that kind replaces it
/// without completing it. A motion's completion runs once, after the final value is written. Moves use
/// the anchored position of a rect transform and the local position otherwise; fades use the object's
/// canvas group when it has one, else its graphic's colour alpha.
/// </summary>
public sealed class Tweener : Component
{
    [NonSerialized] private Motion<Vector2>? move;
    [NonSerialized] private Motion<Vector2>? scale;
    [NonSerialized] private Motion<float>? fade;

    public bool UseUnscaledTime { get; set; }

    public bool IsMoving => move is not null;

    public bool IsScaling => scale is not null;

    public bool IsFading => fade is not null;

    public void MoveTo(Vector2 target, float duration, EaseType ease = EaseType.Linear, Action? onComplete = null) =>
        move = new(Tween.Vector2(Position, target, duration, ease), v => Position = v, onComplete);

    public void ScaleTo(Vector2 target, float duration, EaseType ease = EaseType.Linear, Action? onComplete = null) =>
        scale = new(Tween.Vector2(new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y), target, duration, ease),
            v => Transform.LocalScale = Transform.LocalScale with { X = v.X, Y = v.Y }, onComplete);

    public void FadeTo(float alpha, float duration, EaseType ease = EaseType.Linear, Action? onComplete = null) =>
        fade = new(Tween.Float(Alpha, alpha, duration, ease), v => Alpha = v, onComplete);

    /// <summary>Stops every motion where it is; no completion runs.</summary>
    public void Stop()
    {
        move = null;
        scale = null;
        fade = null;
    }

    protected override void OnUpdate()
    {
        var delta = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Step(ref move, delta);
        Step(ref scale, delta);
        Step(ref fade, delta);
    }

    private static void Step<T>(ref Motion<T>? motion, float delta)
    {
        if (motion is not { } running) return;
        running.Write(running.Tween.Advance(delta));
        if (!running.Tween.IsComplete) return;
        // Cleared before the completion, so a completion may start the next motion of this kind.
        if (ReferenceEquals(motion, running)) motion = null;
        running.Completed?.Invoke();
    }

    private Vector2 Position
    {
        get => Transform is RectTransform rect ? rect.AnchoredPosition : new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        set
        {
            if (Transform is RectTransform rect) rect.AnchoredPosition = value;
            else Transform.LocalPosition = Transform.LocalPosition with { X = value.X, Y = value.Y };
        }
    }

    private float Alpha
    {
        get => GetComponent<CanvasGroup>()?.Alpha ?? GetComponent<Graphic>()?.Color.A ?? 1f;
        set
        {
            if (GetComponent<CanvasGroup>() is { } group) group.Alpha = value;
            else if (GetComponent<Graphic>() is { } graphic) graphic.Color = graphic.Color with { A = value };
        }
    }

    private sealed record Motion<T>(Tween<T> Tween, Action<T> Write, Action? Completed);
}
