namespace Engine.Diagnostics;

/// <summary>
/// The one logger. Messages begin with the class name in brackets ("[SaveSystem] …");
/// every sink hears every line. A sink that throws is dropped for that line only.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static ILogSink[] sinks = [new ConsoleLogSink()];

    // Sinks of a capture scope reach only the lines logged in that scope's flow (its thread and the
    // tasks it starts), so captures running side by side never hear each other.
    private static readonly AsyncLocal<ILogSink[]?> scopedSinks = new();

    public static void Info(string message) => Write(LogLevel.Log, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Exception, context is null ? exception.ToString() : $"{context}: {exception}");

    public static void Write(LogLevel level, string message)
    {
        ILogSink[] current;
        var scoped = scopedSinks.Value;
        if (scoped is not null) current = scoped;
        else lock (gate) current = sinks;
        foreach (var sink in current)
        {
            try { sink.Write(level, message); }
            catch { /* a broken sink must not break the frame that logged */ }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (gate) sinks = sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    /// <summary>
    /// Sends the lines logged in the current flow to this sink instead of the shared sinks, until the
    /// returned scope is disposed. Scopes nest; the innermost one and those around it all hear a line.
    /// </summary>
    public static IDisposable BeginScope(ILogSink sink)
    {
        var previous = scopedSinks.Value;
        scopedSinks.Value = previous is null ? [sink] : [.. previous, sink];
        return new Scope(previous);
    }

    private sealed class Scope(ILogSink[]? previous) : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            scopedSinks.Value = previous;
        }
    }

    /// <summary>Replaces every sink, e.g. to silence the console in tests.</summary>
    public static void SetSinks(params ILogSink[] replacement)
    {
        lock (gate) sinks = [.. replacement];
    }
}
