using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Declares that the object's own graphic is opaque and fills its rectangle, as a full-screen screen's backdrop
/// does. While that rectangle holds the whole of its canvas at full opacity (not while the screen slides or fades
/// in), nothing drawn before it can show, so the draw list leaves all of it out unwalked: the main screen and the
/// map below a tab screen cost nothing to draw. Hit tests are their own walk and are not changed by it.
/// Only an object whose own drawing keeps that promise may carry it.
/// </summary>
public sealed class CoversScreen : Component
{
    protected override void OnEnable() => UISystem.For(this).AddCover(this);

    protected override void OnDisable() => UISystem.For(this).RemoveCover(this);

    /// <summary>Whether it hides what is below it now: active, opaque, unmasked and over the whole of its canvas.</summary>
    internal bool HidesBelow(out Canvas batch)
    {
        batch = null!;
        var obj = SceneObject;
        if (!IsActiveAndEnabled || !obj.ActiveInHierarchy || obj.Transform is not RectTransform rect) return false;
        if (!HasOpaqueGraphic(obj) || CanvasGroup.GetAlpha(obj) < 1f) return false;
        // The batch it draws in: the nearest canvas drawn on its own. A mask on the way would clip the backdrop.
        for (var above = obj; above is not null; above = above.Parent)
        {
            if (!ReferenceEquals(above, obj) && above.GetComponent<RectMask>() is { IsActiveAndEnabled: true }) return false;
            if (above.GetComponent<Canvas>() is { IsActiveAndEnabled: true, DrawsSeparately: true } canvas)
            {
                batch = canvas;
                return Holds(rect.WorldRect, canvas.RootCanvas.PixelRect);
            }
        }
        return false;
    }

    private static bool HasOpaqueGraphic(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { IsActiveAndEnabled: true } graphic) continue;
            if (graphic.Color.A < 1f) continue;
            if (graphic is GradientImage gradient && gradient.SecondColor.A < 1f) continue;
            return true;
        }
        return false;
    }

    private static bool Holds(Engine.Mathematics.Rect outer, Engine.Mathematics.Rect inner) =>
        outer.X <= inner.X && outer.Y <= inner.Y && outer.XMax >= inner.XMax && outer.YMax >= inner.YMax;
}
