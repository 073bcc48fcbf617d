using System.Text;
using Engine.Device;

namespace Vantor;

public static class FileTools
{
    /// <summary>
    /// Creates the directory when missing and replaces the file whole (see <see cref="AtomicFile"/>),
    /// so a kill mid-write never leaves an empty or torn file. Errors reach the caller.
    /// </summary>
    public static void SaveFile(string path, byte[] bytes) => AtomicFile.WriteAllBytes(path, bytes);

    /// <summary>UTF-8 without a byte-order mark.</summary>
    public static void SaveFile(string path, string text) => SaveFile(path, new UTF8Encoding(false).GetBytes(text));
}
