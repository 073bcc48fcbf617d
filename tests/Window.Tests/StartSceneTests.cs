using Engine.Hosting;
using Orvia.Desktop.Boot;

namespace Window.Tests;

/// <summary>Tests that start the game's process-wide systems share one collection, so they never run at once.</summary>
[CollectionDefinition(Name)]
public sealed class StartSceneCollection
{
    public const string Name = "Start scene";
}

[Collection(StartSceneCollection.Name)]
public class StartSceneTests
{
    [Fact]
    public void The_boot_placeholder_draws_its_title_and_fills_its_bar_over_two_seconds()
    {
        using var host = new HeadlessHost();
        // The start scene's systems are process-wide singletons: end them so later tests start their own.
        using var shutdown = new RuntimeShutdown(host.Runtime);
        Assert.True(StartScene.Load(host.Runtime));

        host.RunFrame(0.5);
        var placeholder = host.Runtime.ActiveScene.Roots.Select(r => r.GetComponent<BootPlaceholder>()).Single(p => p is not null);
        Assert.NotNull(placeholder);
        Assert.Contains(host.Renderer.Calls, c => c.Text == BootScreenPainter.Title);
        Assert.Contains(host.Renderer.Calls, c => c.Text == BootScreenPainter.Subtitle);
        Assert.InRange(placeholder.Progress, 0.2f, 0.3f);

        host.RunFrames(10, 0.25);
        Assert.Equal(1f, placeholder.Progress);
        var fill = host.Renderer.Calls.Last(c => c.Color == BootScreenPainter.BarFill);
        var track = BootScreenPainter.BarTrackRect(host.Renderer.ScreenSize);
        Assert.InRange(fill.Rect.Width, track.Width - 10f, track.Width);
    }
}

/// <summary>Shuts a runtime down when disposed, destroying its objects and releasing their singletons.</summary>
internal sealed class RuntimeShutdown(EngineRuntime runtime) : IDisposable
{
    public void Dispose() => runtime.Shutdown();
}
