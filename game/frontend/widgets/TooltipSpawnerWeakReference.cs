using Engine.Diagnostics;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>A tooltip spawner whose template is named by path and built when the spawner is created, not held by reference.</summary>
public class TooltipSpawnerWeakReference : TooltipSpawner
{
    public string? tooltipReference;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (string.IsNullOrEmpty(tooltipReference))
        {
            Log.Error("[TooltipSpawnerWeakReference] Trying to initialize with a null path");
            return;
        }
        var template = AssetPath.LoadObject(tooltipReference, SceneObject);
        if (template is null)
        {
            Log.Error("[TooltipSpawnerWeakReference] Unable to find asset at path \"" + tooltipReference + "\"");
            return;
        }
        // The built template stays inactive under the spawner; every opening copies it.
        template.SetActive(false);
        tooltip = template.GetComponent<Tooltip>();
    }
}
