using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>A graphic as the last draw placed it: the clip in effect (null: none) and its group alpha.</summary>
public readonly record struct DrawnGraphic(Graphic Graphic, Rect? Clip, float Alpha)
{
    /// <summary>A hit test of the drawn graphic: raycast target on, inside its clip and rectangle, groups block raycasts.</summary>
    public bool IsHitBy(Vector2 screenPoint) =>
        Graphic.RaycastTarget
        && Graphic.IsActiveAndEnabled
        && (Clip is not { } clip || clip.Contains(screenPoint))
        && Graphic.Contains(screenPoint)
        && CanvasGroup.BlocksRaycastsAt(Graphic.SceneObject);
}
