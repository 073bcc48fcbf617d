using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// One registered instance per class for objects that are not scene components. A second live copy is
/// reported and left unregistered; the first stays the instance.
/// </summary>
public abstract class Singleton<T> : IDisposable where T : Singleton<T>, new()
{
    public static T? instance { get; private set; }

    public static bool exists => instance is not null;

    protected Singleton()
    {
        if (instance is not null && !ReferenceEquals(instance, this))
        {
            Log.Error("There exists two copies of " + typeof(T).Name);
            return;
        }
        instance = (T)this;
        SingletonUtility.RegisterSingleton(this);
    }

    public static T GetOrConstruct() => instance ?? new T();

    /// <summary>Releases the instance slot when this object holds it.</summary>
    public virtual void Dispose()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        SingletonUtility.RemoveSingleton(this);
        GC.SuppressFinalize(this);
    }
}
