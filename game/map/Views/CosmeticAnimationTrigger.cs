using Engine.Animation;
using Vantor;

namespace Orvia;

/// <summary>
/// Plays the start, idle and end clips of a resettable cosmetic's art and reports when each ends. Art without an
/// animator rig plays them in code: the end clip shrinks <see cref="clipTarget"/> away over
/// <see cref="clipSeconds"/>, the start clip grows it back.
/// </summary>
public class CosmeticAnimationTrigger : BaseBehaviour
{
    public float clipSeconds = 1f;
    public Engine.Scenes.Transform? clipTarget;

    private float clipElapsed = -1f;

    public const string START_ANIMATION_TRIGGER = "Start";
    public const string END_ANIMATION_TRIGGER = "End";
    public const string IDLE_ANIMATION_TRIGGER = "Idle";

    public Animator? Animator;

    public bool AnimationEnd { get; private set; }

    public string CurrentAnimation { get; private set; } = string.Empty;

    public event Action<string>? OnAnimationFinish;

    public void TriggerStartAnimation() => Trigger(START_ANIMATION_TRIGGER);

    public void TriggerIdleAnimation() => Trigger(IDLE_ANIMATION_TRIGGER);

    public void TriggerEndAnimation() => Trigger(END_ANIMATION_TRIGGER);

    public void AnimationFinish(string animationName)
    {
        AnimationEnd = true;
        OnAnimationFinish?.Invoke(animationName);
    }

    protected override void OnDestroy()
    {
        OnAnimationFinish = null;
        base.OnDestroy();
    }

    private void Trigger(string name)
    {
        AnimationEnd = false;
        CurrentAnimation = name;
        if (Animator is not null) Animator.SetTrigger(name);
        else if (name != IDLE_ANIMATION_TRIGGER) clipElapsed = 0f;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (clipElapsed < 0f) return;
        clipElapsed += Engine.Time.DeltaTime;
        var t = Math.Clamp(clipElapsed / Math.Max(clipSeconds, 0.01f), 0f, 1f);
        var leaving = CurrentAnimation == END_ANIMATION_TRIGGER;
        if (clipTarget is not null)
        {
            var scale = leaving ? 1f - (0.85f * t) : 0.15f + (0.85f * t);
            clipTarget.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
        }

        if (t < 1f) return;
        clipElapsed = -1f;
        AnimationFinish(CurrentAnimation);
    }
}
