/*
 * Builds the pop-up for an engagement's image message entirely from UI objects made in code, with
 * no prefab or picture file. Create is the way in: it makes the canvas, attaches this component,
 * hands it the message and lets Build lay out shade, card, picture, texts, buttons and cross from
 * top to bottom. Objects made later lie over earlier ones, so the order of the calls in the build
 * methods is also the drawing order. Taps only report to the message through Press; the card goes
 * when Close is called.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor;

namespace Platform.Services;

/// <summary>
/// An image message drawn over the game: the screen dimmed, a rounded card with a sky picture, the title, the
/// text and the message's buttons, the first of them the bright one; the corner's cross dismisses it. The
/// canvas carries the name the engagement wrapper raises above the game.
/// </summary>
public sealed class ImageMessageCard : Component
{
    /// <summary>
    /// This name and the sort order set in Create both come from DeltaDnaApi, so a change belongs
    /// there.
    /// </summary>
    public const string CanvasName = DeltaDnaApi.ImageMessageCanvasName;
    public const string CardName = "Card";
    public const string CloseName = "Close";
    public const float CardWidth = 460f;

    /// <summary>The object of a button by its label (key or text), for the window tests and the developer; "/" separates a path, so it becomes ".".</summary>
    public static string ButtonName(string label) => "Button - " + label.Replace('/', '.');

    /// <summary>
    /// Distance from the card's top to the first button, and from one button's top to the next. The
    /// step must exceed the tallest button, 56 plus the 5 its lip hangs below, or neighbours would
    /// touch.
    /// </summary>
    private const float ButtonTop = 420f, ButtonStep = 66f;
    private static readonly Color Ink = new(0.12f, 0.16f, 0.28f);
    private static readonly Color Muted = new(0.36f, 0.40f, 0.50f);
    private static readonly Color Paper = new(0.99f, 0.98f, 0.96f);
    private static readonly Color Orange = new(1f, 0.55f, 0.16f), OrangeLight = new(1f, 0.72f, 0.26f);

    /// <summary>
    /// Null until Create has set it, right after adding the component; the click listeners read it
    /// at the moment of the tap, hence their null checks.
    /// </summary>
    private DesktopImageMessage? message;

    /// <summary>
    /// Expects a message whose texts and buttons are complete: they are read once here, and later
    /// changes to them do not reach the card.
    /// </summary>
    public static ImageMessageCard Create(DesktopImageMessage message)
    {
        var root = UIObject.Create(CanvasName);
        // The root stays inactive until everything is in place, so a half-built card is not shown;
        // the call at the end switches it on.
        root.SetActive(false);
        root.RequireRectTransform().Stretch();
        root.With<Canvas>(c => { c.SortOrder = DeltaDnaApi.ImageMessageSortOrder; c.OverrideSorting = true; }).With<CanvasScaler>();
        var card = root.AddComponent<ImageMessageCard>();
        card.message = message;
        card.Build(root, message);
        root.SetActive(true);
        return card;
    }

    /// <summary>
    /// Destroys the whole canvas, since this component sits on its root, without pressing anything
    /// on the message. The live check makes a second call, or one after the canvas has gone, do
    /// nothing.
    /// </summary>
    public void Close()
    {
        if (EngineObject.IsLive(SceneObject)) EngineObject.Destroy(SceneObject);
    }

    private void Build(SceneObject root, DesktopImageMessage shown)
    {
        // The dimmed screen takes every tap, so nothing under the card is pressed by mistake.
        var shade = UIObject.Create("Shade", root);
        shade.RequireRectTransform().Stretch();
        shade.With<Image>(i => i.Color = new Color(0.03f, 0.05f, 0.12f, 0.62f));

        // A message without buttons still gets one way out besides the cross. As its kind is
        // dismiss, this button is drawn in the plain style.
        var buttons = shown.buttons.Count > 0 ? shown.buttons : [new ImageMessageButton(DefaultCloseLabel, ImageMessageButtonKind.dismiss, null)];
        // The card grows with its buttons: one gives 420 + 66 + 18 = 504, two give 570. There is
        // no upper limit or scrolling.
        var height = ButtonTop + ButtonStep * buttons.Count + 18f;
        var card = UIObject.Create(CardName, root);
        Centre(card, CardWidth, height);
        var cardShadow = UIObject.Create("Shadow", card);
        var shadowRect = cardShadow.RequireRectTransform();
        shadowRect.Stretch();
        // Pushes the shadow out by 4 at each side, 10 below and 2 above, so a card of 460 by 504
        // gets a shadow of 468 by 516 that seems to fall downwards. It is made before the face,
        // which covers its middle.
        shadowRect.OffsetMin = new Vector2(-4, -10);
        shadowRect.OffsetMax = new Vector2(4, 2);
        cardShadow.With<Image>(i => { i.Color = new Color(0f, 0f, 0f, 0.28f); i.CornerRadius = 32; i.RaycastTarget = false; });
        var face = UIObject.Create("Face", card);
        face.RequireRectTransform().Stretch();
        face.With<Image>(i => { i.Color = Paper; i.CornerRadius = 28; });

        // The fixed rows above the buttons depend on one another: picture 14 to 210, title 226 to
        // 270, body 272 to 396, first button at 420. Making one taller means moving those below
        // it, ButtonTop included.
        BuildPicture(UIObject.CreateFromTopLeft("Picture", card, 14, 14, CardWidth - 28, 196), shown.badge);
        var title = Text(card, "Title", shown.title, 28, Ink, bold: true);
        title.SceneObject.RequireRectTransform().PlaceFromTopLeft(24, 226, CardWidth - 48, 44);
        title.AutoSize = true;
        title.MinFontSize = 18;
        title.MaxFontSize = 28;
        var body = Text(card, "Body", shown.body, 19, Muted, bold: false);
        body.SceneObject.RequireRectTransform().PlaceFromTopLeft(32, 272, CardWidth - 64, 124);
        body.WordWrap = true;
        // The box is fixed at 124 high, so a long text wraps and then shrinks from 19 towards 13
        // instead of pushing the buttons down.
        body.AutoSize = true;
        body.MinFontSize = 13;
        body.MaxFontSize = 19;

        // Only the first button can be bright, and not if it dismisses. With the kinds dismiss and
        // then another, no button is bright, because the second is not promoted in its place.
        for (var index = 0; index < buttons.Count; index++)
            BuildButton(card, buttons[index], primary: index == 0 && buttons[index].kind != ImageMessageButtonKind.dismiss, ButtonTop + ButtonStep * index);

        // Made after the picture because it lies on it: the cross spans 402 to 442 across and 22
        // to 62 down, inside the picture's 14 to 446 and 14 to 210.
        var close = UIObject.CreateFromTopLeft(CloseName, card, CardWidth - 58, 22, 40, 40);
        close.With<Image>(i => { i.Color = new Color(0.05f, 0.1f, 0.22f, 0.35f); i.CornerRadius = 20; });
        Text(close, "Cross", "\u00d7", 30, Color.White, bold: true).SceneObject.RequireRectTransform().Stretch();
        // Null tells the message that no button was chosen, where a button's listener passes the
        // button itself.
        close.AddComponent<Button>().OnClick.AddListener(() => message?.Press(null));
    }

    /// <summary>The label of the close button of a message that brings none: a key of the game's texts.</summary>
    public const string DefaultCloseLabel = "engagement/close";

    /// <summary>
    /// Builds one button at the given distance from the card's top. The radii are half the heights,
    /// 28 of 56 and 25 of 50, which rounds the ends fully, so height and radius must change
    /// together.
    /// </summary>
    private void BuildButton(SceneObject card, ImageMessageButton button, bool primary, float top)
    {
        var obj = UIObject.CreateFromTopLeft(ButtonName(button.label), card, 40, top, CardWidth - 80, primary ? 56 : 50);
        if (primary)
        {
            var lip = UIObject.Create("Lip", obj);
            var lipRect = lip.RequireRectTransform();
            lipRect.Stretch();
            // The lip shows 5 below the fill that covers the rest of it, which gives the button
            // its raised edge.
            lipRect.OffsetMin = new Vector2(0, -5);
            lip.With<Image>(i => { i.Color = new Color(0.82f, 0.38f, 0.08f); i.CornerRadius = 28; i.RaycastTarget = false; });
            var fill = UIObject.Create("Fill", obj);
            fill.RequireRectTransform().Stretch();
            fill.With<GradientImage>(g => { g.Color = Orange; g.SecondColor = OrangeLight; g.Mode = GradientMode.Vertical; g.CornerRadius = 28; });
        }
        else
        {
            obj.With<Image>(i => { i.Color = new Color(0.12f, 0.16f, 0.28f, 0.08f); i.CornerRadius = 25; });
        }
        // The object is named after the raw label, while the text shown goes through
        // DesktopImageMessage.Text, so a path to the button does not depend on the wording on
        // screen.
        var label = Text(obj, "Label", DesktopImageMessage.Text(button.label), primary ? 22 : 19, primary ? Color.White : Ink, bold: true);
        label.SceneObject.RequireRectTransform().Stretch();
        label.AutoSize = true;
        label.MinFontSize = 13;
        label.MaxFontSize = primary ? 22 : 19;
        // The listener captures this call's own parameter, so each button reports itself and not
        // the last one of the loop.
        obj.AddComponent<Button>().OnClick.AddListener(() => message?.Press(button));
    }

    /// <summary>A sky with the sun, two clouds and an airliner: the game has no art, so the picture is drawn.</summary>
    private static void BuildPicture(SceneObject picture, string? badge)
    {
        picture.With<GradientImage>(g => { g.Color = new Color(0.55f, 0.80f, 1f); g.SecondColor = new Color(0.18f, 0.46f, 0.92f); g.Mode = GradientMode.Vertical; g.CornerRadius = 20; g.RaycastTarget = false; });
        Shape(picture, "Sun Glow", 300, 18, 92, 92, new Color(1f, 0.93f, 0.55f, 0.35f), 46);
        Shape(picture, "Sun", 314, 32, 64, 64, new Color(1f, 0.86f, 0.35f), 32);
        Cloud(picture, "Cloud Left", 34, 120, 1f);
        Cloud(picture, "Cloud Right", 262, 136, 0.8f);
        // The airliner, nose to the right: fuselage, cockpit, tail fin, wing and windows.
        Shape(picture, "Wing Far", 188, 70, 30, 34, new Color(0.78f, 0.84f, 0.94f), 8);
        // Covers the lower part of the far wing, made just before it; the near wing comes later
        // and so lies in front, reaching 10 below the fuselage.
        Shape(picture, "Fuselage", 96, 92, 210, 36, Color.White, 18);
        Shape(picture, "Tail Fin", 98, 58, 34, 48, Color.White, 10);
        Shape(picture, "Tail Stripe", 104, 64, 22, 30, Orange, 8);
        Shape(picture, "Cockpit", 278, 100, 18, 10, new Color(0.2f, 0.3f, 0.5f), 5);
        for (var window = 0; window < 6; window++)
            Shape(picture, "Window " + window, 150 + window * 20, 103, 10, 10, new Color(0.3f, 0.5f, 0.8f), 5);
        Shape(picture, "Wing Near", 178, 116, 56, 22, new Color(0.88f, 0.92f, 0.98f), 10);
        Shape(picture, "Belly Stripe", 112, 118, 176, 4, Orange, 2);
        if (string.IsNullOrEmpty(badge)) return;
        // The pill widens with the text between two limits: 3 characters give 61, raised to 72; 8
        // give 116; 14 give 182, cut to 180. Beyond that only the label's auto size, down to 11,
        // makes room.
        var pill = UIObject.CreateFromTopLeft("Badge", picture, 16, 16, Math.Clamp(28 + 11 * badge.Length, 72, 180), 34);
        pill.With<Image>(i => { i.Color = Orange; i.CornerRadius = 17; i.RaycastTarget = false; });
        var text = Text(pill, "Label", badge, 17, Color.White, bold: true);
        text.SceneObject.RequireRectTransform().Stretch();
        text.AutoSize = true;
        text.MinFontSize = 11;
        text.MaxFontSize = 17;
    }

    /// <summary>
    /// Scales sizes and inner offsets but not x and top, which stay the cloud's corner in the
    /// picture. The base and the big puff both end at top + 48 * scale, which gives the cloud its
    /// flat underside: 168 for the left one.
    /// </summary>
    private static void Cloud(SceneObject parent, string name, float x, float top, float scale)
    {
        var colour = new Color(1f, 1f, 1f, 0.92f);
        Shape(parent, name + " Base", x, top + 18 * scale, 110 * scale, 30 * scale, colour, 15 * scale);
        Shape(parent, name + " Puff", x + 22 * scale, top, 48 * scale, 48 * scale, colour, 24 * scale);
        Shape(parent, name + " Puff Small", x + 58 * scale, top + 8 * scale, 36 * scale, 36 * scale, colour, 18 * scale);
    }

    private static void Shape(SceneObject parent, string name, float x, float top, float width, float height, Color colour, float radius) =>
        UIObject.CreateFromTopLeft(name, parent, x, top, width, height).With<Image>(i => { i.Color = colour; i.CornerRadius = radius; i.RaycastTarget = false; });

    /// <summary>
    /// The raycast target is off so that a tap on the words reaches the button behind them. The
    /// component looked up at the end was added just before, so it is there.
    /// </summary>
    private static Label Text(SceneObject parent, string name, string text, float size, Color colour, bool bold) =>
        UIObject.Create(name, parent).With<Label>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            if (bold) l.Font = FontStyles.Bold(null);
            l.Color = colour;
            l.HorizontalAlignment = TextHorizontalAlignment.Center;
            l.VerticalAlignment = TextVerticalAlignment.Middle;
            l.RaycastTarget = false;
        }).GetComponent<Label>()!;

    /// <summary>
    /// With both anchors on one point, SizeDelta is the real size and not a margin. The pivot in
    /// the middle lets a taller card grow equally up and down.
    /// </summary>
    private static void Centre(SceneObject obj, float width, float height)
    {
        var rect = obj.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = Vector2.Zero;
    }
}
