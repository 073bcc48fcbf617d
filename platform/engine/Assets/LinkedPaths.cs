namespace Engine.Assets;

/// <summary>
/// Paths with their symbolic links followed. A folder that something other than the build can
/// write (a download cache) may hold a link whose written path stays inside the folder while its
/// target lies anywhere; such a path is judged by where it really leads.
/// </summary>
public static class LinkedPaths
{
    // More links than this along one path is a loop or an attack, not a layout.
    private const int MaxLinks = 40;

    /// <summary>
    /// True when <paramref name="path"/>, every link along it followed, is <paramref name="root"/>
    /// (its links followed too) or lies inside it. A broken link or a loop is not inside.
    /// </summary>
    public static bool StaysInside(string root, string path)
    {
        var links = 0;
        var realRoot = RealPath(root, ref links);
        links = 0;
        var real = RealPath(path, ref links);
        if (realRoot is null || real is null) return false;
        var inside = Path.TrimEndingDirectorySeparator(realRoot) + Path.DirectorySeparatorChar;
        return string.Equals(Path.TrimEndingDirectorySeparator(real), Path.TrimEndingDirectorySeparator(realRoot), StringComparison.Ordinal)
            || real.StartsWith(inside, StringComparison.Ordinal);
    }

    /// <summary>The full path with each link along it replaced by its final target; null for a broken link or a loop.</summary>
    private static string? RealPath(string path, ref int links)
    {
        var full = Path.GetFullPath(path);
        var current = Path.GetPathRoot(full)!;
        foreach (var part in full[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.LinkTarget is not null)
            {
                if (++links > MaxLinks) return null;
                FileSystemInfo? target;
                try
                {
                    target = info.ResolveLinkTarget(returnFinalTarget: true);
                }
                catch (IOException)
                {
                    return null; // too many levels of links
                }
                if (target is null || !target.Exists) return null;
                // The target's own folders may be links as well.
                var resolved = RealPath(target.FullName, ref links);
                if (resolved is null) return null;
                next = resolved;
            }
            current = next;
        }
        return current;
    }
}
