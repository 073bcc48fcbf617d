using Engine.Diagnostics;
using Engine.Scenes;

namespace Vantor;

/// <summary>
/// A scene component with one registered instance per class. A second live copy is reported and
/// left unregistered; the first stays the instance. A destroyed instance no longer counts.
/// </summary>
public abstract class BehaviourSingleton<T> : BaseBehaviour, IDisposable where T : BehaviourSingleton<T>
{
    public static T? instance { get; private set; }

    public static bool exists => EngineObject.IsLive(instance);

    protected override void OnCreate()
    {
        if (exists && !ReferenceEquals(instance, this))
        {
            Log.Error($"There exists two copies of {typeof(T).Name} in the scene. `{instance!.Name} and {Name}`");
            return;
        }
        instance = (T)this;
        SingletonUtility.RegisterSingleton(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Dispose();
    }

    /// <summary>Releases the instance slot when this object holds it.</summary>
    public virtual void Dispose()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        SingletonUtility.RemoveSingleton(this);
    }
}
