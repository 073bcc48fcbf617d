/*
 * Boots the game headless under a log capture, reloads the airport, and checks that the number of
 * first-frame lines is still one afterwards.
 */
using Engine.Diagnostics;
using Engine.Scenes;
using Orvia;
using Orvia.Frontend;

namespace Window.Tests.Main;

/// <summary>The boot's first-frame line measures the boot: an airport switch, which loads the main scene again, does not repeat it.</summary>
[Collection(StartSceneCollection.Name)]
public sealed class BootReportHeadlessTests
{
    [Fact]
    public void The_first_frame_line_is_logged_for_the_boot_and_not_again_after_an_airport_switch()
    {
        using var log = new LogCapture();
        HeadlessMainScreen.Run((host, screen) =>
        {
            Assert.True(host.RunUntil(() => Lines() == 1, 60), "the boot logged no first-frame line");

            WorldService.instance!.ReloadAirport();
            // The old screen has to die first: while it lives, the next wait could find it, still
            // loaded, and pass before the switch.
            Assert.True(host.RunUntil(() => !screen.IsAlive, 600), "the switch never left the main screen");
            Assert.True(host.RunUntil(() => EngineObject.FindFirstObjectOfType<MainScreenView>() is { isLoaded: true }, TimeSpan.FromSeconds(60)), "the switch never came back to the main screen");
            // Extra frames give a late second line the chance to appear before the count.
            host.RunFrames(30);

            Assert.Equal(1, Lines());
        });

        int Lines() => log.Messages(LogLevel.Log).Count(m => m.StartsWith(FirstFrameReport.LinePrefix, StringComparison.Ordinal));
    }
}
