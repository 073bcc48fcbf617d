/*
 * Checks that a wheel turn with a negative vertical delta lowers the map picture's normalized
 * scroll position, on a canvas built inside an engine scope that Dispose closes.
 */
using Engine.UI;
using Engine.UI.Events;
using Orvia.Frontend;
using Orvia.Tests.Support;

namespace Orvia.Tests.Map;

public sealed class MapPictureScrollTests : IDisposable
{
    private readonly EngineScope engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void AWheelTurnTowardsThePlayerScrollsTheMapDown()
    {
        var canvas = ScreenLayout.ScreenCanvas("Canvas");
        var picture = MapPictureTemplate.Build(ScreenLayout.Stretch("Frame", canvas, bottom: 92));
        engine.Host.RunFrames(2);
        // Read only after two frames have run, so the comparison starts from the built picture
        // before a wheel event has reached it.
        var before = picture.Scroll.VerticalNormalizedPosition;

        picture.Scroll.OnScroll(new PointerEventData(EventSystem.Current!) { ScrollDelta = new System.Numerics.Vector2(0f, -3f) });
        engine.Host.RunFrames(2);

        Assert.True(picture.Scroll.VerticalNormalizedPosition < before, $"{before} → {picture.Scroll.VerticalNormalizedPosition}");
    }
}
