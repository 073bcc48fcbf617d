using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;

namespace Window.Tests;

/// <summary>
/// Plays the authored panel controller in the real window with a fixed frame time and checks three
/// screenshots by pixel: before the panel shows, while it slides and fades in, and once it is in place.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class AnimationWindowTests
{
    private const double FrameSeconds = 1d / 60d;
    private const int StartFrame = 1; // show is set before the run: SlideIn starts at 0 s
    private const int MidFrame = 13; // 0.2 s in: half-way up, fade at 0.8
    private const int EndFrame = 30; // 0.48 s: the 0.4 s clip is over

    private static readonly Color background = new(0.1f, 0.1f, 0.15f);
    private static readonly Color panelColour = new(1f, 0.8f, 0.2f);

    // The panel slides up from below the bottom edge into the bottom 300 units, 400 wide and centred.
    private static readonly Rect finalSpot = new(70, 0, 400, 300);

    /// <summary>Receives the clip's event on the animator's object.</summary>
    private sealed class PanelShownReceiver : Component
    {
        public int Calls { get; private set; }

        private void OnPanelShown() => Calls++;
    }

    private readonly record struct PanelAtFrame(float Alpha, Rect Rect, int EventCalls, string State);

    private static (Animator Animator, SceneObject Panel, PanelShownReceiver Receiver) BuildScene()
    {
        var canvas = UIObject.Create("Canvas").With<Canvas>().With<CanvasScaler>();
        var backdrop = UIObject.Create("Background", canvas).With<Image>(i => i.Color = background);
        backdrop.RequireRectTransform().Stretch();

        var popup = UIObject.Create("Popup", canvas).With<PanelShownReceiver>();
        popup.RequireRectTransform().Stretch();

        var panel = UIObject.Create("Panel", popup).With<CanvasGroup>().With<Image>(i => i.Color = panelColour);
        var rect = panel.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = finalSpot.Size;

        // The title across the panel's top band, clear of the points the test reads.
        var title = UIObject.Create("Title", panel).With<Label>(l =>
        {
            l.Text = "Welcome aboard";
            l.FontSize = 32;
            l.Color = Color.White;
            l.HorizontalAlignment = TextHorizontalAlignment.Center;
            l.VerticalAlignment = TextVerticalAlignment.Middle;
        });
        var titleRect = title.RequireRectTransform();
        titleRect.AnchorMin = new Vector2(0f, 1f);
        titleRect.AnchorMax = Vector2.One;
        titleRect.Pivot = new Vector2(0.5f, 1f);
        titleRect.SizeDelta = new Vector2(0, 80);

        var animator = popup.AddComponent<Animator>();
        animator.Controller = AnimationAssets.LoadController("Animations/Controllers/Panel")
            ?? throw new InvalidOperationException("The panel controller did not load");
        return (animator, panel, popup.GetComponent<PanelShownReceiver>()!);
    }

    [SkippableFact]
    public void The_panel_controller_slides_and_fades_the_panel_in_over_the_authored_clip()
    {
        using var window = WindowSession.Open("anim");
        window.UseRepositoryContent();
        var runtime = window.StartEngine();
        var (animator, panel, receiver) = BuildScene();
        animator.SetBool("show", true);
        var seen = new Dictionary<int, PanelAtFrame>();
        var shots = new Dictionary<int, string> { [StartFrame] = "anim-start.png", [MidFrame] = "anim-mid.png", [EndFrame] = "anim-end.png" };
        var runner = new FixedDeltaRunner(runtime, FrameSeconds, frame =>
        {
            if (shots.ContainsKey(frame))
                seen[frame] = new(CanvasGroup.GetAlpha(panel), panel.RequireRectTransform().WorldRect, receiver.Calls, animator.GetCurrentStateInfo(0).Name);
        });
        var screens = window.CaptureFrames(shots, runner, EndFrame);

        var start = screens[StartFrame];
        var mid = screens[MidFrame];
        var end = screens[EndFrame];
        Vector2 low = new(100, 60), high = new(100, 260), beside = new(40, 60);

        // Start: the panel is below the screen and transparent; its final spot shows only the background.
        Assert.Equal(("SlideIn", 0f, -300f), (seen[StartFrame].State, seen[StartFrame].Alpha, seen[StartFrame].Rect.Y));
        Assert.Equal(0, start.Count(finalSpot, c => Near(panelColour, c, 40)));
        start.AssertNear(background, low, "low in the final spot", 3);
        start.AssertNear(background, high, "high in the final spot", 3);

        // Mid-way: the bottom half of the spot holds the panel blended over the background at the group's
        // alpha; above the panel's top edge there is still only background.
        var halfway = seen[MidFrame];
        Assert.Equal("SlideIn", halfway.State);
        Assert.InRange(halfway.Alpha, 0.78f, 0.82f);
        Assert.InRange(halfway.Rect.YMax, 140f, 160f);
        var blended = Color.Lerp(background, panelColour, halfway.Alpha);
        mid.AssertNear(blended, low, "low in the panel", 3);
        Assert.False(Near(panelColour, mid.At(low), 12), $"mid-way the panel is still opaque: {mid.At(low)}");
        mid.AssertNear(blended, new Vector2(low.X, halfway.Rect.YMax - 3), "below the panel's top edge", 3);
        mid.AssertNear(background, new Vector2(low.X, halfway.Rect.YMax + 3), "above the panel's top edge", 3);
        mid.AssertNear(background, high, "high in the final spot", 3);
        Assert.Equal(0, halfway.EventCalls);

        // End: in place and opaque, exactly the panel's colour, with its white title; the event came once.
        var done = seen[EndFrame];
        Assert.Equal(("Shown", 1f, finalSpot), (done.State, done.Alpha, done.Rect));
        end.AssertNear(panelColour, low, "low in the panel", 1);
        end.AssertNear(panelColour, high, "high in the panel", 1);
        end.AssertNear(background, beside, "beside the panel", 3);
        var title = new Rect(finalSpot.X, finalSpot.YMax - 80, finalSpot.Width, 80);
        Assert.True(end.Count(title, c => c.R8 > 240 && c.G8 > 240 && c.B8 > 240) > 100, "no white title on the panel");
        Assert.Equal(1, done.EventCalls);
    }

    private static bool Near(Color expected, Color actual, int tolerance) => ScreenPixels.Near(expected, actual, tolerance);
}
