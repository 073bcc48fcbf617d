using Engine.Animation;
using Engine.UI.Widgets;

namespace Vantor.UI;

/// <summary>
/// Drives one animator parameter from a button and from animation events, and tells others when the
/// animation has ended through <see cref="animationEnd"/> and <see cref="OnAnimationFinish"/>.
/// </summary>
public class AnimationTrigger : BaseBehaviour
{
    public Animator? Animator;
    public string triggerString = string.Empty;
    public Button? animatingButton;

    /// <summary>Set when the animation has ended; read by components that wait for it.</summary>
    public bool animationEnd;

    public event Action? OnAnimationFinish;

    protected override void OnCreate() => animatingButton ??= GetComponent<Button>();

    protected override void OnStart() => animatingButton?.OnClick.AddListener(TriggerAnimationTransition);

    protected override void OnDestroy()
    {
        animatingButton?.OnClick.RemoveListener(TriggerAnimationTransition);
        OnAnimationFinish = null;
        base.OnDestroy();
    }

    public void TriggerAnimationTransition()
    {
        animationEnd = true;
        Animator?.SetTrigger(triggerString);
    }

    public void TriggerAnimationTransitionInAnimation(string trigger)
    {
        animationEnd = false;
        Animator?.SetTrigger(trigger);
    }

    public void ResetTrigger(string trigger) => Animator?.ResetTrigger(trigger);

    public void AnimationOver() => animationEnd = true;

    public void AnimationFinish()
    {
        animationEnd = true;
        OnAnimationFinish?.Invoke();
    }

    public void ResetBool(string name) => Animator?.SetBool(name, false);

    public void SetBool(bool value) => Animator?.SetBool(triggerString, value);

    public void SetInt(int value) => Animator?.SetInteger(triggerString, value);
}
