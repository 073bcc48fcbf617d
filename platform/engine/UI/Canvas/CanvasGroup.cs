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
    public static float GetAlpha(SceneObject obj) => Walk(obj, Setting.Alpha);

    /// <summary>False when an enabled group on the object or above it has BlocksRaycasts off.</summary>
    public static bool BlocksRaycastsAt(SceneObject obj) => Walk(obj, Setting.BlocksRaycasts) != 0f;

    /// <summary>False when an enabled group on the object or above it is not interactable.</summary>
    public static bool IsInteractableAt(SceneObject obj) => Walk(obj, Setting.Interactable) != 0f;

    private enum Setting { Alpha, BlocksRaycasts, Interactable }

    /// <summary>
    /// Visits the enabled groups from the object up to a group that ignores its parents: the product of
    /// their alphas, or for a switch 0 at the first group that has it off (1 when none has). Hit tests and
    /// the draw ask this for every graphic each frame, so it allocates nothing.
    /// </summary>
    private static float Walk(SceneObject obj, Setting setting)
    {
        var result = 1f;
        for (var current = obj; current is not null; current = current.Parent)
        {
            var components = current.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup group || !group.IsActiveAndEnabled) continue;
                switch (setting)
                {
                    case Setting.Alpha:
                        result *= group.alpha;
                        break;
                    case Setting.BlocksRaycasts when !group.blocksRaycasts:
                    case Setting.Interactable when !group.interactable:
                        return 0f;
                }
                if (group.ignoreParentGroups) return result;
            }
        }
        return result;
    }
}
