using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Declares that everything the object and its children draw lies within its rectangle, grown by
/// <see cref="Margin"/> on each side (for a shadow or a badge that sits over the edge). A mask that leaves
/// that area out then leaves out the whole subtree unwalked: the rows of a long scrolled list cost nothing
/// off screen. Only an object that keeps the promise may carry it; without it a child may draw anywhere.
/// </summary>
public sealed class DrawsWithinRect : Component
{
    /// <summary>How far, in the rectangle's own units, the drawing may reach past each edge.</summary>
    public float Margin { get; set; }

    /// <summary>The area on screen the subtree promises to draw within.</summary>
    public Rect ScreenBounds(RectTransform rect)
    {
        var screenRect = rect.WorldRect;
        var local = rect.Rect;
        if (Margin <= 0f) return screenRect;
        var x = local.Width != 0f ? Margin * screenRect.Width / local.Width : Margin;
        var y = local.Height != 0f ? Margin * screenRect.Height / local.Height : Margin;
        return new Rect(screenRect.X - x, screenRect.Y - y, screenRect.Width + 2f * x, screenRect.Height + 2f * y);
    }
}
