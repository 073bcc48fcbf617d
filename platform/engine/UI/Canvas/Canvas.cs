using System.Numerics;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// A surface the UI is drawn on, overlaying the screen. A root canvas (one with no canvas above it) is
/// sized to the screen divided by its scale factor and scaled back up, so its world space is the screen.
/// Canvases are drawn by sort order, then in hierarchy order; a nested canvas is drawn with its parent
/// unless it overrides sorting, when it is drawn by its own sort order.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Sprite pixels per canvas unit at pixels-per-unit 100.</summary>
    public const float ReferencePixelsPerUnit = 100f;

    private int sortOrder;
    private float scaleFactor = 1f;

    /// <summary>Higher sort orders draw on top.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            NoteHitTestChange();
        }
    }

    /// <summary>For a nested canvas: drawn separately by its own sort order instead of with its parent.</summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set
        {
            if (overrideSorting == value) return;
            overrideSorting = value;
            NoteHitTestChange();
        }
    }

    private bool overrideSorting;

    /// <summary>Canvas units to screen units; set by a canvas scaler, 1 otherwise.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set
        {
            var factor = value > 0f && float.IsFinite(value) ? value : 1f;
            if (factor == scaleFactor) return;
            scaleFactor = factor;
            NoteHitTestChange();
        }
    }

    public RectTransform? RectTransform => SceneObject.Transform as RectTransform;

    /// <summary>No active canvas above this one.</summary>
    public bool IsRootCanvas => SceneObject.Parent?.GetComponentInParent<Canvas>() is not { IsActiveAndEnabled: true };

    /// <summary>The outermost active canvas this one is in (itself for a root canvas).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var obj = SceneObject.Parent; obj is not null; obj = obj.Parent)
                if (obj.ActiveInHierarchy && obj.GetComponent<Canvas>() is { Enabled: true } canvas) root = canvas;
            return root;
        }
    }

    /// <summary>Drawn as its own batch: a root canvas or a nested one that overrides sorting.</summary>
    internal bool DrawsSeparately => IsRootCanvas || OverrideSorting;

    /// <summary>The canvas's rectangle on the screen, in engine units.</summary>
    public Rect PixelRect => RectTransform?.WorldRect ?? default;

    protected override void OnEnable()
    {
        if (RectTransform is null)
        {
            Log.Error($"[Canvas] \"{SceneObject.Path}\" has no rect transform; create UI objects with UIObject.Create.");
            return;
        }
        var ui = UISystem.For(this);
        ui.AddCanvas(this);
        if (IsRootCanvas) FitToScreen(ui.ScreenSize);
    }

    protected override void OnDisable() => UISystem.For(this).RemoveCanvas(this);

    /// <summary>Sizes a root canvas to the screen at its scale factor, pivot in the middle of the screen.</summary>
    internal void FitToScreen(Vector2 screenSize)
    {
        if (RectTransform is not { } rect) return;
        if (GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler) ScaleFactor = scaler.ComputeScaleFactor(screenSize);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = screenSize / scaleFactor;
        rect.AnchoredPosition = screenSize / 2f;
        rect.LocalRotation = 0f;
        rect.LocalScale = new Vector3(scaleFactor, scaleFactor, 1f);
    }
}
