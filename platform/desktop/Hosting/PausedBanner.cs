using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Hosting;

/// <summary>
/// What the window shows over the still game while it is paused: the picture dimmed and a panel that says so,
/// so a window paused by the developer's key is not taken for a hung one.
/// </summary>
internal static class PausedBanner
{
    private const string Title = "Paused";
    private const string Hint = "F9 resumes";

    public static void Draw(int width, int height)
    {
        Raylib.DrawRectangle(0, 0, width, height, new Color(8, 16, 32, 150));
        var panelWidth = width * 0.6f;
        const float panelHeight = 120f;
        var panel = new Rectangle((width - panelWidth) / 2f, (height - panelHeight) / 2f, panelWidth, panelHeight);
        Raylib.DrawRectangleRounded(panel, 0.25f, 12, new Color(24, 44, 78, 235));
        Raylib.DrawRectangleRoundedLinesEx(panel, 0.25f, 12, 3f, new Color(120, 180, 255, 255));
        Centred(Title, 40, panel.Y + 22, width, new Color(255, 255, 255, 255));
        Centred(Hint, 22, panel.Y + 76, width, new Color(190, 215, 245, 255));
    }

    private static void Centred(string text, int size, float y, int width, Color colour)
    {
        var font = Raylib.GetFontDefault();
        var measured = Raylib.MeasureTextEx(font, text, size, size / 10f);
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round((width - measured.X) / 2f), MathF.Round(y)), size, size / 10f, colour);
    }
}
