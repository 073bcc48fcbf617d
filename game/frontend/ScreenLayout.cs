using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// Builds screen objects the way a designer places them: by their top edge and horizontal centre relative
/// to the parent's top centre, so a screen stays centred on wide and tall windows, or stretched over the parent.
/// </summary>
public static class ScreenLayout
{
    /// <summary>The design size of every screen: portrait 540 × 960.</summary>
    public static readonly Vector2 ReferenceResolution = new(540, 960);

    /// <summary>
    /// A screen's root canvas: scaled from the design size, matching the width on tall windows and the
    /// height on wide ones, and measuring the safe area for the content below it.
    /// </summary>
    public static SceneObject ScreenCanvas(string name) =>
        UIObject.Create(name)
            .With<Canvas>()
            .With<CanvasScaler>(s => s.ReferenceResolution = ReferenceResolution)
            .With<CanvasResizer>()
            .With<SafeAreaCalculator>();

    /// <summary>A screen's or popup's root stretched over the canvas, holding its view, which the back key closes.</summary>
    public static SceneObject EntityRoot<T>(string id, out T view) where T : Vantor.UIEntityView
    {
        var root = UIObject.Create(id);
        root.RequireRectTransform().Stretch();
        view = root.AddComponent<T>();
        view.registerBackAction = true;
        return root;
    }

    /// <summary>A clear layer over the parent that calls <paramref name="close"/> when tapped, so a tap beside a popup closes it.</summary>
    public static SceneObject TapOutsideCloses(SceneObject parent, Action close)
    {
        var outside = Stretch("Outside", parent);
        outside.AddComponent<Image>().Color = Color.Clear;
        outside.AddComponent<Button>().OnClick.AddListener(close);
        return outside;
    }

    /// <summary>A child of width × height whose top edge is <paramref name="top"/> below the parent's top and whose centre is <paramref name="x"/> right of the parent's centre.</summary>
    public static SceneObject Place(string name, SceneObject parent, float x, float top, float width, float height) =>
        Anchored(name, parent, 1f, new Vector2(x, -top), new Vector2(width, height));

    /// <summary>Like <see cref="Place"/>, measured from the parent's bottom centre.</summary>
    public static SceneObject PlaceFromBottom(string name, SceneObject parent, float x, float bottom, float width, float height) =>
        Anchored(name, parent, 0f, new Vector2(x, bottom), new Vector2(width, height));

    /// <summary>A child anchored and pivoted at the parent's horizontal centre, at the top (1) or the bottom (0).</summary>
    private static SceneObject Anchored(string name, SceneObject parent, float edge, Vector2 position, Vector2 size)
    {
        var obj = UIObject.Create(name, parent);
        var rect = obj.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, edge);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return obj;
    }

    /// <summary>A child covering the parent, less the given insets.</summary>
    public static SceneObject Stretch(string name, SceneObject parent, float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        var obj = UIObject.Create(name, parent);
        var rect = obj.RequireRectTransform();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.OffsetMin = new Vector2(left, bottom);
        rect.OffsetMax = new Vector2(-right, -top);
        return obj;
    }

    /// <summary>A strip along the parent's bottom edge, as wide as the parent.</summary>
    public static SceneObject BottomStrip(string name, SceneObject parent, float bottom, float height)
    {
        var obj = UIObject.Create(name, parent);
        var rect = obj.RequireRectTransform();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(0f, height);
        rect.AnchoredPosition = new Vector2(0f, bottom);
        return obj;
    }

    /// <summary>A vertical gradient from <paramref name="bottom"/> to <paramref name="top"/> that takes no pointer.</summary>
    /// <summary>
    /// A full-screen screen's backdrop, bottom to top: opaque over the whole screen, so while the screen is fully in
    /// place what lies below it (the main screen, the map) is not drawn at all.
    /// </summary>
    public static GradientImage ScreenBackdrop(SceneObject root, string name, Color bottom, Color top)
    {
        var backdrop = Stretch(name, root);
        backdrop.AddComponent<CoversScreen>();
        return VerticalGradient(backdrop, bottom, top);
    }

    public static GradientImage VerticalGradient(SceneObject obj, Color bottom, Color top)
    {
        var gradient = obj.AddComponent<GradientImage>();
        gradient.Mode = GradientMode.Vertical;
        gradient.Color = bottom;
        gradient.SecondColor = top;
        gradient.RaycastTarget = false;
        return gradient;
    }

    public static Image Panel(SceneObject obj, Color color, float cornerRadius = 0f)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.RaycastTarget = false;
        return image;
    }

    public static Label Text(SceneObject obj, string text, FontAsset font, float size, Color color,
        TextHorizontalAlignment alignment = TextHorizontalAlignment.Center, bool bold = false)
    {
        var label = obj.AddComponent<Label>();
        if (bold) label.Font = FontStyles.Bold(null);
        label.FontAsset = font;
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.HorizontalAlignment = alignment;
        label.VerticalAlignment = TextVerticalAlignment.Middle;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Lets the label's text shrink, down to <paramref name="smallest"/> of its size, rather than break a word or
    /// run out of its box: a longer language keeps to the layout, and a text that fits keeps its size.
    /// </summary>
    public static Label ShrinkToFit(this Label label, float smallest = 0.6f)
    {
        label.AutoSize = true;
        label.MaxFontSize = label.FontSize;
        label.MinFontSize = label.FontSize * smallest;
        return label;
    }

    /// <summary>
    /// A vertically scrolling list of cards between <paramref name="top"/> and <paramref name="bottom"/> of the
    /// parent: a masked area whose content stacks its children centred, 14 apart, and grows with them.
    /// </summary>
    public static (ScrollRect scroll, SceneObject content) CardList(string name, SceneObject parent, float top, float bottom, float topPadding)
    {
        var listArea = Stretch(name, parent, 0f, 0f, top, bottom).With<RectMask>();
        var content = UIObject.Create("Content", listArea)
            .With<VerticalLayoutGroup>(g =>
            {
                g.Padding = new Padding(20, 20, topPadding, 24);
                g.Spacing = 14;
                g.ChildForceExpandHeight = false;
                g.ChildControlWidth = false;
                g.ChildAlignment = ChildAlignment.UpperCenter;
            })
            .With<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        var contentRect = content.RequireRectTransform();
        contentRect.AnchorMin = new Vector2(0f, 1f);
        contentRect.AnchorMax = Vector2.One;
        contentRect.Pivot = new Vector2(0.5f, 1f);
        contentRect.SizeDelta = Vector2.Zero;
        var scroll = listArea.AddComponent<ScrollRect>();
        scroll.Content = contentRect;
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Elastic;
        // A transparent image makes the whole list area catch drags and wheel turns.
        listArea.AddComponent<Image>().Color = Color.FromBytes(0, 0, 0, 0);
        return (scroll, content);
    }

    /// <summary>A label with a soft shadow a few units below and to the right.</summary>
    public static Label ShadowedText(SceneObject parent, string name, float top, float width, float height, string text, FontAsset font, float size, Color color, Color shadow)
    {
        Text(Place(name + " Shadow", parent, 3f, top + 4f, width, height), text, font, size, shadow);
        return Text(Place(name, parent, 0f, top, width, height), text, font, size, color);
    }

    /// <summary>A colour written in a template as an HTML text ("#RRGGBB", "#RRGGBBAA"); white when the text is not one.</summary>
    public static Color Hex(string html) => ColorUtility.TryParseHtmlString(html, out var colour) ? colour : Color.White;
}
