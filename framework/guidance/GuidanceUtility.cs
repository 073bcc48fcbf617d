using System.Numerics;
using Engine.UI;

namespace Vantor.Guidance;

/// <summary>Where the pointer sits on its target and how it turns to point at it, per anchor.</summary>
public static class GuidanceUtility
{
    /// <summary>The pointer's position from the anchor point: just outside that side or corner, plus the action's offset.</summary>
    public static Vector2 GetOffsetForIndicator(AnchorPosition anchor, Vector2 widthHeight, Vector2 indicatorOffset)
    {
        var (w, h) = (widthHeight.X / 2f, widthHeight.Y / 2f);
        var (ox, oy) = (indicatorOffset.X, indicatorOffset.Y);
        return anchor switch
        {
            AnchorPosition.BottomMid => new Vector2(ox, oy - h),
            AnchorPosition.BottomLeft => new Vector2(ox - w, oy - h),
            AnchorPosition.BottomRight => new Vector2(ox + w, oy - h),
            AnchorPosition.TopMid => new Vector2(ox, oy + h),
            AnchorPosition.TopLeft => new Vector2(ox - w, oy + h),
            AnchorPosition.TopRight => new Vector2(ox + w, oy + h),
            AnchorPosition.MidLeft => new Vector2(ox - w, oy),
            AnchorPosition.MidRight => new Vector2(ox + w, oy),
            _ => Vector2.Zero,
        };
    }

    /// <summary>Places the rect at the offset; a known anchor also pins both anchors to its point on the parent.</summary>
    public static void SetAnchor(RectTransform rect, AnchorPosition anchor, float offsetX, float offsetY)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Vector2? point = anchor switch
        {
            AnchorPosition.BottomMid => new Vector2(0.5f, 0f),
            AnchorPosition.BottomLeft => new Vector2(0f, 0f),
            AnchorPosition.BottomRight => new Vector2(1f, 0f),
            AnchorPosition.TopMid => new Vector2(0.5f, 1f),
            AnchorPosition.TopLeft => new Vector2(0f, 1f),
            AnchorPosition.TopRight => new Vector2(1f, 1f),
            AnchorPosition.MidLeft => new Vector2(0f, 0.5f),
            AnchorPosition.MidRight => new Vector2(1f, 0.5f),
            _ => null,
        };
        if (point is { } anchorPoint)
        {
            rect.AnchorMin = anchorPoint;
            rect.AnchorMax = anchorPoint;
        }
        rect.AnchoredPosition = new Vector2(offsetX, offsetY);
    }

    /// <summary>
    /// The pointer's z rotation for the anchor, relative to the template's own (pointing up). The top corners
    /// are the bottom corners turned by half a turn, not mirrored.
    /// </summary>
    public static float GetRotationZVectorForIndicator(AnchorPosition anchor, float initialZValPointingUp) => anchor switch
    {
        AnchorPosition.BottomMid => initialZValPointingUp,
        AnchorPosition.BottomLeft => initialZValPointingUp - 45f,
        AnchorPosition.BottomRight => initialZValPointingUp + 45f,
        AnchorPosition.TopMid => initialZValPointingUp + 180f,
        AnchorPosition.TopLeft => initialZValPointingUp + 135f,
        AnchorPosition.TopRight => initialZValPointingUp + 225f,
        AnchorPosition.MidLeft => initialZValPointingUp - 90f,
        AnchorPosition.MidRight => initialZValPointingUp + 90f,
        _ => 0f,
    };
}
