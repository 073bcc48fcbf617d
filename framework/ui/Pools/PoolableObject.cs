using Engine.Device;
using Engine.Diagnostics;

namespace Vantor.UI;

/// <summary>
/// An object that an <see cref="ObjectPool"/> made and takes back: it knows its pool, whether it is
/// waiting in it, and how to go back. Subclasses extend <see cref="OnEnterPool"/> and
/// <see cref="OnExitPool"/> to reset themselves.
/// </summary>
public class PoolableObject : BaseBehaviour
{
    /// <summary>Whether the object is deactivated while it waits in the pool.</summary>
    public bool deactivateInPool;

    /// <summary>True while the object waits in a pool.</summary>
    public bool isInPool { get; private set; }

    /// <summary>The pool the object belongs to.</summary>
    public ObjectPool? pool { get; internal set; }

    /// <summary>Goes back to its pool; misuse is only reported.</summary>
    public void ReturnToPool()
    {
        if (isInPool)
        {
            Error($"[{GetType().Name}, {Name}] ReturnToPool: Tried to pool an object that is already pooled");
            return;
        }
        if (pool is { IsAlive: true } owner && IsAlive) owner.Push(this);
    }

    public virtual void OnEnterPool()
    {
        isInPool = true;
        if (deactivateInPool) SceneObject.SetActive(false);
    }

    public virtual void OnExitPool()
    {
        isInPool = false;
        if (deactivateInPool) SceneObject.SetActive(true);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // A copy torn down together with its pool (a screen that holds both goes) is no misuse of the pool.
        if (pool is not { IsAlive: true, IsBeingDestroyed: false }) return;
        Error(isInPool
            ? $"[{GetType().Name}, {Name}] Object inside pool destroyed"
            : $"[{GetType().Name}, {Name}] Poolable object destroyed outside of pool");
    }

    // Shutdown destroys pools and copies in any order; forgetting the pool keeps it quiet.
    protected override void OnApplicationQuit() => pool = null;

    /// <summary>Pool misuse is a programming error while developing and only a warning on players' devices.</summary>
    public static void Error(string message)
    {
        if (ApplicationInfo.IsProductionBuild) Log.Warning(message);
        else Log.Error(message);
    }
}
