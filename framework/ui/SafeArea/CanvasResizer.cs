using Engine.Mathematics;
using Engine.UI;

namespace Vantor.UI;

/// <summary>
/// Fits the canvas to the screen's shape: on screens at least as wide as the reference it matches the
/// height, on taller ones the width, so nothing designed for the reference falls off either edge.
/// </summary>
public class CanvasResizer : BaseBehaviour
{
    public Canvas? canvas;
    public CanvasScaler? scaler;
    public float wideMatchWidthHeight = 1f;
    public float tallMatchWidthHeight;

    public Rect lastScreenRect { get; private set; }

    public float referenceAspectRatio =>
        scaler is { } s && s.ReferenceResolution.Y != 0f ? s.ReferenceResolution.X / s.ReferenceResolution.Y : 1f;

    protected override void OnCreate()
    {
        canvas ??= GetComponent<Canvas>();
        scaler ??= GetComponent<CanvasScaler>();
    }

    protected override void OnUpdate()
    {
        if (canvas is null) return;
        var rect = PixelRect(canvas);
        // The first frame always refreshes: the stored rectangle starts empty.
        if (rect == lastScreenRect && rect != default) return;
        lastScreenRect = rect;
        Refresh();
    }

    public void Refresh()
    {
        if (scaler is null || canvas is null) return;
        var rect = PixelRect(canvas);
        scaler.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        var aspect = rect.Height > 0f ? rect.Width / rect.Height : 0f;
        scaler.MatchWidthOrHeight = aspect >= referenceAspectRatio ? wideMatchWidthHeight : tallMatchWidthHeight;
    }

    /// <summary>The canvas's size in screen units: a root canvas covers the screen.</summary>
    private static Rect PixelRect(Canvas canvas)
    {
        var screen = Engine.UI.UISystem.Current?.ScreenSize ?? default;
        return canvas.IsRootCanvas ? new Rect(0, 0, screen.X, screen.Y) : canvas.PixelRect;
    }
}
