using Engine.Animation;
using Vantor.UI;

namespace Orvia;

/// <summary>Sits on the build clouds and god-ray states; leaving one tells the object's trigger the clip is over.</summary>
public class AirportBuildAnimationStateBehaviour : StateBehaviour
{
    public AnimationTrigger? trigger;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        trigger = animator.GetComponent<AnimationTrigger>();

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => trigger?.AnimationFinish();
}
