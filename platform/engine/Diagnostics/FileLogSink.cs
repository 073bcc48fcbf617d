/*
 * Opens the file once on construction and holds it until disposal, with one lock keeping writes
 * whole and apart from disposal.
 */
namespace Engine.Diagnostics;

/// <summary>Appends timestamped lines to a log file, creating its folder.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object gate = new();
    private readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        // AutoFlush empties the writer's buffer after each line, so lines already logged outlive a
        // process crash.
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(LogLevel level, string message)
    {
        // Padding to 9, the length of "Exception", aligns the messages.
        lock (gate) writer.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {level,-9} {message}");
    }

    public void Dispose()
    {
        lock (gate) writer.Dispose();
    }
}
