using Engine.Animation;

namespace Orvia;

/// <summary>Sits on a state of a resettable cosmetic's rig and reports the state's clip name when it is left.</summary>
public class CosmeticCustomAnimationStateBehaviour : StateBehaviour
{
    public string animationName = string.Empty;
    public CosmeticAnimationTrigger? trigger;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        trigger = animator.GetComponent<CosmeticAnimationTrigger>();

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        trigger?.AnimationFinish(animationName);
}
