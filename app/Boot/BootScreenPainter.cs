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
    public static readonly Color TitleShadow = Color.FromBytes(16, 36, 80, 90);
    public static readonly Color Sun = Color.FromBytes(255, 236, 190, 110);
    public static readonly Color BarTrack = Color.FromBytes(255, 255, 255, 70);
    public static readonly Color BarFill = Color.FromBytes(255, 214, 64);

    /// <summary>Bold face for the title; the default font stands in when it is missing.</summary>
    public const string TitleFont = "DejaVuSans-Bold";

    public const float TitleSize = 104f;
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

        // A low sun behind the horizon: a soft disc drawn as a fully rounded square.
        var sunSize = screen.X * 0.7f;
        renderer.DrawRoundedRect(new Rect((screen.X - sunSize) / 2f, -sunSize * 0.6f, sunSize, sunSize), sunSize / 2f, Sun);

        var titleCentre = TitleCentreY(screen);
        var titleSize = renderer.MeasureText(Title, TitleFont, TitleSize);
        var titleTop = titleCentre + titleSize.Y / 2f;
        var titleLeft = (screen.X - titleSize.X) / 2f;
        renderer.DrawText(Title, new Vector2(titleLeft + 3f, titleTop - 4f), TitleFont, TitleSize, TitleShadow);
        renderer.DrawText(Title, new Vector2(titleLeft, titleTop), TitleFont, TitleSize, TitleColor);

        var subtitleSize = renderer.MeasureText(Subtitle, null, SubtitleSize);
        var subtitleTop = titleCentre - titleSize.Y / 2f - 14f;
        renderer.DrawText(Subtitle, new Vector2((screen.X - subtitleSize.X) / 2f, subtitleTop), null, SubtitleSize, SubtitleColor);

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
}
