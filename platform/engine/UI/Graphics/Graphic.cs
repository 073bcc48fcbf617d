using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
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
    public bool RaycastTarget
    {
        get => raycastTarget;
        set
        {
            if (raycastTarget == value) return;
            raycastTarget = value;
            NoteHitTestChange();
        }
    }

    private bool raycastTarget = true;

    internal override bool MayTakeHits => raycastTarget;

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

    private Material? material;
    private List<float>? materialProperties;

    /// <summary>The read-only material of graphics that have none of their own.</summary>
    public static Material DefaultMaterial { get; } = Material.CreateShared(MaterialShaders.UIDefault, "UI Default");

    /// <summary>The graphic's material; the shared default until one is assigned (null assigns the default).</summary>
    public Material Material
    {
        get => material ?? DefaultMaterial;
        set => material = value;
    }

    /// <summary>The material the draw uses; subclasses answer a material of their own here.</summary>
    public virtual Material MaterialForRendering => Material;

    /// <summary>
    /// The graphic's numbered material properties: number i sets the property the rendering material's
    /// shader names in slot i, for this graphic only. Numbers past the list answer the material's values.
    /// </summary>
    public IReadOnlyList<float> MaterialProperties => (IReadOnlyList<float>?)materialProperties ?? [];

    /// <summary>Replaces the numbered material properties with these values.</summary>
    public void SetMaterialProperties(params ReadOnlySpan<float> values)
    {
        materialProperties ??= [];
        materialProperties.Clear();
        foreach (var value in values) materialProperties.Add(value);
    }

    /// <summary>Sets one numbered property; numbers before it that were not set take the material's values.</summary>
    public void SetMaterialProperty(int index, float value)
    {
        if (index < 0) return;
        materialProperties ??= [];
        while (materialProperties.Count <= index) materialProperties.Add(MaterialSlotValue(materialProperties.Count));
        materialProperties[index] = value;
    }

    /// <summary>The value of a numbered property as the draw uses it.</summary>
    public float GetMaterialProperty(int index) =>
        materialProperties is { } list && index >= 0 && index < list.Count ? list[index] : MaterialSlotValue(index);

    private float MaterialSlotValue(int index)
    {
        var rendering = MaterialForRendering;
        var slots = rendering.Shader.Slots;
        return index >= 0 && index < slots.Count ? rendering.GetFloat(slots[index]) : 0f;
    }
}
