using Engine.Diagnostics;

namespace Orvia.Tests.Support;

/// <summary>Collects log lines for the life of a test and keeps the console quiet.</summary>
public sealed class LogCapture : IDisposable
{
    public MemoryLogSink Sink { get; } = new();

    public LogCapture() => Log.SetSinks(Sink);

    public bool Contains(string fragment, LogLevel? level = null) => Sink.Contains(fragment, level);

    public IEnumerable<string> Messages(LogLevel level) =>
        Sink.Lines.Where(l => l.Level == level).Select(l => l.Message);

    public void Dispose() => Log.SetSinks();
}
