using System.Numerics;
using Engine.Animation;
using Engine.Assets;
using Engine.Assets.Png;
using Engine.Desktop.Hosting;
using Engine.Device;
using Engine.Hosting;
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
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display; run under xvfb-run.");
        var data = Path.Combine(Path.GetTempPath(), "orvia-anim-" + Guid.NewGuid().ToString("N"));
        var previousContent = Resources.ContentRoot;
        ApplicationInfo.PersistentDataPath = data;
        Resources.ContentRoot = Path.Combine(RepositoryPaths.Root, "content");
        var shots = new Dictionary<int, string>
        {
            [StartFrame] = Path.Combine(RepositoryPaths.Artifacts, "anim-start.png"),
            [MidFrame] = Path.Combine(RepositoryPaths.Artifacts, "anim-mid.png"),
            [EndFrame] = Path.Combine(RepositoryPaths.Artifacts, "anim-end.png"),
        };
        foreach (var file in shots.Values) File.Delete(file);

        var runtime = new EngineRuntime();
        var seen = new Dictionary<int, PanelAtFrame>();
        try
        {
            var (animator, panel, receiver) = BuildScene();
            animator.SetBool("show", true);
            var runner = new FixedDeltaRunner(runtime, FrameSeconds, frame =>
            {
                if (shots.ContainsKey(frame))
                    seen[frame] = new(CanvasGroup.GetAlpha(panel), panel.RequireRectTransform().WorldRect, receiver.Calls, animator.GetCurrentStateInfo(0).Name);
            });
            var options = new DesktopHostOptions { MaxFrames = EndFrame, FrameScreenshots = shots, WriteLogFile = false };
            Assert.Equal(0, new DesktopHost(options).Run(runner));
        }
        finally
        {
            runtime.Shutdown();
            Resources.ContentRoot = previousContent;
            ApplicationInfo.Reset();
            Directory.Delete(data, recursive: true);
        }

        var start = Load(shots[StartFrame]);
        var mid = Load(shots[MidFrame]);
        var end = Load(shots[EndFrame]);
        Vector2 low = new(100, 60), high = new(100, 260), beside = new(40, 60);

        // Start: the panel is below the screen and transparent; its final spot shows only the background.
        Assert.Equal(("SlideIn", 0f, -300f), (seen[StartFrame].State, seen[StartFrame].Alpha, seen[StartFrame].Rect.Y));
        Assert.Equal(0, Count(start, finalSpot, c => Near(panelColour, c, 40)));
        AssertNear(background, At(start, low), 3);
        AssertNear(background, At(start, high), 3);

        // Mid-way: the bottom half of the spot holds the panel blended over the background at the group's
        // alpha; above the panel's top edge there is still only background.
        var halfway = seen[MidFrame];
        Assert.Equal("SlideIn", halfway.State);
        Assert.InRange(halfway.Alpha, 0.78f, 0.82f);
        Assert.InRange(halfway.Rect.YMax, 140f, 160f);
        var blended = Color.Lerp(background, panelColour, halfway.Alpha);
        AssertNear(blended, At(mid, low), 3);
        Assert.False(Near(panelColour, At(mid, low), 12), $"mid-way the panel is still opaque: {At(mid, low)}");
        AssertNear(blended, At(mid, new Vector2(low.X, halfway.Rect.YMax - 3)), 3);
        AssertNear(background, At(mid, new Vector2(low.X, halfway.Rect.YMax + 3)), 3);
        AssertNear(background, At(mid, high), 3);
        Assert.Equal(0, halfway.EventCalls);

        // End: in place and opaque, exactly the panel's colour, with its white title; the event came once.
        var done = seen[EndFrame];
        Assert.Equal(("Shown", 1f, finalSpot), (done.State, done.Alpha, done.Rect));
        AssertNear(panelColour, At(end, low), 1);
        AssertNear(panelColour, At(end, high), 1);
        AssertNear(background, At(end, beside), 3);
        var title = new Rect(finalSpot.X, finalSpot.YMax - 80, finalSpot.Width, 80);
        Assert.True(Count(end, title, c => c.R8 > 240 && c.G8 > 240 && c.B8 > 240) > 100, "no white title on the panel");
        Assert.Equal(1, done.EventCalls);
    }

    private static Texture Load(string path)
    {
        Assert.True(PngDecoder.TryDecode(File.ReadAllBytes(path), out var image, out var error), error);
        return image;
    }

    private static bool Near(Color expected, Color actual, int tolerance) =>
        Math.Abs(expected.R8 - actual.R8) <= tolerance && Math.Abs(expected.G8 - actual.G8) <= tolerance && Math.Abs(expected.B8 - actual.B8) <= tolerance;

    private static void AssertNear(Color expected, Color actual, int tolerance) =>
        Assert.True(Near(expected, actual, tolerance), $"expected {expected}, got {actual}");

    private static int Count(Texture image, Rect area, Func<Color, bool> match)
    {
        var count = 0;
        for (var y = (int)area.YMin; y < (int)area.YMax; y++)
            for (var x = (int)area.XMin; x < (int)area.XMax; x++)
                if (match(At(image, new Vector2(x, y)))) count++;
        return count;
    }

    /// <summary>The pixel at an engine point (y up) of a screenshot (top row first).</summary>
    private static Color At(Texture image, Vector2 point)
    {
        var px = (int)point.X;
        var py = image.Height - 1 - (int)point.Y;
        var i = (py * image.Width + px) * 4;
        return Color.FromBytes(image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2], image.Pixels[i + 3]);
    }
}
