using Engine.Animation;

namespace Vantor.UI;

/// <summary>Switches an animator off when an animation or scene event asks for it.</summary>
public class AnimatorDisabler : BaseBehaviour
{
    public Animator? animator;

    public void Disable()
    {
        if (animator is not null) animator.Enabled = false;
    }
}
