using Engine.Hosting;

namespace Engine.Tests.Scenes;

/// <summary>A trim asked for in a frame is made at its end, at most once a minute, however often it is asked.</summary>
public class HeapTrimTests : EngineFixture
{
    /// <summary>Frames of the given seconds each, a trim asked for in those marked; the trims made by the end.</summary>
    [Theory]
    // Asked once: made; never asked: none.
    [InlineData(new[] { 1.0 }, new[] { true }, 1)]
    [InlineData(new[] { 1.0, 1.0 }, new[] { false, false }, 0)]
    // Tapping through screens every ten seconds pays for one trim a minute, not one a screen.
    [InlineData(new[] { 10.0, 10.0, 10.0, 10.0 }, new[] { true, true, true, true }, 1)]
    [InlineData(new[] { 1.0, EngineRuntime.HeapTrimIntervalSeconds, 1.0 }, new[] { true, false, true }, 2)]
    // A request refused for being too soon is not kept for later.
    [InlineData(new[] { 1.0, 1.0, EngineRuntime.HeapTrimIntervalSeconds }, new[] { true, true, false }, 1)]
    public void Trims_are_made_at_the_end_of_the_asking_frame_at_most_once_a_minute(double[] frameSeconds, bool[] asks, int trims)
    {
        Host.RunFrame();
        for (var i = 0; i < frameSeconds.Length; i++)
        {
            if (asks[i]) Runtime.RequestHeapTrim();
            Host.RunFrame(frameSeconds[i]);
        }

        Assert.Equal(trims, Runtime.HeapTrims);
    }
}
