using System.Text;
using Engine.Assets.Png;
using Engine.Diagnostics;
using Engine.Text;

namespace Engine.Assets;

/// <summary>
/// The game's built-in resources, read from the content folder by path without extension
/// ("StaticData/Purchasables"). A missing resource gives null and logs nothing: callers decide
/// whether that is an error. A path that would leave the content folder, written or through a
/// symbolic link, is refused and logged.
/// </summary>
public static class Resources
{
    /// <summary>Extensions tried in order when resolving a path; the last entry is the path as given.</summary>
    public static readonly IReadOnlyList<string> ProbedExtensions = [".json", ".txt", ".xml", ".png", ".bytes", ""];

    private static readonly string[] textureExtensions = [".png", ""];

    private static string contentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The folder resources are read from: "content" beside the executable unless replaced.</summary>
    public static string ContentRoot
    {
        get => contentRoot;
        set => contentRoot = Path.GetFullPath(value);
    }

    public static bool Exists(string path) => Resolve(path, ProbedExtensions, logRefusal: false) is not null;

    public static string? LoadText(string path)
    {
        var file = Resolve(path, ProbedExtensions, logRefusal: true);
        return file is null ? null : ReadOrNull(file, f => File.ReadAllText(f, Encoding.UTF8));
    }

    public static byte[]? LoadBytes(string path)
    {
        var file = Resolve(path, ProbedExtensions, logRefusal: true);
        return file is null ? null : ReadOrNull(file, File.ReadAllBytes);
    }

    /// <summary>
    /// A rich text font: a JSON file {"face": "DejaVuSans"} naming the face's file. Null when missing or
    /// unreadable; its fallbacks are set by whoever uses it.
    /// </summary>
    public static FontAsset? LoadFont(string path)
    {
        var text = LoadText(path);
        if (text is null) return null;
        try
        {
            using var json = System.Text.Json.JsonDocument.Parse(text);
            if (json.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                && json.RootElement.TryGetProperty("face", out var face) && face.ValueKind == System.Text.Json.JsonValueKind.String)
                return new FontAsset(face.GetString()!, path);
        }
        catch (System.Text.Json.JsonException)
        {
        }
        Log.Error($"[Resources] \"{path}\" is not a font: it needs a \"face\" text");
        return null;
    }

    /// <summary>Loads a PNG; a file that is not a readable PNG is logged and gives null.</summary>
    public static Texture? LoadTexture(string path)
    {
        var file = Resolve(path, textureExtensions, logRefusal: true);
        if (file is null) return null;
        var bytes = ReadOrNull(file, File.ReadAllBytes);
        if (bytes is null) return null;
        if (PngDecoder.TryDecode(bytes, out var texture, out var error, Path.GetFileNameWithoutExtension(file)))
            return texture.WithPixelSource(() => TextureLoader.PixelsOf(file, PngDecoder.MaxPixels));
        Log.Error($"[Resources] Could not read image \"{path}\": {error}");
        return null;
    }

    /// <summary>A sprite from a PNG with its optional JSON beside it (pivot, pixels per unit, borders); null when missing.</summary>
    public static Sprite? LoadSprite(string path)
    {
        var file = Resolve(path, textureExtensions, logRefusal: true);
        return file is null ? null : SpriteFiles.LoadSprite(file);
    }

    /// <summary>
    /// An atlas: "path.png" with its JSON sprite index, else the folder "path" of PNGs (one sprite each).
    /// Null when neither exists.
    /// </summary>
    public static SpriteAtlas? LoadSpriteAtlas(string path)
    {
        if (Resolve(path, [".png"], logRefusal: true) is { } packed) return SpriteFiles.LoadPackedAtlas(packed, Path.GetFileNameWithoutExtension(packed));
        if (!ResourcePath.TryNormalize(path, out var relative, out _)) return null;
        var root = Path.TrimEndingDirectorySeparator(contentRoot) + Path.DirectorySeparatorChar;
        var folder = Path.GetFullPath(Path.Combine(root, relative));
        if (!folder.StartsWith(root, StringComparison.Ordinal) || !Directory.Exists(folder)) return null;
        if (!LinkedPaths.StaysInside(contentRoot, folder))
        {
            Log.Error($"[Resources] Refusing resource path \"{path}\": {LeadsOutside}");
            return null;
        }
        return SpriteFiles.LoadFolderAtlas(folder, Path.GetFileName(folder), confinedTo: contentRoot);
    }

    /// <summary>The full file path a resource path resolves to, or null when it is refused or missing.</summary>
    public static string? Resolve(string path, IReadOnlyList<string> extensions, bool logRefusal)
    {
        if (!ResourcePath.TryNormalize(path, out var relative, out var reason))
        {
            if (logRefusal) Log.Error($"[Resources] Refusing resource path \"{path}\": {reason}");
            return null;
        }
        var root = Path.TrimEndingDirectorySeparator(contentRoot) + Path.DirectorySeparatorChar;
        foreach (var extension in extensions)
        {
            var candidate = Path.GetFullPath(Path.Combine(root, relative + extension));
            // Belt and braces: whatever the normalisation missed must still land inside the root.
            if (!candidate.StartsWith(root, StringComparison.Ordinal)) return null;
            if (!File.Exists(candidate)) continue;
            // The written path may stay inside while a link along it leads anywhere: judge where it really leads.
            if (LinkedPaths.StaysInside(contentRoot, candidate)) return candidate;
            if (logRefusal) Log.Error($"[Resources] Refusing resource path \"{path}\": {LeadsOutside}");
            return null;
        }
        return null;
    }

    private const string LeadsOutside = "a symbolic link along it leads out of the content folder";

    private static T? ReadOrNull<T>(string file, Func<string, T> read) where T : class
    {
        try
        {
            return read(file);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Resources] Could not read {file}: {exception.Message}");
            return null;
        }
    }
}
