using Engine.Animation;
using Engine.UI;

namespace Vantor.UI;

/// <summary>
/// Fires an animator trigger when a trigger contact begins with an object of one of the flagged names
/// (or, unless names must be identical, a name that contains one, such as a copy with a suffix).
/// </summary>
public class ColliderAnimationDecorator : BaseBehaviour, ITriggerContactHandler
{
    public Collider2D? collider;
    public Animator? animator;
    public string animationTriggerName = string.Empty;
    public List<string> flaggedColliderNames = [];
    public bool mustNamesBeIdentical;

    protected override void OnCreate()
    {
        collider ??= GetComponent<Collider2D>();
        animator ??= GetComponent<Animator>();
    }

    public void OnTriggerContactBegan(Collider2D other)
    {
        if (!IsFlagged(other.SceneObject.Name) || string.IsNullOrEmpty(animationTriggerName)) return;
        animator?.SetTrigger(animationTriggerName);
    }

    public bool IsFlagged(string otherName)
    {
        foreach (var name in flaggedColliderNames)
        {
            if (string.IsNullOrEmpty(name)) continue;
            if (otherName == name || (!mustNamesBeIdentical && otherName.Contains(name, StringComparison.Ordinal))) return true;
        }
        return false;
    }
}
