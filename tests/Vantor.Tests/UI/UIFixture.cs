using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Vantor.Tests.Support;

namespace Vantor.Tests.UI;

/// <summary>A headless engine with one overlay canvas filling the 540×960 screen, and boxes placed by their bottom-left corner.</summary>
public abstract class UIFixture : EngineFixture
{
    protected SceneObject Canvas { get; }

    // Made here, not in an initialiser: the engine runtime exists only once the base constructor ran.
    protected UIFixture() => Canvas = UIObject.Create("Canvas").With<Canvas>();

    protected static SceneObject Box(string name, SceneObject parent, float x, float y, float w, float h) =>
        TestSupport.UIPlacement.Place(name, parent, x, y, w, h);

    protected static SceneObject ImageBox(string name, SceneObject parent, float x, float y, float w, float h) =>
        Box(name, parent, x, y, w, h).With<Image>();

    protected static Vector2 CentreOf(SceneObject obj) => obj.RequireRectTransform().WorldRect.Center;

    /// <summary>A component added to a new inactive object, set up, then switched on, so its creation hook sees the setup.</summary>
    protected static T AddConfigured<T>(SceneObject obj, Action<T>? configure = null) where T : Component
    {
        var wasActive = obj.ActiveSelf;
        obj.SetActive(false);
        var component = obj.AddComponent<T>();
        configure?.Invoke(component);
        obj.SetActive(wasActive);
        return component;
    }
}
