namespace Engine.Diagnostics;

/// <summary>
/// Collects the lines logged in the current flow until disposed, keeping them off the shared sinks;
/// tests and tools use it to assert what was logged without hearing work running beside them.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly IDisposable scope;

    public LogCapture() => scope = Log.BeginScope(Sink);

    public MemoryLogSink Sink { get; } = new();

    public bool Contains(string fragment, LogLevel? level = null) => Sink.Contains(fragment, level);

    public IEnumerable<string> Messages(LogLevel level) =>
        Sink.Lines.Where(l => l.Level == level).Select(l => l.Message);

    public void Dispose() => scope.Dispose();
}
