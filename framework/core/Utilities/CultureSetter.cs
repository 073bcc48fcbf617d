using System.Globalization;
using Engine.Diagnostics;

namespace Vantor;

/// <summary>Makes the main thread format numbers and dates culture-independently, whatever the device's language.</summary>
public class CultureSetter : BaseBehaviour
{
    protected override void OnCreate()
    {
        base.OnCreate();
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        Log.Info("[CultureSetter] The current culture has been set to the invariant culture");
    }
}
