using Engine.Hosting;
using Engine.Scenes;
using Orvia.Frontend;

namespace Orvia.Tests.Main;

/// <summary>The boot's end as the player sees it: raised once, on the first frame shown, never on one left unseen.</summary>
public sealed class FirstFrameReportTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_report_is_raised_once_on_the_first_frame_shown()
    {
        var raised = 0;
        new SceneObject("First Frame Report").AddComponent<FirstFrameReport>().Reported += () => raised++;

        host.RunFrame(input: host.LastInput with { Unseen = true });
        host.RunFrame(input: host.LastInput with { Unseen = true });
        Assert.Equal(0, raised);

        host.RunFrames(3);
        Assert.Equal(1, raised);
    }
}
