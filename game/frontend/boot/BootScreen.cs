/*
 * Builds the boot canvas and returns the BootstrapTransition that holds references to its parts.
 * The private builders create objects under a given parent and hand back just the images, labels
 * and objects that must be reached later; Build assigns those to the transition and to
 * BootProgressLabels. Creation order is drawing order, so the backdrop comes first, then the
 * safe-area content, then the popup layer. The splash starts active and the loading screen
 * inactive. The failure panel and support button are children of the loading screen, so they can
 * appear only while it is active.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor.UI;
using static Orvia.Frontend.ScreenLayout;
using Palette = Orvia.Frontend.BootPalette;

namespace Orvia.Frontend;

/// <summary>
/// The boot scene's screen, drawn in code: a dawn sky over the airfield with the sun, clouds and the
/// runway; the splash (the title over an airliner); the loading screen (the tower and terminal, the
/// progress panel, the player's id and the version); the failure panel and the support button. The
/// canvas fits wide and tall windows and its content keeps to the safe area.
/// </summary>
public static class BootScreen
{
    /// <summary>
    /// Drawn at size 104 on the splash and 72 on the loading screen, so a longer title has to fit
    /// both the 500 and the 420 wide boxes.
    /// </summary>
    public const string Title = "Orvia";
    public const string Tagline = "Idle Airport Tycoon";
    /// <summary>
    /// Shown as written: the boot texts go straight to the labels without a localizer lookup.
    /// </summary>
    public const string LoadingText = "Preparing your airport…";
    public const string FailureTitle = "We couldn't start the game";
    public const string FailureHint = "These parts did not load:";
    public const string FailureAdvice = "Please restart Orvia. If it keeps happening, contact support.";
    public const string SupportText = "Contact support";

    /// <summary>
    /// The fill's width when the bar is full. Centred in the 440-wide progress panel, it leaves 30
    /// units on each side.
    /// </summary>
    public const float BarWidth = 380f;
    /// <summary>
    /// The bar's corner radii and the shine's bottom inset are derived from this, so the ends stay
    /// round if it changes.
    /// </summary>
    public const float BarHeight = 26f;

    /// <summary>Builds the screen in the current scene and returns its transition, wired to every part.</summary>
    public static BootstrapTransition Build()
    {
        var canvas = ScreenCanvas("Boot Canvas");

        // The backdrop hangs on the canvas itself, so sky and ground reach the window's edges,
        // while everything in "Safe Area" keeps clear of insets.
        BuildBackdrop(canvas);
        var content = Stretch("Safe Area", canvas).With<SafeAreaRect>();

        var splash = Stretch("Splash", content);
        BuildSplash(splash);

        // Created after the splash, so it is drawn over it if both are active.
        var loading = Stretch("Loading Screen", content);
        var (fill, percent, count) = BuildLoading(loading);
        var (failure, failedNames) = BuildFailure(loading);
        // Hidden on its own account, so that activating the loading screen does not bring up the
        // failure panel with it.
        failure.SetActive(false);

        // Starts at 530, 20 units below the failure panel, which ends at 280 + 230 = 510.
        var support = Place("Support Button", loading, 0f, 530f, 260f, 50f);
        var supportImage = Panel(support, Palette.Button, 25f);
        // A click has to hit a graphic that takes raycasts, so this is set explicitly on the
        // button's own image.
        supportImage.RaycastTarget = true;
        var button = support.AddComponent<Button>();
        button.TargetGraphic = supportImage;
        Text(Stretch("Label", support), SupportText, GameFonts.Title, 22f, Palette.ButtonText);
        support.SetActive(false);

        // The id and version are children of the safe area, not of the splash or loading screen,
        // so they stay up when those are switched.
        var idLabel = Text(PlaceFromBottom("Player ID", content, 0f, 40f, 480f, 24f), "", GameFonts.Body, 16f, Palette.Footer);
        var version = PlaceFromBottom("Version", content, 0f, 16f, 480f, 22f);
        Text(version, "", GameFonts.Body, 15f, Palette.Footer);
        version.AddComponent<GameVersionLabel>();

        // Last child of the canvas, so popups are drawn over all the boot content; it covers the
        // full canvas, not just the safe area.
        var popups = Stretch("Popup Layer", canvas);

        // A separate object outside the canvas, so the transition and the label updater on it keep
        // running while the splash or loading screen is inactive.
        var transitionObject = new SceneObject("Bootstrap Transition");
        var transition = transitionObject.AddComponent<BootstrapTransition>();
        transition.progressBarImage = fill;
        transition.splashScreenObject = splash;
        transition.loadingOverlayObject = loading;
        transition.failureScreenObject = failure;
        transition.failedSystemsLabel = failedNames;
        transition.getSupportButton = support;
        transition.pfID = idLabel;
        transition.popupLayer = popups;
        // The listener needs the transition, which is why the button is wired here and not where
        // it is built.
        button.OnClick.AddListener(transition.ContactSupport);

        var labels = transitionObject.AddComponent<BootProgressLabels>();
        labels.transition = transition;
        labels.percentLabel = percent;
        labels.countLabel = count;
        // Done last, once the parts are built and wired. The references above stay valid on
        // inactive objects.
        loading.SetActive(false);
        return transition;
    }

    private static void BuildBackdrop(SceneObject canvas)
    {
        // The lower colour is passed first, then the upper one; the ground strip below uses the
        // same order.
        VerticalGradient(Stretch("Sky", canvas), Palette.SkyBottom, Palette.SkyTop);

        // A low sun with a soft halo: discs drawn as fully rounded squares.
        Panel(Place("Sun Glow", canvas, 0f, 500f, 420f, 420f), Palette.SunGlow, 210f);
        // Shares its centre with the glow: 590 + 240 / 2 = 710 and 500 + 420 / 2 = 710. Move or
        // resize both together.
        Panel(Place("Sun", canvas, 0f, 590f, 240f, 240f), Palette.SunCore, 120f);

        Cloud(canvas, "Cloud A", -150f, 80f, 1f);
        Cloud(canvas, "Cloud B", 170f, 165f, 0.7f);
        Cloud(canvas, "Cloud C", 170f, 620f, 0.6f);

        // Made after the sun and clouds, so the ground covers the sun wherever they overlap.
        VerticalGradient(BottomStrip("Ground", canvas, 0f, 170f), Palette.GroundNear, Palette.GroundFar);
        // Runway centre-line marks across the ground.
        for (var i = -4; i <= 4; i++)
            Panel(PlaceFromBottom($"Runway Mark {i + 5}", canvas, i * 64f, 92f, 36f, 6f), Palette.RunwayMark, 3f);
    }

    /// <summary>
    /// Scale multiplies the sizes, inner offsets and corner radii but not x and top, so a cloud
    /// changes size without moving its top centre. At 0.7 the 200 × 70 box becomes 140 × 49.
    /// </summary>
    private static void Cloud(SceneObject parent, string name, float x, float top, float scale)
    {
        var cloud = Place(name, parent, x, top, 200f * scale, 70f * scale);
        Panel(Place("Base", cloud, 0f, 30f * scale, 200f * scale, 40f * scale), Palette.Cloud, 20f * scale);
        Panel(Place("Puff", cloud, -20f * scale, 0f, 100f * scale, 70f * scale), Palette.Cloud, 35f * scale);
        Panel(Place("Puff Small", cloud, 45f * scale, 14f * scale, 70f * scale, 50f * scale), Palette.Cloud, 25f * scale);
    }

    private static void BuildSplash(SceneObject splash)
    {
        // The title box ends at 220 + 130 = 350, exactly where the tagline begins, so a change of
        // height must move the tagline too.
        ShadowedText(splash, "Title", 220f, 500f, 130f, Title, GameFonts.Title, 104f, Palette.Title, Palette.TitleShadow);
        Text(Place("Tagline", splash, 0f, 350f, 480f, 36f), Tagline, GameFonts.Body, 26f, Palette.Subtitle);
        Airliner(Place("Airliner", splash, 0f, 470f, 300f, 120f));
    }

    /// <summary>A side view of an airliner from rounded shapes: fuselage, livery stripe, windows, wing, tail.</summary>
    private static void Airliner(SceneObject plane)
    {
        // Drawn before the fuselage, which starts at 40 and so hides the fin's lower 30 units,
        // joining the two shapes.
        Panel(Place("Tail Fin", plane, 112f, 0f, 40f, 70f), Palette.Livery, 14f);
        Panel(Place("Fuselage", plane, 0f, 40f, 300f, 48f), Palette.Fuselage, 24f);
        Panel(Place("Livery", plane, -10f, 70f, 250f, 7f), Palette.Livery, 3f);
        Panel(Place("Cockpit", plane, -122f, 50f, 30f, 14f), Palette.Window, 7f);
        // Eight windows with centres 24 apart, from x = -80 to -80 + 7 × 24 = 88.
        for (var i = 0; i < 8; i++) Panel(Place($"Window {i + 1}", plane, -80f + i * 24f, 52f, 12f, 12f), Palette.Window, 6f);
        Panel(Place("Wing", plane, 10f, 76f, 130f, 20f), Palette.Wing, 10f);
        Panel(Place("Engine", plane, -10f, 88f, 54f, 24f), Palette.Wing, 12f);
    }

    /// <summary>
    /// Returns the three parts that change during the boot; the rest of the loading screen stays as
    /// built.
    /// </summary>
    private static (Image Fill, Label Percent, Label Count) BuildLoading(SceneObject loading)
    {
        ShadowedText(loading, "Title", 120f, 420f, 90f, Title, GameFonts.Title, 72f, Palette.Title, Palette.TitleShadow);
        Text(Place("Tagline", loading, 0f, 210f, 420f, 30f), Tagline, GameFonts.Body, 22f, Palette.Subtitle);
        // Built before the progress panel, so the panel stays in front if a short window makes
        // them overlap.
        Airfield(loading);

        var panel = Place("Progress Panel", loading, 0f, 290f, 440f, 150f);
        Panel(panel, Palette.Panel, 22f);
        Text(Place("Status", panel, 0f, 20f, 380f, 30f), LoadingText, GameFonts.Body, 22f, Palette.Title);
        var track = Place("Bar Track", panel, 0f, 64f, BarWidth, BarHeight);
        Panel(track, Palette.BarTrack, BarHeight / 2f);
        var fillObject = UIObject.Create("Bar Fill", track);
        var fillRect = fillObject.RequireRectTransform();
        // Anchored along the track's left edge at full height; the transition sets only its width.
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.AnchorMax = new Vector2(0f, 1f);
        // The pivot on the left edge makes the bar grow to the right only.
        fillRect.Pivot = new Vector2(0f, 0.5f);
        // Both anchors sit at x = 0, so SizeDelta.X is the width itself and the bar starts empty;
        // the zero Y keeps the track's full height.
        fillRect.SizeDelta = Vector2.Zero;
        var fill = Panel(fillObject, Palette.BarFill, BarHeight / 2f);
        // Stretched inside the fill, so it widens with it. Its height is 26 - 4 - 14 = 8, which
        // the radius of 4 rounds fully.
        var shine = Stretch("Shine", fillObject, left: 6f, right: 6f, top: 4f, bottom: BarHeight / 2f + 1f);
        Panel(shine, Palette.BarShine, 4f);
        var percent = Text(Place("Percent", panel, 150f, 104f, 120f, 26f), "0%", GameFonts.Title, 20f, Palette.BarFill, Engine.Text.TextHorizontalAlignment.Right);
        // The left edge, -60 - 130 = -190, lines up with the bar's. The right edge at 70 leaves 20
        // units before the percentage box.
        var count = Text(Place("Count", panel, -60f, 104f, 260f, 26f), "", GameFonts.Body, 17f, Palette.Subtitle, Engine.Text.TextHorizontalAlignment.Left);
        return (fill, percent, count);
    }

    /// <summary>The control tower and terminal standing on the ground line.</summary>
    private static void Airfield(SceneObject parent)
    {
        // Its base is 150 above the bottom and the ground is 170 tall, so without a bottom inset
        // the buildings stand slightly inside the ground.
        var field = PlaceFromBottom("Airfield", parent, 0f, 150f, 460f, 240f);
        Panel(PlaceFromBottom("Terminal", field, 60f, 0f, 300f, 64f), Palette.Terminal, 8f);
        // Seven windows centred from -60 to 180, which leaves 16 units at both ends of the
        // terminal.
        for (var i = 0; i < 7; i++) Panel(PlaceFromBottom($"Terminal Window {i + 1}", field, -60f + i * 40f, 24f, 28f, 18f), Palette.TowerGlass, 4f);
        Panel(PlaceFromBottom("Tower Shaft", field, -150f, 0f, 36f, 170f), Palette.Tower, 6f);
        // Starts 4 units below the shaft's top at 170, so no gap shows; the roof overlaps the cab
        // by 2 in the same way.
        Panel(PlaceFromBottom("Tower Cab", field, -150f, 166f, 96f, 44f), Palette.TowerCab, 10f);
        Panel(PlaceFromBottom("Tower Glass", field, -150f, 176f, 80f, 22f), Palette.TowerGlass, 6f);
        Panel(PlaceFromBottom("Tower Roof", field, -150f, 208f, 108f, 10f), Palette.Tower, 5f);
        Panel(PlaceFromBottom("Beacon", field, -150f, 218f, 12f, 12f), Palette.Livery, 6f);
    }

    private static (SceneObject Panel, Label Names) BuildFailure(SceneObject loading)
    {
        // Slightly larger than the progress panel and built after it, so it covers it from 280 to
        // 510.
        var panel = Place("Failure Panel", loading, 0f, 280f, 460f, 230f);
        Panel(panel, Palette.FailurePanel, 22f);
        Text(Place("Failure Title", panel, 0f, 18f, 420f, 34f), FailureTitle, GameFonts.Title, 24f, Palette.Title);
        Text(Place("Failure Hint", panel, 0f, 58f, 420f, 26f), FailureHint, GameFonts.Body, 18f, Palette.FailureText);
        // Empty until a failure is reported through the transition's failedSystemsLabel; wrapping
        // keeps a long list within the 420 width.
        var names = Text(Place("Failed Systems", panel, 0f, 88f, 420f, 80f), "", GameFonts.Title, 18f, Palette.Title);
        names.WordWrap = true;
        var advice = Text(Place("Failure Advice", panel, 0f, 172f, 420f, 46f), FailureAdvice, GameFonts.Body, 16f, Palette.FailureText);
        advice.WordWrap = true;
        return (panel, names);
    }
}
