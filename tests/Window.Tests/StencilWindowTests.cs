using System.Numerics;
using Engine.Assets;
using Engine.Assets.Png;
using Engine.Desktop.Hosting;
using Engine.Device;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Window.Tests;

/// <summary>A tutorial-style dimmer with holes over two buttons, drawn through the real renderer's stencil.</summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class StencilWindowTests
{
    private static readonly Color background = new(0.2f, 0.4f, 0.6f);
    private static readonly Color yellow = new(1f, 0.8f, 0.1f);
    private static readonly Color green = new(0f, 0.8f, 0f);
    private static readonly Color red = new(1f, 0f, 0f);
    private const float DimAlpha = 0.7f;

    private static SceneObject Place(string name, SceneObject parent, float x, float y, float width, float height)
    {
        var obj = UIObject.Create(name, parent);
        var rect = obj.RequireRectTransform();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return obj;
    }

    /// <summary>64 × 64: an opaque white disc of radius 30 on transparent pixels.</summary>
    private static Sprite DiscSprite()
    {
        var pixels = new byte[64 * 64 * 4];
        for (var y = 0; y < 64; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                var inside = (x - 31.5f) * (x - 31.5f) + (y - 31.5f) * (y - 31.5f) <= 30f * 30f;
                var i = (y * 64 + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = inside ? (byte)255 : (byte)0;
            }
        }
        return new Sprite(new Texture(64, 64, pixels, "disc"));
    }

    private static void BuildScene()
    {
        var spotlight = new Material(Graphic.DefaultMaterial) { Name = "Spotlight" };
        spotlight.SetInt(MaterialPropertyNames.Stencil, 1);

        var canvas = UIObject.Create("Canvas").With<Canvas>().With<CanvasScaler>();
        Place("Background", canvas, 0, 0, 540, 960).With<Image>(i => i.Color = background);
        Place("Button", canvas, 170, 440, 200, 80).With<Image>(i => i.Color = yellow);
        Place("RoundButton", canvas, 170, 160, 200, 200).With<Image>(i => i.Color = green);

        Place("Hole", canvas, 160, 430, 220, 100).With<StencilImage>(i => i.Material = spotlight);
        Place("RoundHole", canvas, 170, 160, 200, 200).With<StencilImage>(i => { i.Material = spotlight; i.Sprite = DiscSprite(); });
        Place("Dimmer", canvas, 0, 0, 540, 960).With<InvertedMaskImage>(i => { i.Material = spotlight; i.Color = new Color(0f, 0f, 0f, DimAlpha); });

        // Clearing the first hole lets a later masked image draw there again.
        Place("Unhole", canvas, 160, 430, 220, 100).With<StencilMask>(i => i.Material = spotlight);
        Place("Badge", canvas, 250, 470, 40, 40).With<InvertedMaskImage>(i => { i.Material = spotlight; i.Color = red; });
    }

    [SkippableFact]
    public void A_dimmed_screen_stays_clear_over_the_highlighted_buttons()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display; run under xvfb-run.");
        var data = Path.Combine(Path.GetTempPath(), "orvia-stencil-" + Guid.NewGuid().ToString("N"));
        ApplicationInfo.PersistentDataPath = data;
        var screenshot = Path.Combine(RepositoryPaths.Artifacts, "stencil.png");
        var runtime = new EngineRuntime();
        BuildScene();
        try
        {
            var exitCode = new DesktopHost(new DesktopHostOptions { MaxFrames = 3, ScreenshotPath = screenshot, WriteLogFile = false }).Run(runtime);
            Assert.Equal(0, exitCode);
        }
        finally
        {
            runtime.Shutdown();
            ApplicationInfo.Reset();
            Directory.Delete(data, recursive: true);
        }
        Assert.True(PngDecoder.TryDecode(File.ReadAllBytes(screenshot), out var image, out var error), error);

        var dimmedBackground = Dimmed(background);

        // Rectangular hole: the button and the margin around it undimmed, the dimmer right outside it.
        AssertNear(yellow, At(image, 200, 450));
        AssertNear(background, At(image, 165, 435));
        AssertNear(background, At(image, 375, 525));
        AssertNear(dimmedBackground, At(image, 155, 480));
        AssertNear(dimmedBackground, At(image, 270, 535));

        // Disc-shaped hole: clear inside the sprite's opaque disc, dimmed in its transparent corners.
        AssertNear(green, At(image, 270, 260));
        AssertNear(green, At(image, 270, 345));
        AssertNear(Dimmed(green), At(image, 176, 166));
        AssertNear(Dimmed(green), At(image, 364, 354));

        // Elsewhere the screen is dimmed.
        AssertNear(dimmedBackground, At(image, 40, 900));
        AssertNear(dimmedBackground, At(image, 500, 40));

        // The mask cleared the first hole, so the badge drew there.
        AssertNear(red, At(image, 270, 490));
    }

    private static Color Dimmed(Color color) => new(color.R * (1f - DimAlpha), color.G * (1f - DimAlpha), color.B * (1f - DimAlpha));

    private static void AssertNear(Color expected, Color actual)
    {
        var close = Math.Abs(expected.R8 - actual.R8) <= 12 && Math.Abs(expected.G8 - actual.G8) <= 12 && Math.Abs(expected.B8 - actual.B8) <= 12;
        Assert.True(close, $"expected {expected}, got {actual}");
    }

    private static Color At(Texture image, float x, float y)
    {
        var px = (int)x;
        var py = image.Height - 1 - (int)y;
        var i = (py * image.Width + px) * 4;
        return Color.FromBytes(image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2], image.Pixels[i + 3]);
    }
}
