using System.Text;

namespace Vantor;

public static class FileTools
{
    /// <summary>Creates the directory when missing, then creates or truncates the file. Errors reach the caller.</summary>
    public static void SaveFile(string path, byte[] bytes)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        stream.Write(bytes);
    }

    /// <summary>UTF-8 without a byte-order mark.</summary>
    public static void SaveFile(string path, string text) => SaveFile(path, new UTF8Encoding(false).GetBytes(text));
}
