using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;

namespace Window.Tests.Map;

/// <summary>Where the bottom bar's map tab stands: the centre of its face shown now.</summary>
internal static class MapTabTarget
{
    public static Vector2 Centre() =>
        EngineObject.FindFirstObjectOfType<MainScreenTabActiveController>()!.SceneObject.GetComponentsInChildren<Engine.UI.Widgets.Button>()
            .Select(b => b.SceneObject)
            .First(o => o.ActiveInHierarchy && o.Parent?.Name == "Map Tab")
            .RequireRectTransform().WorldRect.Center;
}
