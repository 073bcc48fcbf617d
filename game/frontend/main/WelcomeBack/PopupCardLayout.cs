using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor.Analytics;

namespace Orvia.Frontend;

/// <summary>
/// Places the parts of a popup card by their top-left corner inside the card, (x, top) w × h, the way a
/// designer reads a mock-up; the card itself is centred on the screen.
/// </summary>
public static class PopupCardLayout
{
    /// <summary>A stretched root that starts inactive, so the view's fields are set before its hooks run.</summary>
    public static SceneObject Root(string name)
    {
        var root = UIObject.Create(name);
        root.SetActive(false);
        root.RequireRectTransform().Stretch();
        return root;
    }

    /// <summary>A card of w × h centred on the screen, its top at <paramref name="top"/>, with a soft drop shadow and a vertical gradient.</summary>
    public static SceneObject Card(SceneObject root, float top, float width, float height, Color bottom, Color topColour)
    {
        ScreenLayout.Place("Card Shadow", root, 4, top + 10, width, height).With<Image>(i => { i.Color = Color.Black.WithAlpha(0.35f); i.CornerRadius = 34; i.RaycastTarget = false; });
        var card = ScreenLayout.Place("Card", root, 0, top, width, height).With<Image>(i => { i.Color = bottom; i.CornerRadius = 34; });
        // The upper half is lighter, for the depth a flat card lacks.
        Box("Card Light", card, 6, 6, width - 12, height * 0.36f, Color.Lerp(bottom, topColour, 0.35f), 30);
        return card;
    }

    /// <summary>
    /// A title band across the card's top, rounded above and square at its foot. The square foot is the
    /// band's own first child, so the title and light the band holds draw over it: a foot laid over the
    /// band instead would hide the letters that hang below the title's line.
    /// </summary>
    public static SceneObject Band(SceneObject card, float width, float height, Color colour, float radius)
    {
        var band = Box("Band", card, 0, 0, width, height, colour, radius).SceneObject;
        Box("Band Foot", band, 0, height - radius, width, radius, colour, 0);
        return band;
    }

    public static SceneObject At(string name, SceneObject parent, float x, float top, float width, float height)
    {
        var parentWidth = parent.RequireRectTransform().SizeDelta.X is > 0 and var w ? w : ScreenLayout.ReferenceResolution.X;
        return ScreenLayout.Place(name, parent, x + width / 2 - parentWidth / 2, top, width, height);
    }

    public static Image Box(string name, SceneObject parent, float x, float top, float width, float height, Color colour, float radius) =>
        At(name, parent, x, top, width, height).With<Image>(i => { i.Color = colour; i.CornerRadius = radius; i.RaycastTarget = false; }).GetComponent<Image>()!;

    public static Label Text(string name, SceneObject parent, float x, float top, float width, float height, string text, float size, Color colour,
        bool bold = false, TextHorizontalAlignment alignment = TextHorizontalAlignment.Center) =>
        At(name, parent, x, top, width, height).With<Label>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Font = bold ? FontStyles.Bold(null) : null;
            l.Color = colour;
            l.HorizontalAlignment = alignment;
            l.VerticalAlignment = TextVerticalAlignment.Middle;
            l.RaycastTarget = false;
        }).GetComponent<Label>()!;

    /// <summary>
    /// A pill button with a lighter upper half and a centred caption. Its taps are reported to the analytics
    /// under the button's name and its popup's entity id, before the popup's own action may close it.
    /// </summary>
    public static Button PillButton(string name, SceneObject parent, float x, float top, float width, float height, Color colour, string caption, float size, out Label label)
    {
        var obj = At(name, parent, x, top, width, height).With<Image>(i => { i.Color = colour; i.CornerRadius = height / 2; });
        Box("Shine", obj, height * 0.4f, 5, width - height * 0.8f, height * 0.3f, Color.White.WithAlpha(0.16f), height * 0.15f);
        // The caption keeps off the rounded ends, and shrinks rather than run onto them.
        var inset = height / 4;
        label = Text("Caption", obj, inset, 0, width - inset * 2, height, caption, size, Color.White, bold: true).ShrinkToFit();
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = obj.GetComponent<Image>();
        var report = obj.AddComponent<UIInteractionWidget>();
        report.findEntityOnStart = true;
        button.OnClick.AddListener(report.OnUIInteraction);
        return button;
    }

    /// <summary>The currency's icon, <paramref name="size"/> square, by its top-left corner.</summary>
    public static Image Coin(string name, SceneObject parent, float x, float top, float size, string currency) =>
        CurrencyIcons.Fill(At(name, parent, x, top, size, size), currency, size);
}
