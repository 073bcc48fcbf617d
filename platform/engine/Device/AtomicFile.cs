namespace Engine.Device;

/// <summary>
/// Replaces a file whole or not at all: the content goes to a temporary file in the same folder,
/// is flushed to disk and then moved over the old file, so a crash or a kill mid-write leaves
/// either the old file or the new one, never an empty or torn one.
/// </summary>
public static class AtomicFile
{
    /// <summary>The ending of the temporary file written beside the target.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>Writes through <paramref name="write"/> and replaces <paramref name="path"/>. Errors reach the caller; the temporary file is removed.</summary>
    /// <param name="flushToDisk">
    /// Off only for files whose readers check them and can fetch them again (a download with its digest):
    /// the move still never shows a torn file to a running game, but a power cut may leave one behind.
    /// </param>
    public static void Write(string path, Action<Stream> write, bool flushToDisk = true)
    {
        ArgumentNullException.ThrowIfNull(write);
        var fullPath = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        var tempPath = fullPath + TemporarySuffix;
        try
        {
            // A large buffer: a settings or save file of a few hundred kilobytes goes out in a few writes, not a hundred.
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 64 * 1024))
            {
                write(stream);
                stream.Flush(flushToDisk);
            }
            File.Move(tempPath, fullPath, overwrite: true);
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }
    }

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk = true)
    {
        var copy = bytes.ToArray();
        Write(path, stream => stream.Write(copy), flushToDisk);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is overwritten by the next write.
        }
    }
}
