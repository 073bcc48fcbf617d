using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// The game's showcase layer: a showcase whose arguments ask for it ("indicator" true) also gets a
/// pointer from the pool, placed at an offset and turn from the lifted object and drawn in the layer.
/// </summary>
public class OrviaShowcaseLayer : ShowcaseLayer
{
    public const string ARG_USE_POINTER = "indicator";
    public const string ARG_INDICATOR_POS_X = "indicatorPosX";
    public const string ARG_INDICATOR_POS_Y = "indicatorPosY";
    public const string ARG_INDICATOR_ROTATION_Z = "indicatorRotationZ";

    public ObjectPool? indicatorPool;

    protected override Type PlaceholderType => typeof(OrviaShowcasePlaceholder);

    public override void MoveObjectIntoShowcase(SceneObject obj, ShowcasePlaceholder placeholder, SmartDictionary arguments)
    {
        base.MoveObjectIntoShowcase(obj, placeholder, arguments);
        if (!arguments.GetValue(ARG_USE_POINTER, false) || indicatorPool is not { IsAlive: true, template: not null }) return;
        var pooled = indicatorPool.Pop();
        var indicator = pooled.SceneObject;

        // Placed in the object's own space first, so the offset follows the object's layout, then kept
        // where it landed under the layer, so it is drawn above the shade with the object.
        indicator.SetParent(obj, keepWorldPosition: false);
        if (indicator.GetRectTransform() is { } rect)
            rect.AnchoredPosition = new Vector2(arguments.GetValue(ARG_INDICATOR_POS_X, 0f), arguments.GetValue(ARG_INDICATOR_POS_Y, 0f));
        indicator.Transform.Rotation = arguments.GetValue(ARG_INDICATOR_ROTATION_Z, 0f);
        indicator.Transform.LocalScale = Vector3.One;
        indicator.SetParent(SceneObject, keepWorldPosition: true);
        if (placeholder is OrviaShowcasePlaceholder own) own.indicator = pooled;
    }
}
