using Engine.Diagnostics;

namespace Engine.Tests;

public class LogTests
{
    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new InvalidOperationException();
    }

    [Fact]
    public void A_throwing_sink_does_not_stop_the_others()
    {
        var memory = new MemoryLogSink();
        var throwing = new ThrowingSink();
        Log.AddSink(throwing);
        Log.AddSink(memory);
        try
        {
            Log.Warning("[LogTests] still heard");
            Assert.True(memory.Contains("[LogTests] still heard", LogLevel.Warning));
        }
        finally
        {
            Log.RemoveSink(throwing);
            Log.RemoveSink(memory);
        }
    }
}
