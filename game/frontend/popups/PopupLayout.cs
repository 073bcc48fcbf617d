using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Widgets;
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

    /// <summary>A label whose text is the localised key once the language is in, the fallback until then (or for good without a key).</summary>
    public static Label LocalizedText(string name, SceneObject parent, float x, float top, float width, float height, string? key, string fallback, float size, Color colour,
        TextHorizontalAlignment align = TextHorizontalAlignment.Center)
    {
        var label = Text(name, parent, x, top, width, height, fallback, size, colour, align);
        if (key is not null) label.SceneObject.AddComponent<Vantor.UI.LocalizedTextDecorator>().localizationKey = key;
        return label;
    }

    /// <summary>Registers the template unless one is registered under its path already (a second boot in one process).</summary>
    public static void RegisterOnce(TemplateRegistry templates, string id, Func<SceneObject> build)
    {
        var path = UITemplatePath.Of(id);
        if (!templates.Contains(path)) templates.Register(path, build);
    }

    /// <summary>
    /// The white card of the game's notices and prompts, 460 wide, with a drop shadow and a gradient band across its
    /// top 150 units; returns the full-screen root and the card.
    /// </summary>
    public static (SceneObject Root, SceneObject Card) BandedCard(string name, float height, Color bandTop, Color bandBottom, Color paper)
    {
        var root = UIObject.Create(name);
        root.RequireRectTransform().Stretch();
        var card = Centred("Card", root, 460, height);
        Place("Shadow", card, 6, 10, 460, height).With<Image>(i => { i.Color = Color.Black.WithAlpha(0.28f); i.CornerRadius = 28; i.RaycastTarget = false; });
        Place("Body", card, 0, 0, 460, height).With<Image>(i => { i.Color = paper; i.CornerRadius = 28; });
        Place("Band", card, 0, 0, 460, 150).With<GradientImage>(g => { g.Mode = GradientMode.Vertical; g.Color = bandTop; g.SecondColor = bandBottom; g.CornerRadius = 28; g.RaycastTarget = false; });
        Place("BandFoot", card, 0, 120, 460, 30).With<Image>(i => { i.Color = bandBottom; i.RaycastTarget = false; });
        return (root, card);
    }

    /// <summary>A soft cloud of two rounded blobs in a card's band.</summary>
    public static void BandCloud(SceneObject card, float x, float top, float scale, Color colour)
    {
        Place("CloudA", card, x, top + 10 * scale, 44 * scale, 20 * scale).With<Image>(i => { i.Color = colour; i.CornerRadius = 10 * scale; i.RaycastTarget = false; });
        Place("CloudB", card, x + 10 * scale, top, 24 * scale, 24 * scale).With<Image>(i => { i.Color = colour; i.CornerRadius = 12 * scale; i.RaycastTarget = false; });
    }

    /// <summary>The round "×" in a banded card's top-right corner.</summary>
    public static void BandCloseButton(SceneObject card, Action onClick, Color ink)
    {
        var close = Place("Close", card, 404, 14, 42, 42);
        close.With<Image>(i => { i.Color = Color.Black.WithAlpha(0.22f); i.CornerRadius = 21; });
        close.AddComponent<Button>().OnClick.AddListener(onClick);
        LocalizedText("Cross", close, 0, 0, 42, 42, null, "<b>×</b>", 26, ink);
    }
}
