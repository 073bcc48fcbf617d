using Engine.Hosting;

namespace Engine.Tests.Scenes;

/// <summary>A headless host per test plus a trace that probe components write their hooks into.</summary>
public abstract class EngineFixture : IDisposable
{
    protected EngineFixture()
    {
        Host = new HeadlessHost();
        Trace.Current = [];
    }

    protected HeadlessHost Host { get; }

    protected EngineRuntime Runtime => Host.Runtime;

    protected static List<string> Lines => Trace.Current!;

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Where probes record; per test flow, so tests running side by side do not mix.</summary>
public static class Trace
{
    private static readonly AsyncLocal<List<string>?> current = new();

    public static List<string>? Current
    {
        get => current.Value;
        set => current.Value = value;
    }

    public static void Add(string line) => Current?.Add(line);
}
