/*
 * Picks an unused name in the file's own folder and creates nothing, so the caller, such as
 * DeviceSettings.KeepDamagedFile, must still copy the file there.
 */
using System.Globalization;

namespace Engine.Device;

/// <summary>Names for a damaged file kept beside itself: "{name}.{tag}-{UTC time}{extension}", numbered on a clash.</summary>
public static class AsideFile
{
    public static string PathFor(string path, string tag)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        var stem = Path.GetFileNameWithoutExtension(full);
        var extension = Path.GetExtension(full);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = Path.Combine(folder, $"{stem}.{tag}-{stamp}{extension}");
        // The stamp has whole seconds, so a second copy within one finds the plain name taken and
        // gets "-2", then "-3".
        for (var n = 2; File.Exists(target); n++) target = Path.Combine(folder, $"{stem}.{tag}-{stamp}-{n}{extension}");
        return target;
    }
}
