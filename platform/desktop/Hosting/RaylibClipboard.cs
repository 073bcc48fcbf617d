using Engine.Device;
using Raylib_cs;

namespace Engine.Desktop.Hosting;

/// <summary>The window system's clipboard, through Raylib; only valid while the window is open.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";

    public void SetText(string text) => Raylib.SetClipboardText(text);
}
