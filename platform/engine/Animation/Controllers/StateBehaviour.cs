namespace Engine.Animation;

/// <summary>
/// Code attached to a state. Each animator has its own instance per state; the hooks run within the
/// frame's animation step, when the animator enters the state and when it leaves it.
/// </summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}
