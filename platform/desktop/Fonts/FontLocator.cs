namespace Engine.Desktop.Fonts;

/// <summary>Finds font files: an explicit path, the "ORVIA_FONT" environment variable, then the system's font folders.</summary>
public static class FontLocator
{
    public const string EnvironmentVariable = "ORVIA_FONT";

    /// <summary>Regular sans-serif faces tried in order for the default font.</summary>
    public static readonly IReadOnlyList<string> DefaultFaceNames =
        ["DejaVuSans", "NotoSans-Regular", "LiberationSans-Regular", "Arial", "Helvetica", "Verdana"];

    /// <summary>
    /// Faces asked, in order, for characters the chosen font lacks: broad Latin/Greek/Cyrillic
    /// faces first, then scripts and CJK. Those not installed are skipped.
    /// </summary>
    public static readonly IReadOnlyList<string> FallbackFaceNames =
    [
        "DejaVuSans", "NotoSans-Regular", "LiberationSans-Regular",
        "NotoSansArabic-Regular", "NotoNaskhArabic-Regular", "NotoSansHebrew-Regular",
        "NotoSansDevanagari-Regular", "NotoSansThai-Regular", "NotoSansArmenian-Regular", "NotoSansGeorgian-Regular",
        "NotoSansCJKsc-Regular", "NotoSansCJKjp-Regular", "NotoSansSC-Regular", "NotoSansJP-Regular", "NotoSansKR-Regular",
        "DroidSansFallbackFull", "DroidSansFallback",
        "NotoSansSymbols-Regular", "NotoSansSymbols2-Regular",
    ];

    private static readonly string[] extensions = [".ttf", ".otf"];
    private static readonly string[] regularSuffixes = ["-Regular", "-Book", "-Roman", "Regular"];
    private static readonly Lock indexLock = new();
    private static Dictionary<string, string>? installed;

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
        if (faceName.Length == 0 || faceName.IndexOfAny(['/', '\\', ':']) >= 0) return null;
        foreach (var folder in SearchFolders())
        {
            foreach (var extension in extensions)
            {
                var direct = Path.Combine(folder, faceName + extension);
                if (File.Exists(direct)) return direct;
            }
        }
        return Installed().GetValueOrDefault(faceName);
    }

    /// <summary>
    /// The bold face of the family a regular file belongs to ("DejaVuSans" → "DejaVuSans-Bold",
    /// "NotoSans-Regular" → "NotoSans-Bold"), beside it first, then in the font folders; null when none exists.
    /// </summary>
    public static string? FindBold(string regularPath)
    {
        var stem = Path.GetFileNameWithoutExtension(regularPath);
        var family = regularSuffixes.FirstOrDefault(s => stem.EndsWith(s, StringComparison.OrdinalIgnoreCase)) is { } suffix
            ? stem[..^suffix.Length]
            : stem;
        string[] names = [family + "-Bold", family + "Bold", family + " Bold", family + "bd"];
        var folder = Path.GetDirectoryName(regularPath);
        foreach (var name in names)
        {
            foreach (var extension in extensions)
            {
                var beside = folder is null ? null : Path.Combine(folder, name + extension);
                if (beside is not null && File.Exists(beside)) return beside;
            }
        }
        foreach (var name in names)
            if (FindFace(name) is { } path) return path;
        return null;
    }

    /// <summary>Every font file under the search folders by name, listed once: the fallback list asks for many names.</summary>
    private static Dictionary<string, string> Installed()
    {
        lock (indexLock)
        {
            if (installed is not null) return installed;
            var index = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var folder in SearchFolders())
            {
                try
                {
                    var files = Directory.EnumerateFiles(folder, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true });
                    foreach (var file in files.Order(StringComparer.Ordinal))
                        if (extensions.Contains(Path.GetExtension(file), StringComparer.OrdinalIgnoreCase))
                            index.TryAdd(Path.GetFileNameWithoutExtension(file), file);
                }
                catch (IOException) { }
            }
            return installed = index;
        }
    }
}
