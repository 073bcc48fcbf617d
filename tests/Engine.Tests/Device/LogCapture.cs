using Engine.Diagnostics;

namespace Engine.Tests.Device;

/// <summary>Hears log lines for the length of a test.</summary>
internal sealed class LogCapture : IDisposable
{
    public LogCapture() => Log.AddSink(Sink);

    public MemoryLogSink Sink { get; } = new();

    public bool Contains(string fragment) => Sink.Contains(fragment);

    public void Dispose() => Log.RemoveSink(Sink);
}
