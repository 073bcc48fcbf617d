using Engine.Scenes;
using Engine.UI;

namespace Vantor;

/// <summary>
/// A full-screen resource drawn directly behind a popup that swallows taps meant for what lies under it.
/// One instance per layer serves every entity that names it: it is visible while any of them is blocked
/// and always sits directly behind the newest one.
/// </summary>
public class UIBlocker : UIResource
{
    private readonly List<UIEntityView> blocked = [];

    /// <summary>The blocker object's canvas group; taken from the object (or added) when not set.</summary>
    public CanvasGroup? canvasGroup;

    public IReadOnlyList<UIEntityView> blockedEntities => blocked;

    public bool isVisible => blocked.Count > 0;

    public UIEntityView? activeEntity => blocked.Count == 0 ? null : blocked[^1];

    protected override void OnCreate()
    {
        OnValidate();
        // A fresh blocker shows nothing and lets taps through until it blocks an entity.
        if (!isVisible && canvasGroup is not null)
        {
            canvasGroup.Alpha = 0f;
            canvasGroup.BlocksRaycasts = false;
        }
    }

    /// <summary>Fills the canvas group from the object, as an editor's validation step would.</summary>
    protected virtual void OnValidate() => canvasGroup ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    public void BlockEntity(UIEntityView view)
    {
        var wasVisible = isVisible;
        blocked.Add(view);
        MoveBehindActiveEntity();
        if (!wasVisible) OnBecomeVisible();
    }

    public void UnblockEntity(UIEntityView view)
    {
        blocked.Remove(view);
        MoveBehindActiveEntity();
        if (blocked.Count == 0) OnBecomeHidden();
    }

    public virtual void OnBecomeVisible()
    {
        if (canvasGroup is null) return;
        canvasGroup.Alpha = 1f;
        canvasGroup.BlocksRaycasts = true;
    }

    public virtual void OnBecomeHidden()
    {
        if (canvasGroup is null) return;
        canvasGroup.Alpha = 0f;
        canvasGroup.BlocksRaycasts = false;
    }

    /// <summary>
    /// Places the blocker directly before the newest blocked entity among that entity's siblings, in
    /// whichever layer it lives, keeping the blocker's world position. Nothing moves without one.
    /// </summary>
    private void MoveBehindActiveEntity()
    {
        var active = activeEntity;
        if (!EngineObject.IsLive(active)) return;
        var position = Transform.Position;
        var entityObject = active.SceneObject;
        if (!ReferenceEquals(SceneObject.Parent, entityObject.Parent)) SceneObject.SetParent(entityObject.Parent, keepWorldPosition: true);
        // The entity's index as if the blocker were not among the siblings: the blocker lands directly before it.
        var index = entityObject.SiblingIndex;
        if (SceneObject.SiblingIndex < index) index--;
        SceneObject.SetSiblingIndex(index);
        Transform.Position = position;
    }
}
