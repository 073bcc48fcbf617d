using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Settings for a whole subtree: its alpha multiplies the drawing of everything below, BlocksRaycasts off
/// hides the subtree from hit tests, Interactable off disables its widgets. Nested groups multiply and
/// AND together, up to a group that ignores its parents.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    private bool interactable = true;
    private bool blocksRaycasts = true;
    private bool ignoreParentGroups;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            NoteHitTestChange();
        }
    }

    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set
        {
            if (blocksRaycasts == value) return;
            blocksRaycasts = value;
            NoteHitTestChange();
        }
    }

    /// <summary>Groups above this one do not affect its subtree.</summary>
    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set
        {
            if (ignoreParentGroups == value) return;
            ignoreParentGroups = value;
            NoteHitTestChange();
        }
    }

    /// <summary>The product of the alphas of the enabled groups on the object and above it.</summary>
    public static float GetAlpha(SceneObject obj)
    {
        var result = 1f;
        Walk(obj, group =>
        {
            result *= group.alpha;
            return true;
        });
        return result;
    }

    /// <summary>False when an enabled group on the object or above it has BlocksRaycasts off.</summary>
    public static bool BlocksRaycastsAt(SceneObject obj)
    {
        var result = true;
        Walk(obj, group => result = group.BlocksRaycasts);
        return result;
    }

    /// <summary>False when an enabled group on the object or above it is not interactable.</summary>
    public static bool IsInteractableAt(SceneObject obj)
    {
        var result = true;
        Walk(obj, group => result = group.Interactable);
        return result;
    }

    /// <summary>Visits the enabled groups from the object up; stops when visit says false or at a group that ignores its parents.</summary>
    private static void Walk(SceneObject obj, Func<CanvasGroup, bool> visit)
    {
        for (var current = obj; current is not null; current = current.Parent)
        {
            foreach (var component in current.Components)
            {
                if (component is not CanvasGroup group || !group.IsActiveAndEnabled) continue;
                if (!visit(group) || group.IgnoreParentGroups) return;
            }
        }
    }
}
