using Engine.Animation;
using Vantor;

namespace Orvia;

/// <summary>Plays the start, idle and end clips of a resettable cosmetic's art and reports when each ends.</summary>
public class CosmeticAnimationTrigger : BaseBehaviour
{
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
        Animator?.SetTrigger(name);
    }
}
