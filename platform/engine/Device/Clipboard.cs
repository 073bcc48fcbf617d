namespace Engine.Device;

/// <summary>The system clipboard where the host has one (the desktop window's), otherwise a clipboard of this process.</summary>
public static class Clipboard
{
    private static readonly IClipboard processClipboard = new ProcessClipboard();

    /// <summary>Set by the host while its window is open; null falls back to the process clipboard.</summary>
    public static IClipboard? System { get; set; }

    public static string Text
    {
        get => (System ?? processClipboard).GetText();
        set => (System ?? processClipboard).SetText(value ?? "");
    }

    private sealed class ProcessClipboard : IClipboard
    {
        private string text = "";

        public string GetText() => text;

        public void SetText(string value) => text = value;
    }
}

/// <summary>A clipboard that holds one text.</summary>
public interface IClipboard
{
    string GetText();

    void SetText(string text);
}
