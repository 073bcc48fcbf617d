namespace Engine.Text;

/// <summary>
/// Bold is carried in the font name ("name:bold"), so measurers and renderers that only take a
/// font name can still pick a bold face or fake one.
/// </summary>
public static class FontStyles
{
    public const string BoldSuffix = ":bold";

    public static string Bold(string? font) => IsBold(font) ? font! : (font ?? "") + BoldSuffix;

    public static bool IsBold(string? font) => font is not null && font.EndsWith(BoldSuffix, StringComparison.Ordinal);

    /// <summary>The font name without its style suffix; null for the default font.</summary>
    public static string? Regular(string? font)
    {
        if (!IsBold(font)) return font;
        var name = font![..^BoldSuffix.Length];
        return name.Length == 0 ? null : name;
    }
}
