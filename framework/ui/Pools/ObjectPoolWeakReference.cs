using Engine.Diagnostics;
using Engine.Scenes;

namespace Vantor.UI;

/// <summary>
/// An object pool whose template is named by its asset path instead of referenced, so the template is
/// built only when a scene with the pool is. It is loaded when the pool is created, before the pool's
/// start fills it; the loaded object waits under a hidden holder in the pool and dies with it.
/// </summary>
public class ObjectPoolWeakReference : ObjectPool
{
    /// <summary>The asset path of the pool's template.</summary>
    public string? poolPrefab;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (string.IsNullOrEmpty(poolPrefab))
        {
            Log.Error("[ObjectPoolWeakReference] Trying to initialize with a null path");
            return;
        }
        // Kept under a hidden holder, so the template never shows and its copies start active.
        var holder = new SceneObject("Template");
        holder.SetParent(SceneObject, keepWorldPosition: false);
        holder.SetActive(false);
        var loaded = AssetPath.LoadObject(poolPrefab, holder);
        if (loaded is null)
        {
            Log.Error($"[ObjectPoolWeakReference] Unable to find asset at path \"{poolPrefab}\"");
            return;
        }
        template = loaded.GetComponent<PoolableObject>();
        if (template is null) Log.Error($"[ObjectPoolWeakReference] The asset at path \"{poolPrefab}\" is not a poolable object");
    }
}
