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
    public static float GetAlpha(SceneObject obj) => AlphaAt(obj);

    /// <summary>False when an enabled group on the object or above it has BlocksRaycasts off.</summary>
    public static bool BlocksRaycastsAt(SceneObject obj) => SwitchesAt(obj).Blocks;

    /// <summary>False when an enabled group on the object or above it is not interactable.</summary>
    public static bool IsInteractableAt(SceneObject obj) => SwitchesAt(obj).Interactable;

    /// <summary>
    /// Both switches of an object, kept on it until the world's structure version moves: everything they
    /// depend on moves it (a group's switches or ignoring of its parents, a group added, enabled, disabled
    /// or destroyed, the hierarchy, activity). Every widget asks each frame and hit tests for each graphic
    /// under the pointer; each object then asks its parent's kept answer instead of walking to the root.
    /// </summary>
    private static (bool Blocks, bool Interactable) SwitchesAt(SceneObject obj)
    {
        var version = obj.World.StructureVersion;
        if (obj.groupSwitchesKeptAt == version) return obj.groupSwitches;
        var switches = (OwnThenParent(obj, Setting.BlocksRaycasts), OwnThenParent(obj, Setting.Interactable));
        (obj.groupSwitchesKeptAt, obj.groupSwitches) = (version, switches);
        return switches;
    }

    // One switch: the object's own groups in order (off at the first that has it off, on at one that ignores its parents), then the parent's kept answer.
    private static bool OwnThenParent(SceneObject obj, Setting setting)
    {
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not CanvasGroup group || !group.IsActiveAndEnabled) continue;
            if (setting == Setting.BlocksRaycasts ? !group.blocksRaycasts : !group.interactable) return false;
            if (group.ignoreParentGroups) return true;
        }
        if (obj.Parent is not { } parent) return true;
        var above = SwitchesAt(parent);
        return setting == Setting.BlocksRaycasts ? above.Blocks : above.Interactable;
    }

    private enum Setting { BlocksRaycasts, Interactable }

    /// <summary>
    /// The product of the alphas of the enabled groups from the object up to a group that ignores its
    /// parents. The draw asks this for every canvas each frame, so it allocates nothing.
    /// </summary>
    private static float AlphaAt(SceneObject obj)
    {
        var result = 1f;
        for (var current = obj; current is not null; current = current.Parent)
        {
            var components = current.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup group || !group.IsActiveAndEnabled) continue;
                result *= group.alpha;
                if (group.ignoreParentGroups) return result;
            }
        }
        return result;
    }
}
