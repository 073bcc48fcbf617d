using Engine.Scenes;
using Engine.UI;

namespace Vantor.UI;

/// <summary>The default wiring of the text decorators: the first graphic of their own object that a text bridge supports.</summary>
internal static class TextLabelWiring
{
    public static AnyTextLabel? FirstLabelOn(SceneObject sceneObject)
    {
        foreach (var graphic in sceneObject.GetComponents<Graphic>())
            if (AnyTextLabel.GetBridgeForGraphic(graphic) is not null) return new AnyTextLabel(graphic);
        return null;
    }
}
