using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// A luggage's reflection on a shiny floor: after every update of the frame it takes the source's
/// placement flipped about the horizontal axis of the parent's anchor, turning the other way. What it
/// shows is its own (the template's sheen).
/// </summary>
public class LuggageReflection : BaseBehaviour
{
    public RectTransform? sourceLuggage;

    protected override void OnLateUpdate()
    {
        if (sourceLuggage is null || !sourceLuggage.SceneObject.IsAlive || Transform is not RectTransform own) return;
        own.Rotation = -sourceLuggage.Rotation;
        var scale = sourceLuggage.LocalScale;
        // The depth scale stays 1: a zero one would leave the placement without an inverse for hit tests.
        own.LocalScale = new System.Numerics.Vector3(scale.X, -scale.Y, 1f);
        own.SizeDelta = sourceLuggage.SizeDelta;
        own.AnchoredPosition = new System.Numerics.Vector2(sourceLuggage.AnchoredPosition.X, -sourceLuggage.AnchoredPosition.Y);
    }
}
