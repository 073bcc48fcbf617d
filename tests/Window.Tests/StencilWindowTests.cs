using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using static TestSupport.UIPlacement;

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
        using var window = WindowSession.Open("stencil");
        var runtime = window.StartEngine();
        BuildScene();
        var screen = window.Capture("stencil.png", runtime);

        var dimmedBackground = Dimmed(background);

        // Rectangular hole: the button and the margin around it undimmed, the dimmer right outside it.
        screen.AssertNear(yellow, 200, 450, "button in the hole");
        screen.AssertNear(background, 165, 435, "hole's bottom-left margin");
        screen.AssertNear(background, 375, 525, "hole's top-right margin");
        screen.AssertNear(dimmedBackground, 155, 480, "left of the hole");
        screen.AssertNear(dimmedBackground, 270, 535, "above the hole");

        // Disc-shaped hole: clear inside the sprite's opaque disc, dimmed in its transparent corners.
        screen.AssertNear(green, 270, 260, "disc's centre");
        screen.AssertNear(green, 270, 345, "disc's top");
        screen.AssertNear(Dimmed(green), 176, 166, "disc's bottom-left corner");
        screen.AssertNear(Dimmed(green), 364, 354, "disc's top-right corner");

        // Elsewhere the screen is dimmed.
        screen.AssertNear(dimmedBackground, 40, 900, "top-left of the screen");
        screen.AssertNear(dimmedBackground, 500, 40, "bottom-right of the screen");

        // The mask cleared the first hole, so the badge drew there.
        screen.AssertNear(red, 270, 490, "badge");
    }

    private static Color Dimmed(Color color) => new(color.R * (1f - DimAlpha), color.G * (1f - DimAlpha), color.B * (1f - DimAlpha));
}
