using Engine.Assets;

namespace Orvia.StudioServer.Content;

/// <summary>
/// The published folder the server hands out under "/content/": the primary catalog, the catalogs it
/// references and their files. A request names a file by its relative path; anything that could leave
/// the folder (a "..", a rooted or drive path, a backslash, a link out) is refused as not found.
/// </summary>
public sealed class PublishedContent(string folder)
{
    public const string UrlPrefix = "/content/";

    /// <summary>The folder shipped beside the server.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Published");

    public string Folder { get; } = Path.GetFullPath(folder);

    /// <summary>The file a relative request path names, or null when there is none or it would leave the folder.</summary>
    public string? Resolve(string? relative)
    {
        if (!IsSafeRelativePath(relative)) return null;
        var path = Path.GetFullPath(Path.Combine(Folder, relative!));
        var inside = Path.TrimEndingDirectorySeparator(Folder) + Path.DirectorySeparatorChar;
        if (!path.StartsWith(inside, StringComparison.Ordinal) || !File.Exists(path)) return null;
        return LinkedPaths.StaysInside(Folder, path) ? path : null;
    }

    /// <summary>Forward-slash segments of printable characters, none empty, "." or "..", no ":" or "\".</summary>
    public static bool IsSafeRelativePath(string? relative)
    {
        if (string.IsNullOrEmpty(relative) || relative.Length > 512) return false;
        foreach (var c in relative)
            if (char.IsControl(c) || c is '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|') return false;
        foreach (var segment in relative.Split('/'))
            if (segment is "" or "." or "..") return false;
        return true;
    }

    public static string ContentTypeOf(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".xml" => "application/xml",
        ".json" => "application/json",
        ".png" => "image/png",
        ".txt" => "text/plain; charset=utf-8",
        _ => "application/octet-stream",
    };
}
