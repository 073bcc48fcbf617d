using Engine.Scenes;
using Engine.Tests.Scenes;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

/// <summary>A headless host (540×960) for input tests, with helpers that build canvases and boxes placed by their bottom-left corner.</summary>
public abstract class InputFixture : EngineFixture
{
    protected static SceneObject MakeCanvas(string name, int sortOrder = 0)
    {
        var obj = UIObject.Create(name);
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        return obj;
    }

    /// <summary>A box at (x, y) from the parent's bottom-left corner, w × h.</summary>
    protected static SceneObject Box(string name, SceneObject parent, float x, float y, float w, float h) =>
        UIPlacement.Place(name, parent, x, y, w, h);

    /// <summary>A box with an image, which makes it a pointer target.</summary>
    protected static SceneObject ImageBox(string name, SceneObject parent, float x, float y, float w, float h)
    {
        var obj = Box(name, parent, x, y, w, h);
        obj.AddComponent<Image>();
        return obj;
    }
}
