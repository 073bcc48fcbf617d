using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

/// <summary>A headless host with a 540×960 screen, a root canvas and helpers to place UI objects.</summary>
public abstract class UIFixture : IDisposable
{
    protected UIFixture()
    {
        Host = new HeadlessHost(new Vector2(540, 960));
        CanvasObject = UIObject.Create("Canvas").With<Canvas>();
        Canvas = CanvasObject.GetComponent<Canvas>()!;
    }

    protected HeadlessHost Host { get; }

    protected SceneObject CanvasObject { get; }

    protected Canvas Canvas { get; }

    protected UISystem UI => UISystem.Of(Host.Runtime);

    /// <summary>A UI object anchored at the parent's bottom-left corner with its pivot there: its rect is (x, y, w, h) in the parent.</summary>
    protected static SceneObject Place(string name, SceneObject parent, float x, float y, float width, float height) =>
        UIPlacement.Place(name, parent, x, y, width, height);

    protected static RectTransform RectOf(SceneObject obj) => obj.RequireRectTransform();

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
