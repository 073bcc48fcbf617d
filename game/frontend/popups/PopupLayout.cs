using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// Placement and drawing helpers for the game's popup templates: objects are placed by their
/// top-left corner inside their parent, as a designer reads a screen.
/// </summary>
public static class PopupLayout
{
    public static readonly Color CardColour = Hex("#FFFFFF");
    public static readonly Color Ink = Hex("#22314F");
    public static readonly Color Muted = Hex("#5E6E8C");
    public static readonly Color BandColour = Hex("#2F6FD6");
    public static readonly Color BandSecondColour = Hex("#5AA2F5");

    public static SceneObject Stretched(string name, SceneObject? parent = null)
    {
        var obj = UIObject.Create(name, parent);
        obj.RequireRectTransform().Stretch();
        return obj;
    }

    /// <summary>A child at (x, top) from the parent's top-left corner, width × height.</summary>
    public static SceneObject Place(string name, SceneObject parent, float x, float top, float width, float height) =>
        UIObject.CreateFromTopLeft(name, parent, x, top, width, height);

    /// <summary>A box centred in its parent.</summary>
    public static SceneObject Centred(string name, SceneObject parent, float width, float height)
    {
        var obj = UIObject.Create(name, parent);
        var rect = obj.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(width, height);
        return obj;
    }

    public static Image Panel(string name, SceneObject parent, float x, float top, float width, float height, Color colour, float radius)
    {
        var image = Place(name, parent, x, top, width, height).AddComponent<Image>();
        image.Color = colour;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return image;
    }

    public static Label Text(string name, SceneObject parent, float x, float top, float width, float height, string text, float size, Color colour,
        TextHorizontalAlignment align = TextHorizontalAlignment.Center, bool bold = false, bool wrap = true)
    {
        var label = Place(name, parent, x, top, width, height).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        label.HorizontalAlignment = align;
        label.VerticalAlignment = TextVerticalAlignment.Middle;
        label.WordWrap = wrap;
        label.RaycastTarget = false;
        if (bold) label.Font = FontStyles.Bold(null);
        if (!wrap)
        {
            label.AutoSize = true;
            label.MinFontSize = 10;
            label.MaxFontSize = size;
        }
        return label;
    }
}
