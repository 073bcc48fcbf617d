/*
 * Builds the object trees of a mock airport screen and a popup, which Register makes available to
 * the runtime under two template names. A test puts those names into UI entity records and spawns
 * them. Both trees come from the same small helpers, Place for position, Panel for a coloured box
 * and Text for a label in its own box, on a layout 540 wide and 960 high. Later siblings cover
 * earlier ones, so the order of the calls matters, and the window test samples pixels at fixed
 * points of this layout.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Vantor;

namespace Window.Tests.Shell;

/// <summary>
/// Templates for the shaded-popup window test: an airport screen (sky, header with the cash pill, three
/// facility cards, a bottom bar) and a welcome-back popup (shadowed card with a gradient band, a coin
/// badge, text and a green "Collect" button). Objects are placed from their parent's top-left corner.
/// </summary>
internal static class AirportScreenMock
{
    public const string ScreenTemplate = "WindowTest/AirportScreen";
    public const string PopupTemplate = "WindowTest/WelcomeBackPopup";

    /// <summary>
    /// The colours are parsed when the class is first used, so a malformed string makes that first
    /// use fail, whichever member it is.
    /// </summary>
    public static readonly Color SkyTop = Hex("#3D8BD9");
    public static readonly Color SkyBottom = Hex("#A9D8F5");
    public static readonly Color Navy = Hex("#1B2A4A");
    public static readonly Color Card = Hex("#FFFFFF");
    public static readonly Color Ink = Hex("#22314F");
    public static readonly Color Muted = Hex("#6B7A99");
    public static readonly Color Gold = Hex("#F5B82E");
    public static readonly Color Orange = Hex("#F28C28");
    public static readonly Color Green = Hex("#2FB36B");
    public static readonly Color Teal = Hex("#1FA7A0");
    public static readonly Color Violet = Hex("#7C5CE0");

    /// <summary>The popup's card rectangle in screen space (origin bottom-left), for pixel checks.</summary>
    public static readonly Rect PopupCard = new(50, 300, 440, 380);

    /// <summary>
    /// Hands over the builder methods, not finished objects. Call it before spawning a record whose
    /// templateID names one of the templates.
    /// </summary>
    public static void Register(Engine.Hosting.EngineRuntime runtime)
    {
        runtime.Templates.Register(ScreenTemplate, BuildScreen);
        runtime.Templates.Register(PopupTemplate, BuildPopup);
    }

    private static Color Hex(string html) => ColorUtility.TryParseHtmlString(html, out var c) ? c : throw new ArgumentException(html);

    private static SceneObject Place(string name, SceneObject parent, float x, float top, float width, float height) =>
        TestSupport.UIPlacement.PlaceFromTop(name, parent, x, top, width, height);

    /// <summary>
    /// Panels ignore the pointer by default; one meant to be clicked has to turn RaycastTarget back
    /// on, as Collect does. A radius of half the side gives a circle, such as 26 on the 52 by 52
    /// badge.
    /// </summary>
    private static SceneObject Panel(string name, SceneObject parent, float x, float top, float width, float height, Color color, float radius) =>
        Place(name, parent, x, top, width, height).With<Image>(i => { i.Color = color; i.CornerRadius = radius; i.RaycastTarget = false; });

    /// <summary>
    /// Makes two objects: a box named name + "Box" that holds the position, and the label stretched
    /// over it. The label is what is returned, so moving the text means moving its parent.
    /// </summary>
    private static SceneObject Text(string name, SceneObject parent, float x, float top, float width, float height, string text, float size, Color color,
        TextHorizontalAlignment align = TextHorizontalAlignment.Left)
    {
        var label = Gallery.WidgetGallery.Text(name, Place(name + "Box", parent, x, top, width, height), text, size, color, align);
        label.RequireRectTransform().Stretch();
        return label;
    }

    private static SceneObject Stretched(string name)
    {
        var root = UIObject.Create(name);
        root.RequireRectTransform().Stretch();
        return root;
    }

    /// <summary>
    /// The sky comes first so that everything else is drawn over it. Child positions count from
    /// their own parent: the badge at 12, 12 in the header lies at 24, 24 on the screen.
    /// </summary>
    private static SceneObject BuildScreen()
    {
        var screen = Stretched("AirportScreen");
        screen.AddComponent<UIEntityView>();
        var sky = UIObject.Create("Sky", screen).With<GradientImage>(g => { g.Mode = GradientMode.Vertical; g.Color = SkyBottom; g.SecondColor = SkyTop; });
        sky.RequireRectTransform().Stretch();

        // Runway stripe and clouds give the sky some depth behind the cards.
        Panel("Cloud1", screen, 30, 118, 150, 44, Color.White.WithAlpha(0.55f), 22);
        // The window test samples bare sky at x 20, 180 below the top. Keep that point free: the
        // first cloud starts at x 30 and the facility cards at 220.
        Panel("Cloud2", screen, 340, 150, 170, 50, Color.White.WithAlpha(0.45f), 25);
        Panel("Runway", screen, 0, 760, 540, 70, Hex("#4A5568"), 0);
        // Six stripes 90 apart run from 20 to 520, leaving 20 at each side of the 540 width.
        for (var i = 0; i < 6; i++) Panel($"Stripe{i}", screen, 20 + i * 90, 791, 50, 8, Color.White.WithAlpha(0.85f), 4);

        var header = Panel("Header", screen, 12, 12, 516, 76, Navy.WithAlpha(0.92f), 18);
        Panel("Badge", header, 12, 12, 52, 52, Gold, 26);
        Text("BadgeText", header, 12, 12, 52, 52, "<b>3</b>", 26, Navy, TextHorizontalAlignment.Center);
        Text("Airport", header, 76, 8, 250, 32, "<b>Regional Airport</b>", 22, Color.White);
        Text("Rank", header, 76, 38, 250, 26, "Rank 3 · 12 / 20 goals", 16, Hex("#B8C4DE"));
        var cash = Panel("Cash", header, 346, 18, 158, 40, Hex("#0F1A30"), 20);
        Panel("Coin", cash, 6, 6, 28, 28, Gold, 14);
        Text("Amount", cash, 40, 0, 110, 40, "<b>12,450</b>", 20, Gold);

        // The four arrays are read with the same index and the loop runs to a fixed 3, so another
        // facility needs an entry in each and a higher bound.
        string[] names = ["Check-in Hall", "Café Terrace", "Baggage Belt"];
        string[] initials = ["CH", "CT", "BB"];
        Color[] colours = [Teal, Orange, Violet];
        float[] fills = [0.72f, 0.35f, 0.9f];
        for (var i = 0; i < 3; i++)
        {
            // The cards cover 220 to 350, 370 to 500 and 520 to 650. The window test expects a
            // point 510 from the top not to be white once the popup has closed, so the gap there
            // has to stay.
            var card = Panel($"Facility{i}", screen, 20, 220 + i * 150, 500, 130, Card, 20);
            Panel("Icon", card, 18, 25, 80, 80, colours[i], 22);
            Text("IconGlyph", card, 18, 25, 80, 80, $"<b>{initials[i]}</b>", 32, Color.White, TextHorizontalAlignment.Center);
            Text("Name", card, 116, 18, 250, 32, $"<b>{names[i]}</b>", 22, Ink);
            Text("Level", card, 116, 50, 250, 24, $"Level {12 + i * 7}", 16, Muted);
            var track = Panel("Track", card, 116, 86, 240, 16, Hex("#E4E9F2"), 8);
            // The bar's width is its share of the 240 track: 0.72 gives 172.8.
            Panel("Fill", track, 0, 0, 240 * fills[i], 16, colours[i], 8);
            var buy = Panel("Buy", card, 376, 36, 104, 58, Green, 16);
            Text("Caption", buy, 0, 0, 104, 58, "<b>Upgrade</b>", 18, Color.White, TextHorizontalAlignment.Center);
        }

        var bar = Panel("BottomBar", screen, 0, 864, 540, 96, Navy, 0);
        string[] tabs = ["Airport", "Map", "Staff", "Shop"];
        for (var i = 0; i < tabs.Length; i++)
        {
            // Four tabs 122 wide at steps of 130 end at 526, leaving 14 on the right as on the
            // left. The first is coloured as the selected one.
            var tab = Panel($"Tab{i}", bar, 14 + i * 130, 12, 122, 72, i == 0 ? Hex("#2F4A7E") : Hex("#22365E"), 16);
            Panel("Dot", tab, 47, 10, 28, 28, i == 0 ? Gold : Hex("#7C8DB5"), 14);
            Text("Caption", tab, 0, 40, 122, 26, tabs[i], 16, i == 0 ? Color.White : Hex("#B8C4DE"), TextHorizontalAlignment.Center);
        }
        return screen;
    }

    /// <summary>
    /// PopupCard repeats the card's place measured from the bottom: 960 - (280 + 380) = 300. Change
    /// both together, as the pixel checks use it.
    /// </summary>
    private static SceneObject BuildPopup()
    {
        var root = Stretched("WelcomeBackPopup");
        var view = root.AddComponent<UIEntityView>();
        // Set on the popup and not on the screen; the window test expects Escape to close the
        // popup while the screen stays visible.
        view.registerBackAction = true;

        // The card is centred: 440 × 380 from (50, 280) top-left, which is PopupCard in screen space.
        Panel("Shadow", root, 56, 292, 440, 380, Color.Black.WithAlpha(0.28f), 28);
        // A gold card with rounded corners, a gold-to-orange band below its top curve, and a white body
        // whose square top meets the band and whose rounded bottom follows the card.
        var card = Panel("Card", root, 50, 280, 440, 380, Gold, 28);
        // Starts at 28, the card's corner radius, where the card's sides become straight, and ends
        // at 120, where the body begins. SecondColor is the upper end of a vertical gradient, so
        // gold meets the gold card.
        Place("Band", card, 0, 28, 440, 92).With<GradientImage>(g => { g.Mode = GradientMode.Vertical; g.Color = Orange; g.SecondColor = Gold; g.RaycastTarget = false; });
        Panel("Body", card, 0, 120, 440, 260, Card, 28);
        // Covers the body's rounded upper corners, which would otherwise let the gold card show
        // through; its height of 40 exceeds the radius of 28.
        Panel("BodyTop", card, 0, 120, 440, 40, Card, 0);
        Text("Title", card, 24, 18, 392, 44, "<b>Welcome back!</b>", 32, Color.White, TextHorizontalAlignment.Center);
        Text("Subtitle", card, 24, 62, 392, 30, "Your airport kept busy for 3 h 12 min", 17, Color.White.WithAlpha(0.92f), TextHorizontalAlignment.Center);

        // Added after the body because it straddles the band's lower edge, reaching from 106 to
        // 206 across the line at 120.
        var badge = Panel("CoinBadge", card, 170, 106, 100, 100, Gold, 50);
        Panel("CoinInner", badge, 14, 14, 72, 72, Hex("#FFD666"), 36);
        Text("CoinGlyph", badge, 0, 0, 100, 100, "<b>$</b>", 44, Hex("#B7791F"), TextHorizontalAlignment.Center);

        Text("Amount", card, 24, 214, 392, 44, "<b>+ 8,940</b>", 34, Ink, TextHorizontalAlignment.Center);
        Text("Note", card, 24, 256, 392, 26, "offline earnings, capped by your vault", 16, Muted, TextHorizontalAlignment.Center);

        var collect = Panel("Collect", card, 100, 296, 240, 62, Green, 20);
        // Undoes Panel's default so that the button can take the pointer. The Image is there
        // because Panel has just added it.
        collect.GetComponent<Image>()!.RaycastTarget = true;
        Text("Caption", collect, 0, 0, 240, 62, "<b>Collect</b>", 24, Color.White, TextHorizontalAlignment.Center);

        var close = Panel("Close", card, 392, 12, 36, 36, Color.White.WithAlpha(0.3f), 18);
        Text("X", close, 0, 0, 36, 36, "<b>×</b>", 24, Color.White, TextHorizontalAlignment.Center);
        return root;
    }
}
