using Engine.Scenes;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>A showcase placeholder that also owns the pointer placed for its object, and gives it back when it goes.</summary>
public class OrviaShowcasePlaceholder : ShowcasePlaceholder
{
    public SceneObject? indicator;
    public IShowcaseIndicatorPool? indicatorPool;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (indicator is not null && indicatorPool is not null) indicatorPool.ReturnToPool(indicator);
        indicator = null;
    }
}
