using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Something a canvas draws in its object's rectangle. Graphics are drawn by the UI draw step (not as
/// plain drawables), in hierarchy order. With <see cref="RaycastTarget"/> on, pointer hit tests see it.
/// </summary>
public abstract class Graphic : Component
{
    private Color color = Color.White;

    public virtual Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Whether pointer hit tests can hit this graphic (transparent ones too).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform? RectTransform => SceneObject.Transform as RectTransform;

    /// <summary>The nearest active canvas on the object or above it.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>Whether a screen point (engine space) lies in the graphic's rectangle.</summary>
    public bool Contains(Vector2 screenPoint) => RectTransform?.ContainsScreenPoint(screenPoint) ?? false;

    /// <summary>
    /// A full hit test: active, raycast target on, inside the rectangle and every rect mask above it,
    /// and no canvas group above it turns raycasts off.
    /// </summary>
    public bool Raycast(Vector2 screenPoint)
    {
        if (!RaycastTarget || !IsActiveAndEnabled || !Contains(screenPoint)) return false;
        for (var obj = SceneObject.Parent; obj is not null; obj = obj.Parent)
            if (obj.GetComponent<RectMask>() is { IsActiveAndEnabled: true } && obj.Transform is RectTransform maskRect
                && !maskRect.ContainsScreenPoint(screenPoint)) return false;
        return CanvasGroup.BlocksRaycastsAt(SceneObject);
    }

    /// <summary>Adds the graphic's draw commands for its current placement.</summary>
    protected internal abstract void Populate(UIDrawList list, in GraphicDrawContext context);

    /// <summary>The graphic's sizes feed the layout; call when something changes them.</summary>
    protected void SetLayoutDirty() => LayoutRebuilder.MarkLayoutForRebuild(RectTransform);

    protected override void OnEnable() => SetLayoutDirty();

    protected override void OnDisable() => SetLayoutDirty();
}
