namespace Engine.Assets;

/// <summary>
/// The rules for resource paths: relative, "/"-separated, and never able to leave the content root.
/// </summary>
public static class ResourcePath
{
    /// <summary>
    /// Gives the path with "/" separators when it is a safe relative path; otherwise false and why.
    /// A backslash counts as a separator, so "a\..\b" is refused just like "a/../b".
    /// </summary>
    public static bool TryNormalize(string? path, out string normalized, out string reason)
    {
        normalized = "";
        if (string.IsNullOrWhiteSpace(path))
        {
            reason = "the path is empty";
            return false;
        }
        if (path.Contains('\0') || path.Contains(':'))
        {
            reason = "the path contains a drive or stream separator or a NUL character";
            return false;
        }
        var unified = path.Replace('\\', '/');
        if (unified.StartsWith('/') || Path.IsPathRooted(path))
        {
            reason = "the path is rooted";
            return false;
        }
        var segments = unified.Split('/');
        if (segments.Any(s => s == ".."))
        {
            reason = "the path climbs out with \"..\"";
            return false;
        }
        normalized = string.Join('/', segments.Where(s => s.Length > 0 && s != "."));
        if (normalized.Length == 0)
        {
            reason = "the path names no file";
            return false;
        }
        reason = "";
        return true;
    }
}
