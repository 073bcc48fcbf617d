using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>A showcase placeholder that also owns the pointer placed for its object, and sends it back to its pool when it goes.</summary>
public class OrviaShowcasePlaceholder : ShowcasePlaceholder
{
    public PoolableObject? indicator;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (indicator is not null && indicator.IsAlive) indicator.ReturnToPool();
        indicator = null;
    }
}
