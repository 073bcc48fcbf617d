/*
 * Drives the popups by frame number in one run at a fixed 60 frames a second, then judges the
 * screenshots. A callback spawns the screen, the question, the notice and the slide-up overlay in
 * turn, while a scripted pointer taps "No" between the first two popups. The screen and the
 * overlay use templates built in test code, so their geometry is known to the pixel checks.
 * Controllers, the answer and the button's position are kept in locals that the callbacks fill
 * during the capture, so every assertion on them has to come after it.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Orvia;
using Orvia.Desktop.Boot;
using Orvia.Frontend;
using Vantor;
using Vantor.UI;
using Window.Tests.Shell;
using UISystem = Vantor.UISystem;

namespace Window.Tests;

/// <summary>
/// The game's simple popups over the airport screen in the real window, started as the app starts:
/// a yes/no question answered with a tap on "No", the cleared-save notice, and a slide-up overlay
/// caught half-way and fully up. Screenshots go to artifacts/ and are checked by region.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class OrviaPopupWindowTests
{
    private const double FrameSeconds = 1.0 / 60.0;
    /// <summary>
    /// The frames below form one timeline: question at 95, its picture at 130, tap at 132, notice
    /// at 170, its picture at 200, overlay at 205. Each popup needs time to appear before its
    /// picture and to leave before the next one, so moving one frame means checking those after it.
    /// </summary>
    private const int ScreenFrame = 90;
    private const int QuestionFrame = 95;
    private const int QuestionShotFrame = 130;
    private const int TapFrame = 132;
    private const int NoticeFrame = 170;
    private const int NoticeShotFrame = 200;
    private const int SlideFrame = 205;
    /// <summary>
    /// 9 frames at 1/60 s are 0.15 s, half of the 0.3 s slide.
    /// </summary>
    private const int SlideMidFrame = SlideFrame + 9;
    /// <summary>
    /// 40 frames are about 0.67 s, well past the end of the slide.
    /// </summary>
    private const int SlideOpenFrame = SlideFrame + 40;
    private const string SlideTemplate = "WindowTest/AircraftSlideUp";

    [SkippableFact]
    public void A_question_a_notice_and_a_slide_up_overlay_draw_over_the_airport_and_answer_the_player()
    {
        using var window = WindowSession.Open("orvia-popups");
        var runtime = window.StartGame();
        // Both templates must be registered before the callback spawns anything that names them.
        AirportScreenMock.Register(runtime);
        runtime.Templates.Register(SlideTemplate, BuildSlideUp);

        UIEntityController<SimplePopup>? question = null;
        UIEntityController<SimplePopup>? notice = null;
        UIEntityController<SlideUpOverlayView>? slide = null;
        // Stays null until the question is destroyed, which keeps "never answered" apart from
        // "No".
        bool? answer = null;
        var inner = new FixedDeltaRunner(runtime, FrameSeconds, frame =>
        {
            var ui = UISystem.instance;
            switch (frame)
            {
                case ScreenFrame:
                    Assert.True(ui is { systemStatus: SystemStatus.ready }, "The UI system was not ready in time");
                    // The main screen keeps its own entity ID and only its template is swapped for
                    // the mock. The overlay is spawned the same way further down.
                    var screen = ui!.GetEntityData(UIConstants.screen_main);
                    screen.templateID = AirportScreenMock.ScreenTemplate;
                    ui.Spawn(screen);
                    break;
                case QuestionFrame:
                    question = ui!.Spawn<SimplePopup>(UIConstants.popup_simple_yes_no, new SmartDictionary
                    {
                        [SimplePopup.PARAM_TITLE_LABEL] = "Sell the Café Terrace?",
                        [SimplePopup.PARAM_BODY_LABEL] = "You get 1,200 cash back, but the café stops earning.",
                    });
                    // A missing entity or result also reads as false, so the answer shows that the
                    // popup closed without returning true.
                    question.onDestroyed += c => answer = question.entity?.result ?? false;
                    break;
                case NoticeFrame:
                    notice = ui!.Spawn<SimplePopup>(UIConstants.popup_save_cleared);
                    break;
                case NoticeShotFrame:
                    // Closes the notice 5 frames before the overlay is spawned. Its picture
                    // belongs to this same frame, so answering any earlier could lose the card
                    // from the shot.
                    notice!.entity!.ReturnResult(true);
                    break;
                case SlideFrame:
                    var record = ui!.GetEntityData(UIConstants.overlay_aircraft_slideup);
                    record.templateID = SlideTemplate;
                    slide = ui.Spawn<SlideUpOverlayView>(record);
                    break;
            }
        });
        var noButton = new Vector2();
        // Waiting 131 frames puts the tap on frame 132, two after the question's picture. The
        // target is a function because the popup does not exist yet when the pointer script is
        // built.
        var pointer = new ScriptedPointer(inner, new Vector2(270, 954)).Wait(TapFrame - 1).Tap(() =>
        {
            // The path must match the popup's hierarchy. The centre is kept because the pixel
            // check needs it after the popup has been destroyed.
            noButton = question!.entity!.SceneObject.FindChild("Card Holder/Card/No")!.RequireRectTransform().WorldRect.Center;
            return noButton;
        });
        // The first picture is taken at frame 94, one before the question spawns, and so serves as
        // the unshaded reference. The run ends with the last picture, at frame 245.
        var shots = window.CaptureFrames(new Dictionary<int, string>
        {
            [ScreenFrame + 4] = "orvia-popups-0-screen.png",
            [QuestionShotFrame] = "orvia-popups-1-question.png",
            [NoticeShotFrame] = "orvia-popups-2-notice.png",
            [SlideMidFrame] = "orvia-popups-3-slide-mid.png",
            [SlideOpenFrame] = "orvia-popups-4-slide-open.png",
        }, pointer, SlideOpenFrame);

        // A null answer fails here as well, so a tap that missed the button cannot pass.
        Assert.False(answer);
        Assert.Equal(UIEntityState.destroyed, question!.state);
        Assert.Equal(UIEntityState.visible, slide!.state);

        AssertQuestion(shots[ScreenFrame + 4], shots[QuestionShotFrame], noButton);
        AssertNotice(shots[NoticeShotFrame]);
        AssertSlide(shots[SlideMidFrame], shots[SlideOpenFrame]);
    }

    private static void AssertQuestion(ScreenPixels before, ScreenPixels open, Vector2 noButton)
    {
        // The white card in the middle, its blue band on top, the red "No" button, and the screen shaded around it.
        open.AssertNear(Color.White, 270, 480, "the card's body", 8);
        // Height 590 is 40 below the card's top edge, taken as 150 above the screen's middle at
        // 480; y grows upwards.
        open.AssertNear(PopupLayout.BandColour, 80, 480 + 150 - 40, "the card's band", 30);
        // Sampled away from the centre, where the label's pixels could be hit instead of the red.
        open.AssertNear(new Color(1f, 0.4f, 0.3f), noButton.X - 60, noButton.Y - 20, "the No button", 60);
        var sky = before.At(20, 780);
        var shaded = open.At(20, 780);
        // The same point is compared in both pictures: a brightness sum of 600 before must drop
        // below 360.
        Assert.True(shaded.R8 + shaded.G8 + shaded.B8 < (sky.R8 + sky.G8 + sky.B8) * 0.6f, "the screen is not shaded behind the question");
    }

    private static void AssertNotice(ScreenPixels notice)
    {
        notice.AssertNear(Color.White, 270, 470, "the notice's body", 8);
        // The body text wraps over several lines of dark ink inside the card.
        var body = new Rect(80, 420, 380, 110);
        Assert.True(notice.Count(body, c => c.R8 < 90 && c.G8 < 110 && c.B8 < 140) > 400, "the notice's text is missing");
    }

    private static void AssertSlide(ScreenPixels mid, ScreenPixels open)
    {
        // A point on the panel between its picture and its name: 60 below its top edge, which ends 420
        // above the bottom when fully up, and 210 above it half-way through the 0.3 s slide.
        open.AssertNear(SlidePanel, 185, 360, "the open panel", 10);
        // Half-way up, the panel's top edge is at 210, so height 360 must still show something
        // else, while 150 lies 60 inside the panel. At x 185 the point falls in the gap between
        // the picture, which ends at 174, and the name, which starts at 194.
        Assert.False(ScreenPixels.Near(SlidePanel, mid.At(185, 360), 10), "the panel is already up half-way through the slide");
        mid.AssertNear(SlidePanel, 185, 150, "the panel half-way", 10);
    }

    /// <summary>
    /// Both paints the panel and is the colour looked for in the pictures, so the two cannot drift
    /// apart.
    /// </summary>
    private static readonly Color SlidePanel = GalleryPaletteHex("#F4F7FC");

    private static Color GalleryPaletteHex(string html) => Gallery.GalleryPalette.Hex(html);

    /// <summary>An aircraft's details sliding up from the bottom: name, stats and an upgrade price.</summary>
    private static SceneObject BuildSlideUp()
    {
        var root = UIObject.Create("AircraftSlideUp");
        root.RequireRectTransform().Stretch();
        // Kept inactive while it is built and switched on only once the view has its fields, so
        // nothing wakes up in a half-built tree.
        root.SetActive(false);
        var shade = root.AddComponent<Image>();
        shade.Color = Color.Clear;
        root.AddComponent<Engine.UI.Widgets.Button>();

        // The panel slides about the bottom edge: a flat holder along it, its pivot on the edge.
        var edge = UIObject.Create("Bottom Edge", root).RequireRectTransform();
        edge.AnchorMin = new Vector2(0f, 0f);
        edge.AnchorMax = new Vector2(1f, 0f);
        edge.Pivot = new Vector2(0.5f, 0f);
        edge.SizeDelta = Vector2.Zero;
        var panel = UIObject.Create("Panel", edge.SceneObject).With<Image>(i => { i.Color = SlidePanel; i.CornerRadius = 30; });
        var rect = panel.RequireRectTransform();
        // AssertSlide's sample heights are worked out from this 420, so changing it means changing
        // them too.
        rect.SizeDelta = new Vector2(540f, 420f);
        Place("Handle", panel, 230, 12, 80, 8).With<Image>(i => { i.Color = GalleryPaletteHex("#C5CEDD"); i.CornerRadius = 4; });
        Place("Picture", panel, 24, 40, 150, 110).With<GradientImage>(g => { g.Mode = GradientMode.Vertical; g.Color = GalleryPaletteHex("#1C7ED6"); g.SecondColor = GalleryPaletteHex("#74C0FC"); });
        Write(Place("Name", panel, 194, 44, 320, 40), "<b>CityLiner 320 II</b>", 26, GalleryPaletteHex("#22314F"));
        Write(Place("Route", panel, 194, 86, 320, 28), "Regional ⟶ Coastal · 45 s flights", 16, GalleryPaletteHex("#5E6E8C"));
        string[] stats = ["Passengers per flight", "Stars per flight", "Rank"];
        string[] values = ["<b>180</b>", "<b>12</b>", "<b>2 / 5</b>"];
        // Rows start at 170, 222 and 274 from the top, 44 high with gaps of 8, and end at 318,
        // above the upgrade button at 336. A fourth row would overlap it, and `values` needs an
        // entry for each stat.
        for (var i = 0; i < stats.Length; i++)
        {
            var row = Place(stats[i], panel, 24, 170 + i * 52, 492, 44).With<Image>(im => { im.Color = GalleryPaletteHex("#E6ECF5"); im.CornerRadius = 12; });
            Write(Place("Label", row, 16, 0, 300, 44), stats[i], 18, GalleryPaletteHex("#3C4B66"));
            Write(Place("Value", row, 330, 0, 146, 44), values[i], 18, GalleryPaletteHex("#22314F"), TextHorizontalAlignment.Right);
        }
        var holder = Place("Upgrade", panel, 150, 336, 240, 60);
        var ticket = CostTicket.Create(holder, 240, 60);
        ticket.SceneObject.RequireRectTransform().Stretch();

        var view = root.AddComponent<SlideUpOverlayView>();
        view.slidingContent = rect;
        view.backgroundImage = shade;
        view.backgroundColor = new Color(0.02f, 0.03f, 0.08f, 0.6f);
        view.registerBackAction = true;
        root.SetActive(true);
        ticket.Initialize(new SingleCurrencyCost("cash", 2500));
        return root;
    }

    /// <summary>
    /// `top` is the distance down from the parent's top edge, the opposite direction to the screen
    /// heights used in the pixel checks.
    /// </summary>
    private static SceneObject Place(string name, SceneObject parent, float x, float top, float width, float height) =>
        TestSupport.UIPlacement.PlaceFromTop(name, parent, x, top, width, height);

    private static void Write(SceneObject box, string text, float size, Color color, TextHorizontalAlignment align = TextHorizontalAlignment.Left) =>
        Gallery.OrviaWidgetGallery.Write(box, text, size, color, align);
}
