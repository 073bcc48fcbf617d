using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Orvia.Desktop.Boot;

/// <summary>Draws the boot screen: a sky gradient, the title, a subtitle and a loading bar.</summary>
public static class BootScreenPainter
{
    public const string Title = "Orvia";
    public const string Subtitle = "Your airport is getting ready";

    public static readonly Color SkyBottom = Color.FromBytes(255, 196, 140);
    public static readonly Color SkyTop = Color.FromBytes(38, 84, 160);
    public static readonly Color TitleColor = Color.White;
    public static readonly Color SubtitleColor = Color.FromBytes(230, 238, 255);
    public static readonly Color BarTrack = Color.FromBytes(20, 40, 80, 140);
    public static readonly Color BarFill = Color.FromBytes(255, 214, 64);

    public const float TitleSize = 96f;
    public const float SubtitleSize = 26f;
    public const float BarWidthFraction = 0.62f;
    public const float BarHeight = 22f;

    /// <summary>Where the loading bar's track sits on a screen of this size.</summary>
    public static Rect BarTrackRect(Vector2 screen)
    {
        var width = screen.X * BarWidthFraction;
        return new Rect((screen.X - width) / 2f, screen.Y * 0.22f, width, BarHeight);
    }

    /// <summary>The band the title is centred in, for tests that look for it.</summary>
    public static float TitleCentreY(Vector2 screen) => screen.Y * 0.60f;

    public static void Draw(IRenderer renderer, float progress)
    {
        var screen = renderer.ScreenSize;
        renderer.DrawGradient(new Rect(0f, 0f, screen.X, screen.Y), SkyBottom, SkyTop, GradientDirection.Vertical);

        var titleCentre = TitleCentreY(screen);
        var titleSize = renderer.MeasureText(Title, null, TitleSize);
        DrawCentred(renderer, Title, titleCentre + titleSize.Y / 2f, TitleSize, TitleColor, titleSize.X);

        var subtitleSize = renderer.MeasureText(Subtitle, null, SubtitleSize);
        var subtitleTop = titleCentre - titleSize.Y / 2f - 18f;
        DrawCentred(renderer, Subtitle, subtitleTop, SubtitleSize, SubtitleColor, subtitleSize.X);

        var track = BarTrackRect(screen);
        renderer.DrawRoundedRect(track, track.Height / 2f, BarTrack);
        var inset = 4f;
        var inner = new Rect(track.X + inset, track.Y + inset, track.Width - 2f * inset, track.Height - 2f * inset);
        var fill = inner with { Width = inner.Width * Math.Clamp(progress, 0f, 1f) };
        if (fill.Width >= inner.Height)
            renderer.DrawRoundedRect(fill, fill.Height / 2f, BarFill);
        else if (fill.Width > 0f)
            renderer.DrawRoundedRect(inner with { Width = inner.Height }, inner.Height / 2f, BarFill.WithAlpha(fill.Width / inner.Height));
    }

    private static void DrawCentred(IRenderer renderer, string text, float top, float size, Color color, float width) =>
        renderer.DrawText(text, new Vector2((renderer.ScreenSize.X - width) / 2f, top), null, size, color);
}
