using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Backend;
using Orvia.Frontend;

namespace Window.Tests.Events;

/// <summary>
/// Joining the running event loads its airport behind the loading overlay, which shows the event airport's
/// splash picture at the picture's own proportions (a round sun stays round) and inside the window.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class EventLoadingSplashWindowTests
{
    private static Image? LoadedSplash() =>
        EngineObject.FindFirstObjectOfType<LoadingOverlay>()?.splashImage?.image is { Sprite: not null } image ? image : null;

    [SkippableFact]
    public void The_event_airports_splash_keeps_its_pictures_proportions()
    {
        using var window = WindowSession.Open("event-loading-splash");
        window.InstallPublishedDownloads();
        var script = new TapScript(window.StartGame(), new Vector2(-10, -10));
        (float picture, float drawn)? aspects = null;
        Engine.Mathematics.Rect drawnRect = default;

        script.Until(StudioAnswers.RunningEventListed, 420);
        script.At(() =>
        {
            var running = OrviaEventBackendSystem.instance!.GetActiveEvents().FirstOrDefault() ?? throw new Xunit.Sdk.XunitException("no running event listed");
            Assert.True(WorldService.instance!.StartEvent(running.EventID));
        });
        // The overlay stays only while the island loads: a few frames in, its picture has come.
        script.Until(() => LoadedSplash() is not null, 8);
        script.At(() =>
        {
            var image = LoadedSplash() ?? throw new Xunit.Sdk.XunitException("the loading overlay showed no splash picture of the event airport");
            var rect = image.SceneObject.RequireRectTransform().WorldRect;
            // What the image draws: its rectangle, or the picture fitted inside it when it keeps the aspect.
            var size = image.Sprite!.Size;
            var scale = MathF.Min(rect.Width / size.X, rect.Height / size.Y);
            drawnRect = image.PreserveAspect ? new(rect.Center.X - size.X * scale / 2f, rect.Center.Y - size.Y * scale / 2f, size.X * scale, size.Y * scale) : rect;
            aspects = (size.X / size.Y, drawnRect.Width / drawnRect.Height);
        });
        script.Shot("event-loading-splash.png");
        script.Step(2);
        script.Capture(window);

        Assert.NotNull(aspects);
        Assert.InRange(aspects!.Value.drawn, aspects.Value.picture * 0.98f, aspects.Value.picture * 1.02f);
        Assert.True(drawnRect.X >= 0 && drawnRect.XMax <= 540 && drawnRect.Y >= 0 && drawnRect.YMax <= 960, $"the splash {drawnRect} runs off the window");
    }
}
