namespace Engine.Text;

/// <summary>
/// A font for rich text labels: a face and an ordered list of fallback fonts that supply the glyphs the
/// face lacks. The list can be replaced whole (per language, say); labels draw with the chain name,
/// which renderers read as the face followed by its fallbacks.
/// </summary>
public sealed class FontAsset
{
    public const char ChainSeparator = '|';

    public FontAsset(string faceName, string? name = null)
    {
        FaceName = faceName;
        Name = name ?? faceName;
    }

    public string Name { get; }

    /// <summary>The face's file name without extension ("DejaVuSans"); empty for the renderer's default face.</summary>
    public string FaceName { get; }

    /// <summary>Fallbacks in lookup order; a null entry is a font that did not load, and supplies nothing.</summary>
    public List<FontAsset?> Fallbacks { get; set; } = [];

    /// <summary>"face|fallback|fallback…": the face, then each loaded fallback's own chain, each face once.</summary>
    public string ChainName
    {
        get
        {
            var faces = new List<string>();
            Collect(this, faces, new HashSet<FontAsset>(ReferenceEqualityComparer.Instance));
            return string.Join(ChainSeparator, faces);
        }
    }

    private static void Collect(FontAsset font, List<string> faces, HashSet<FontAsset> seen)
    {
        if (!seen.Add(font)) return;
        if (faces.Count == 0 || (font.FaceName.Length > 0 && !faces.Contains(font.FaceName))) faces.Add(font.FaceName);
        foreach (var fallback in font.Fallbacks)
            if (fallback is not null) Collect(fallback, faces, seen);
    }

    /// <summary>Splits a chain name into the face name (null for the default) and the fallback face names.</summary>
    public static (string? Face, IReadOnlyList<string> Fallbacks) SplitChain(string? chainName)
    {
        if (string.IsNullOrEmpty(chainName)) return (null, []);
        var parts = chainName.Split(ChainSeparator);
        var face = parts[0].Length == 0 ? null : parts[0];
        return (face, parts.Skip(1).Where(p => p.Length > 0).ToArray());
    }

    public override string ToString() => Name;
}
