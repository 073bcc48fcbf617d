using Engine.Scenes;

namespace Vantor.DravikBackend;

/// <summary>
/// A component made on first use on the shared singleton container, which survives scene loads.
/// The framework reset ends the container, and the next use makes a fresh one.
/// </summary>
public abstract class SingletonBehaviour<T> : BaseBehaviour where T : SingletonBehaviour<T>
{
    private static readonly object creationLock = new();
    private static T? instance;

    public static T Instance
    {
        get
        {
            if (EngineObject.IsLive(instance)) return instance;
            lock (creationLock)
            {
                if (!EngineObject.IsLive(instance)) instance = SingletonManager.GetSingletonContainer(typeof(T)).AddComponent<T>();
                return instance;
            }
        }
    }

    public static void CreateInstance() => _ = Instance;

    public static bool exists => EngineObject.IsLive(instance);
}

/// <summary>Holds the one container object of every lazily made singleton.</summary>
public static class SingletonManager
{
    public const string ContainerName = "SingletonContainer";

    private static SceneObject? container;

    public static SceneObject GetSingletonContainer(Type type)
    {
        if (EngineObject.IsLive(container)) return container;
        container = new SceneObject(ContainerName);
        container.AddComponent<DestroyOnVantorReset>();
        EngineObject.DontDestroyOnLoad(container);
        return container;
    }
}
