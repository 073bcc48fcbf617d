using System.Numerics;
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Mathematics;

namespace Engine.Assets;

/// <summary>
/// Sprites and atlases from image files: a PNG with an optional JSON beside it (see <see cref="SpriteSheetInfo"/>),
/// a packed atlas (a PNG whose JSON lists its sprites), or a folder of PNGs, one sprite each. Without JSON a
/// sprite is the whole image, pivot at its centre, 100 pixels per unit, no borders.
/// Bad metadata is logged and the defaults are used; a sprite whose rectangle leaves its image is skipped.
/// </summary>
public static class SpriteFiles
{
    private static readonly JsonSerializerOptions options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The sprite of a PNG file, named after the file unless a name is given; null when the image is missing or unreadable.</summary>
    public static Sprite? LoadSprite(string pngFile, string? name = null)
    {
        var texture = TextureLoader.FromFile(pngFile);
        if (texture is null) return null;
        var info = ReadInfo(pngFile);
        return MakeSprite(texture, null, info?.Pivot, info?.PixelsPerUnit, info?.Border, name ?? texture.Name, pngFile);
    }

    /// <summary>
    /// An atlas at a path without extension: "path.png" with its JSON index when that image exists, else
    /// the folder "path" of PNGs. Null when neither exists or the index lists no sprites.
    /// </summary>
    public static SpriteAtlas? LoadAtlas(string pathWithoutExtension, string name)
    {
        var png = pathWithoutExtension + ".png";
        if (File.Exists(png)) return LoadPackedAtlas(png, name);
        return Directory.Exists(pathWithoutExtension) ? LoadFolderAtlas(pathWithoutExtension, name) : null;
    }

    private static bool Refused(string file)
    {
        Log.Error($"[SpriteFiles] Skipping {file}: it links out of its folder");
        return false;
    }

    public static SpriteAtlas? LoadPackedAtlas(string pngFile, string name)
    {
        var texture = TextureLoader.FromFile(pngFile);
        if (texture is null) return null;
        var info = ReadInfo(pngFile);
        if (info?.Sprites is not { Count: > 0 } entries)
        {
            Log.Error($"[SpriteFiles] The atlas image {pngFile} has no sprite index beside it");
            return null;
        }
        var sprites = new List<Sprite>();
        foreach (var entry in entries)
        {
            if (string.IsNullOrEmpty(entry.Name) || entry.Rect is not { Length: 4 } r || !r.All(float.IsFinite)
                || r[0] < 0 || r[1] < 0 || r[2] <= 0 || r[3] <= 0 || r[0] + r[2] > texture.Width || r[1] + r[3] > texture.Height)
            {
                Log.Error($"[SpriteFiles] Atlas {pngFile}: sprite \"{entry.Name}\" needs a name and a rectangle inside the {texture.Width}×{texture.Height} image; skipped");
                continue;
            }
            sprites.Add(MakeSprite(texture, new Rect(r[0], r[1], r[2], r[3]), entry.Pivot ?? info.Pivot,
                entry.PixelsPerUnit ?? info.PixelsPerUnit, entry.Border ?? info.Border, entry.Name, pngFile));
        }
        return new SpriteAtlas(name, sprites);
    }

    /// <summary>
    /// Every PNG of the folder (not its subfolders), in name order. With <paramref name="confinedTo"/>,
    /// a file whose links lead out of that folder is skipped with a log.
    /// </summary>
    public static SpriteAtlas LoadFolderAtlas(string folder, string name, string? confinedTo = null)
    {
        var sprites = Directory.EnumerateFiles(folder, "*.png")
            .Order(StringComparer.Ordinal)
            .Where(file => confinedTo is null || LinkedPaths.StaysInside(confinedTo, file) || Refused(file))
            .Select(file => LoadSprite(file))
            .OfType<Sprite>();
        return new SpriteAtlas(name, sprites);
    }

    private static SpriteSheetInfo? ReadInfo(string pngFile)
    {
        var file = Path.ChangeExtension(pngFile, ".json");
        if (!File.Exists(file)) return null;
        try
        {
            return JsonSerializer.Deserialize<SpriteSheetInfo>(File.ReadAllText(file), options);
        }
        catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"[SpriteFiles] Could not read {file}: {exception.Message}");
            return null;
        }
    }

    private static Sprite MakeSprite(Texture texture, Rect? rect, float[]? pivot, float? pixelsPerUnit, float[]? border, string name, string source)
    {
        Vector2? pivotValue = null;
        if (pivot is { Length: 2 } p && p.All(float.IsFinite)) pivotValue = new Vector2(p[0], p[1]);
        else if (pivot is not null) Log.Error($"[SpriteFiles] {source}: the pivot of \"{name}\" must be [x, y]; the centre is used");

        var borderValue = default(SpriteBorder);
        if (border is { Length: 4 } b && b.All(v => float.IsFinite(v) && v >= 0f)) borderValue = new SpriteBorder(b[0], b[1], b[2], b[3]);
        else if (border is not null) Log.Error($"[SpriteFiles] {source}: the border of \"{name}\" must be [left, bottom, right, top] of 0 or more; none is used");

        return new Sprite(texture, rect, pivotValue, pixelsPerUnit ?? 100f, borderValue, name);
    }
}
