using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Frontend;

namespace Window.Tests;

/// <summary>
/// The prize wheel opened from the main screen after the app's real boot: the bottom bar stays over it, so
/// none of its buttons may run under the bar, where part of a button would be hidden and its taps lost.
/// </summary>
[Collection(StartSceneCollection.Name)]
public class SpinWheelLayoutHeadlessTests
{
    [Fact]
    public void Every_wheel_button_stands_clear_of_the_bottom_bar()
    {
        HeadlessMainScreen.Run((host, screen) =>
        {
            screen.SpawnSpinWheelScreen();
            Assert.True(host.RunUntil(() => EngineObject.FindFirstObjectOfType<SpinWheel>() is { IsActiveAndEnabled: true }, 300), "the prize wheel did not open");
            host.RunFrames(30);
            var wheel = EngineObject.FindFirstObjectOfType<SpinWheel>()!;
            var barRect = HeadlessMainScreen.BottomBarRect();
            var under = wheel.SceneObject.GetComponentsInChildren<Button>()
                .Where(b => b.SceneObject.ActiveInHierarchy && b.SceneObject.RequireRectTransform().WorldRect.Overlaps(barRect))
                .Select(b => $"{b.SceneObject.Name} {b.SceneObject.RequireRectTransform().WorldRect}")
                .ToList();
            Assert.True(under.Count == 0, $"under the bottom bar {barRect}: {string.Join(", ", under)}");
        });
    }
}
