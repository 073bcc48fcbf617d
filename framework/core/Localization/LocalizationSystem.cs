namespace Vantor;

/// <summary>Picks the language at start-up, reads its file and overlays, and reloads when content changes.</summary>
public partial class LocalizationSystem
{
    /// <summary>The process's single localizer; it exists before any language is loaded.</summary>
    public static readonly Localizer localizer = new();
}
