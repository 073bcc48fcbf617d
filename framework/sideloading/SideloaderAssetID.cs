namespace Vantor.Sideloading;

/// <summary>
/// The one normalisation of downloaded asset ids, shared by storage, lookup and file paths. An id
/// comes from outside data: after an optional platform prefix ("android|") it may hold only letters,
/// digits, spaces and "_ . / -", never "..", a leading "/", ":" or "\".
/// </summary>
public static class SideloaderAssetID
{
    public const int MaxLength = 256;

    /// <summary>The id without its platform prefix, when what remains is a safe relative id.</summary>
    public static bool TryNormalize(string? id, out string normalized)
    {
        normalized = "";
        if (string.IsNullOrEmpty(id)) return false;
        var bar = id.IndexOf('|');
        var rest = bar < 0 ? id : id[(bar + 1)..];
        if (!IsSafe(rest)) return false;
        normalized = rest;
        return true;
    }

    public static bool IsSafe(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxLength) return false;
        if (id[0] == '/' || id[^1] == '/' || id.Contains("..", StringComparison.Ordinal) || id.Contains("//", StringComparison.Ordinal)) return false;
        foreach (var c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c is ' ' or '_' or '.' or '/' or '-')) return false;
        foreach (var segment in id.Split('/'))
            if (segment.Trim().Length == 0 || segment[^1] == '.' || segment[^1] == ' ') return false;
        return true;
    }

    /// <summary>
    /// The full path of <paramref name="relativeFile"/> under <paramref name="root"/>, only when it
    /// resolves inside the root (links included in the check by resolving the full path).
    /// </summary>
    public static bool TryResolveUnder(string root, string relativeFile, out string path)
    {
        var fullRoot = Path.GetFullPath(root);
        if (!fullRoot.EndsWith(Path.DirectorySeparatorChar)) fullRoot += Path.DirectorySeparatorChar;
        path = Path.GetFullPath(Path.Combine(fullRoot, relativeFile));
        return path.StartsWith(fullRoot, StringComparison.Ordinal) && path.Length > fullRoot.Length;
    }
}
