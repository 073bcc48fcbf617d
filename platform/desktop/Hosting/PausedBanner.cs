using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Desktop.Hosting;

/// <summary>
/// What the window shows over the still game while it is paused: the picture dimmed and a panel that says so
/// in the game's own font, so a window paused by the developer's key is not taken for a hung one.
/// </summary>
internal static class PausedBanner
{
    private const string Title = "Paused";
    private const string Hint = "F9 resumes";
    private const float TitleSize = 44f;
    private const float HintSize = 22f;

    private static readonly Color dim = Color.FromBytes(8, 16, 32, 150);
    private static readonly Color panel = Color.FromBytes(24, 44, 78, 240);
    private static readonly Color edge = Color.FromBytes(120, 180, 255);
    private static readonly Color title = Color.FromBytes(255, 255, 255);
    private static readonly Color hint = Color.FromBytes(190, 215, 245);

    /// <summary>Draws in engine space (y up from the bottom edge), over whatever the frame drew.</summary>
    public static void Draw(IRenderer renderer)
    {
        var size = renderer.ScreenSize;
        renderer.DrawRect(new Rect(0f, 0f, size.X, size.Y), dim);
        var width = MathF.Round(size.X * 0.6f);
        const float height = 124f;
        var box = new Rect(MathF.Round((size.X - width) / 2f), MathF.Round((size.Y - height) / 2f), width, height);
        renderer.DrawRoundedRect(box, 18f, edge);
        renderer.DrawRoundedRect(new Rect(box.X + 3f, box.Y + 3f, box.Width - 6f, box.Height - 6f), 15f, panel);
        Centred(renderer, Title, TitleSize, box.Y + box.Height - 18f, title);
        Centred(renderer, Hint, HintSize, box.Y + 44f, hint);
    }

    private static void Centred(IRenderer renderer, string text, float fontSize, float top, Color colour)
    {
        var measured = renderer.MeasureText(text, null, fontSize);
        renderer.DrawText(text, new Vector2(MathF.Round((renderer.ScreenSize.X - measured.X) / 2f), MathF.Round(top)), null, fontSize, colour);
    }
}
