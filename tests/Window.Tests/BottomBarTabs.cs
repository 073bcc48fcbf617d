using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;

namespace Window.Tests;

/// <summary>Where a window test taps a bottom-bar tab: each tab has a lit and a dim face, and only the shown one takes taps.</summary>
internal static class BottomBarTabs
{
    public static SceneObject? ShownFace(string tab) =>
        EngineObject.FindObjectsOfType<Button>().Select(b => b.SceneObject).FirstOrDefault(o => o.ActiveInHierarchy && o.Parent?.Name == tab);

    /// <summary>The shown face's centre; a tab that is not there fails the test with its name.</summary>
    public static Vector2 Centre(string tab) =>
        ShownFace(tab)?.RequireRectTransform().WorldRect.Center ?? throw new Xunit.Sdk.XunitException($"the {tab} is not on the screen");
}
