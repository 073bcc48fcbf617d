/*
 * Boots the main screen headless, simulates insets at the top and bottom, and compares the safe
 * rectangles of the main screen, bottom bar and map with the area left between those insets.
 */
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;
using Vantor.UI;

namespace Window.Tests.Main;

/// <summary>The game's UI root measures the safe area, so every screen the game spawns keeps its content inside it.</summary>
[Collection(StartSceneCollection.Name)]
public sealed class GameSafeAreaHeadlessTests
{
    /// <summary>
    /// Single throws unless exactly one SafeAreaRect is found under the screen, so a missing or
    /// second one fails the test.
    /// </summary>
    private static Rect SafeAreaOf(SceneObject screen) =>
        screen.GetComponentsInChildren<SafeAreaRect>().Single().SceneObject.RequireRectTransform().WorldRect;

    [Fact]
    public void The_main_screen_and_the_bottom_bar_keep_inside_a_notch_and_a_gesture_bar()
    {
        using var log = new LogCapture();
        HeadlessMainScreen.Run((host, main) =>
        {
            Assert.False(log.Contains("Could not find SafeAreaCalculator"), "a screen found no safe area to follow");
            var screen = host.Runtime.ScreenSize;
            var calculator = main.GetComponentInParent<SafeAreaCalculator>();
            Assert.NotNull(calculator);
            // With one shared calculator, the single Recalculate below serves both.
            Assert.Same(calculator, EngineObject.FindFirstObjectOfType<BottomBar>()!.GetComponentInParent<SafeAreaCalculator>());

            Engine.UI.UISystem.Of(host.Runtime).SimulatedSafeAreaInsets = new SafeAreaInsets(Left: 0, Right: 0, Top: 44, Bottom: 34);
            calculator!.Recalculate();
            host.RunFrame();

            // World y runs upward, so the bottom inset becomes the origin and both insets come off
            // the height: 960 would leave 882.
            var expected = new Rect(0, 34, screen.X, screen.Y - 44 - 34);
            Assert.Equal(expected, SafeAreaOf(main.SceneObject));
            Assert.Equal(expected, SafeAreaOf(EngineObject.FindFirstObjectOfType<BottomBar>()!.SceneObject));
            Assert.Equal(expected, SafeAreaOf(EngineObject.FindFirstObjectOfType<MapScreen>()!.SceneObject));
        });
    }
}
