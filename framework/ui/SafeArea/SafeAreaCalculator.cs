using System.Collections;
using Engine.Device;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;

namespace Vantor.UI;

/// <summary>
/// Sits on a canvas root and turns the screen's safe area into insets in the canvas's own units, never
/// below <see cref="minSafeArea"/>, telling its listeners every time it computes them.
/// </summary>
public class SafeAreaCalculator : BaseBehaviour
{
    /// <summary>No editor runs this build; kept so scene data that sets it reads the same.</summary>
    public bool inEditMode;

    /// <summary>The desktop is where the game is developed and its window is resized freely: it checks as the editor does.</summary>
    public bool recalculateOnUpdateEditor = true;
    public bool recalculateOnUpdateDevice;
    public Bounds editorSafeArea;
    public Bounds minSafeArea;

    public Bounds safeArea { get; private set; }

    public Rect lastSafeArea { get; private set; }

    private event Action<SafeAreaCalculator>? safeAreaChanged;

    public event Action<SafeAreaCalculator> onSafeAreaChanged
    {
        add => safeAreaChanged += value;
        remove => safeAreaChanged -= value;
    }

    protected override void OnStart() => StartRoutine(RecalculateTwice());

    private IEnumerator RecalculateTwice()
    {
        Recalculate();
        // Some platforms report the final safe area only after the first frames.
        yield return new WaitForSecondsRealtime(1);
        Recalculate();
    }

    private bool checksEveryFrame => ApplicationInfo.IsDesktop ? recalculateOnUpdateEditor : recalculateOnUpdateDevice;

    protected override void OnUpdate()
    {
        // The canvas's own size and scale count too: a resized window refits the canvas a frame later.
        if (checksEveryFrame && (ScreenSafeArea() != lastSafeArea || CanvasShape() != lastCanvasShape)) Recalculate();
    }

    private (System.Numerics.Vector2 Size, System.Numerics.Vector3 Scale) lastCanvasShape;

    private (System.Numerics.Vector2, System.Numerics.Vector3) CanvasShape() =>
        SceneObject.Transform is RectTransform rect ? (rect.Rect.Size, rect.LocalScale) : default;

    public void Recalculate()
    {
        var area = ScreenSafeArea();
        lastSafeArea = area;
        lastCanvasShape = CanvasShape();
        var insets = new Bounds(0, 0, 0, 0);
        if (SceneObject.Transform is RectTransform rect)
        {
            var size = rect.Rect.Size;
            var scale = rect.LocalScale;
            var sx = scale.X == 0f ? 1f : scale.X;
            var sy = scale.Y == 0f ? 1f : scale.Y;
            insets = new Bounds(
                left: area.X / sx,
                right: (size.X * sx - area.Width - area.X) / sx,
                top: (size.Y * sy - area.Height - area.Y) / sy,
                bottom: area.Y / sy);
        }
        safeArea = insets.Max(minSafeArea);
        safeAreaChanged?.Invoke(this);
    }

    private static Rect ScreenSafeArea() => Engine.UI.SafeArea.Rect;

    protected override void OnDestroy()
    {
        safeAreaChanged = null;
        base.OnDestroy();
    }
}
