using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop.Fonts;

/// <summary>
/// The fonts the renderer draws and measures with, loaded once per face. Faces are named by file
/// name without extension ("DejaVuSans-Bold"); null or an unknown name gives the default font.
/// Atlases are baked at a generous size and scaled down, with the glyphs of <see cref="GlyphSet"/>.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    public const int BakeSize = 64;

    private readonly Dictionary<string, LoadedFont> byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> reportedMissing = new(StringComparer.OrdinalIgnoreCase);
    private readonly int[] codepoints = GlyphSet.Default();
    private readonly string? defaultFaceName;

    public FontLibrary(string? explicitPath)
    {
        var path = FontLocator.FindDefault(explicitPath);
        defaultFaceName = path is null ? null : Path.GetFileNameWithoutExtension(path);
        var loaded = path is null ? null : Load(path);
        if (loaded is null)
        {
            Log.Warning("[FontLibrary] No TTF font found; using Raylib's built-in font. Set ORVIA_FONT to a font file to choose one.");
            loaded = new LoadedFont(Raylib.GetFontDefault(), IsBuiltIn: true, "built-in");
        }
        else
        {
            Log.Info($"[FontLibrary] Default font: {loaded.Source}");
        }
        Default = loaded;
    }

    public LoadedFont Default { get; }

    public LoadedFont Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return Default;
        if (byName.TryGetValue(name, out var known)) return known;
        if (Engine.Text.FontStyles.IsBold(name)) return byName[name] = GetBold(Engine.Text.FontStyles.Regular(name));
        var path = FontLocator.FindFace(name);
        var font = path is null ? null : Load(path);
        if (font is null && reportedMissing.Add(name))
            Log.Warning($"[FontLibrary] Font \"{name}\" not found; using the default font.");
        return byName[name] = font ?? Default;
    }

    /// <summary>Bold text ("name:bold") uses the face's "-Bold" sibling when one is installed, else the regular face.</summary>
    private LoadedFont GetBold(string? regularName)
    {
        var regular = Get(regularName);
        var baseName = regularName ?? defaultFaceName;
        if (baseName is null || regular.IsBuiltIn) return regular;
        var path = FontLocator.FindFace(baseName + "-Bold");
        return (path is null ? null : Load(path)) ?? regular;
    }

    public void Dispose()
    {
        foreach (var font in byName.Values.Append(Default).Distinct())
            if (!font.IsBuiltIn) Raylib.UnloadFont(font.Font);
        byName.Clear();
    }

    private LoadedFont? Load(string path)
    {
        var font = Raylib.LoadFontEx(path, BakeSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
        {
            Log.Error($"[FontLibrary] Could not load font {path}");
            return null;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new LoadedFont(font, IsBuiltIn: false, path);
    }
}

/// <param name="IsBuiltIn">Raylib's own bitmap font, which needs letter spacing and must not be unloaded.</param>
internal sealed record LoadedFont(Font Font, bool IsBuiltIn, string Source)
{
    public float Spacing(float fontSize) => IsBuiltIn ? fontSize / 10f : 0f;
}
