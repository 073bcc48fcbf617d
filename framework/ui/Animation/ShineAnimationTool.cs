using Engine.Animation;
using Engine;

namespace Vantor.UI;

/// <summary>
/// Fires a "Shine" trigger on a steady beat: first after five seconds, then at the interval of the
/// remote variable "boostShineTime". Shortly before each shine the trigger is held reset, so a shine
/// that the animator did not take in time never fires late.
/// </summary>
public class ShineAnimationTool : BaseBehaviour
{
    public const string TRIGGER_SHINE = "Shine";
    public const string VARIABLE_SHINE_TIME = "boostShineTime";

    public Animator? shineAnimator;
    public float nextShineTime = 5f;
    public float curShineTime;

    protected override void OnStart()
    {
        nextShineTime = ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables)
            ? variables!.GetFloat(VARIABLE_SHINE_TIME, 0f)
            : 0f;
    }

    protected override void OnUpdate()
    {
        curShineTime += Time.DeltaTime;
        if (curShineTime >= nextShineTime)
        {
            shineAnimator?.SetTrigger(TRIGGER_SHINE);
            curShineTime = 0f;
        }
        if (curShineTime >= nextShineTime - 1f && curShineTime <= nextShineTime - 0.5f)
            shineAnimator?.ResetTrigger(TRIGGER_SHINE);
    }
}
