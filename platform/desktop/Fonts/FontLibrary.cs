using System.Numerics;
using Engine.Diagnostics;
using Engine.Text;
using RaylibColor = Raylib_cs.Color;

namespace Engine.Desktop.Fonts;

/// <summary>
/// The font chains the renderer measures and draws with, one per font name. A name is a face's
/// file name without extension ("DejaVuSans-Bold"), optionally with ":bold"; null or an unknown
/// name gives the default face. Each chain continues with the installed fallback faces and ends
/// with Raylib's built-in font, so text in any script the system has fonts for is shown.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private const float LineHeightFactor = 1.2f;

    private readonly Dictionary<string, FontChain> chains = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FontFace> facesByPath = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.OrdinalIgnoreCase);
    private readonly GlyphPages pages = new();
    private readonly FontFace? lastResort;
    private readonly IReadOnlyList<string> fallbackPaths;
    private readonly string? defaultPath;

    public FontLibrary(string? explicitPath)
        : this(explicitPath, BuiltInFace.TryCreate(), FontLocator.FallbackFaceNames)
    {
    }

    /// <param name="lastResort">Drawn from when no file face has a character; null without a window.</param>
    internal FontLibrary(string? explicitPath, FontFace? lastResort, IEnumerable<string> fallbackFaceNames)
    {
        this.lastResort = lastResort;
        defaultPath = FontLocator.FindDefault(explicitPath);
        fallbackPaths = fallbackFaceNames.Select(FontLocator.FindFace).OfType<string>().Distinct().ToArray();
        if (defaultPath is null)
            Log.Warning("[FontLibrary] No TTF font found; using Raylib's built-in font. Set ORVIA_FONT to a font file to choose one.");
        else
            Log.Info($"[FontLibrary] Default font: {defaultPath}");
    }

    public Vector2 Measure(ReadOnlySpan<char> text, string? font, float fontSize) =>
        new(TextPainter.Measure(Get(font), text, fontSize), fontSize);

    public float LineHeight(string? font, float fontSize) => fontSize * LineHeightFactor;

    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, string? font, float fontSize, RaylibColor color) =>
        TextPainter.Draw(Get(font), text, topLeft, fontSize, color);

    /// <summary>The textures every file face draws its glyphs from; solid shapes borrow their white texel.</summary>
    public GlyphPages Pages => pages;

    public FontChain Get(string? name)
    {
        var key = name ?? "";
        if (chains.TryGetValue(key, out var known)) return known;
        return chains[key] = Build(FontStyles.Regular(name), FontStyles.IsBold(name));
    }

    public void Dispose()
    {
        foreach (var face in facesByPath.Values) face.Dispose();
        facesByPath.Clear();
        chains.Clear();
        pages.Dispose();
    }

    private FontChain Build(string? chainName, bool bold)
    {
        // A font asset's chain names its face and then its own fallbacks, which come before the installed ones.
        var (regularName, chainFallbacks) = FontAsset.SplitChain(chainName);
        var explicitFallbacks = chainFallbacks.Select(FontLocator.FindFace).OfType<string>().ToList();
        var primary = defaultPath;
        if (regularName is not null)
        {
            primary = FontLocator.FindFace(regularName);
            if (primary is null && reportedMissing.Add(regularName))
                Log.Warning($"[FontLibrary] Font \"{regularName}\" not found; using the default font.");
            primary ??= defaultPath;
        }

        // Bold text takes each face's bold sibling first, and the regular face for what the bold one lacks.
        var paths = new List<string>();
        foreach (var path in new[] { primary }.Concat(explicitFallbacks).Concat(fallbackPaths).OfType<string>())
        {
            if (bold && FontLocator.FindBold(path) is { } boldPath) paths.Add(boldPath);
            paths.Add(path);
        }

        var faces = paths.Distinct(StringComparer.Ordinal).Select(path => FaceAt(path, startsChain: path == paths[0] || path == primary)).ToList();
        if (lastResort is not null) faces.Add(lastResort);
        return new FontChain(faces);
    }

    private FontFace FaceAt(string path, bool startsChain)
    {
        if (facesByPath.TryGetValue(path, out var face)) return face;
        // Faces that start a chain draw everyday Latin text; baking it up front spares rebuilds.
        return facesByPath[path] = new TrueTypeFace(path, startsChain ? GlyphSet.Default() : null, pages);
    }
}
