namespace Engine.Desktop.Fonts;

/// <summary>Finds font files: an explicit path, the "ORVIA_FONT" environment variable, then the system's font folders.</summary>
public static class FontLocator
{
    public const string EnvironmentVariable = "ORVIA_FONT";

    /// <summary>Regular sans-serif faces tried in order for the default font.</summary>
    public static readonly IReadOnlyList<string> DefaultFaceNames =
        ["DejaVuSans", "NotoSans-Regular", "LiberationSans-Regular", "Arial", "Helvetica", "Verdana"];

    private static readonly string[] extensions = [".ttf", ".otf"];

    public static IReadOnlyList<string> SearchFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        return new[]
        {
            "/usr/share/fonts/truetype/dejavu",
            "/usr/share/fonts",
            "/usr/local/share/fonts",
            Path.Combine(home, ".local/share/fonts"),
            Path.Combine(home, ".fonts"),
            windows,
            "/Library/Fonts",
            "/System/Library/Fonts",
            "/System/Library/Fonts/Supplemental",
        }.Where(f => !string.IsNullOrEmpty(f) && Directory.Exists(f)).Distinct().ToArray();
    }

    /// <summary>The default font's file, or null when none is found (Raylib's built-in font is used then).</summary>
    public static string? FindDefault(string? explicitPath)
    {
        foreach (var candidate in new[] { explicitPath, Environment.GetEnvironmentVariable(EnvironmentVariable) })
            if (!string.IsNullOrWhiteSpace(candidate) && File.Exists(candidate)) return Path.GetFullPath(candidate);
        foreach (var face in DefaultFaceNames)
            if (FindFace(face) is { } path) return path;
        return null;
    }

    /// <summary>A face by file name without extension ("DejaVuSans-Bold"), searched through the font folders.</summary>
    public static string? FindFace(string faceName)
    {
        if (faceName.IndexOfAny(['/', '\\', ':']) >= 0) return null;
        foreach (var folder in SearchFolders())
        {
            foreach (var extension in extensions)
            {
                var direct = Path.Combine(folder, faceName + extension);
                if (File.Exists(direct)) return direct;
            }
        }
        foreach (var folder in SearchFolders())
        {
            try
            {
                var match = Directory.EnumerateFiles(folder, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseInsensitive })
                    .FirstOrDefault(f => extensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase)
                        && string.Equals(Path.GetFileNameWithoutExtension(f), faceName, StringComparison.OrdinalIgnoreCase));
                if (match is not null) return match;
            }
            catch (IOException) { }
        }
        return null;
    }
}
