using System.Collections;
using System.Text;
using Engine;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using Vantor.Analytics;

namespace Vantor;

/// <summary>
/// Restarts the framework without restarting the process, once, when its component starts: after its
/// delay and once no reset lock is held, it announces the reset, destroys the objects marked
/// <see cref="DestroyOnVantorReset"/>, clears the bus, the service registry and the analytics state,
/// and loads <see cref="sceneToLoad"/>, whose systems then start afresh.
/// </summary>
public class VantorResetter : BaseBehaviour
{
    public const string MESSAGE_STARTING_RESET = "startingVantorReset";

    private static OperationLock? lockInstance;

    public string? sceneToLoad;

    /// <summary>Game seconds before the reset begins.</summary>
    public float delay = 1f;

    /// <summary>Parties that must finish first (a save in progress) hold a name in it.</summary>
    public static OperationLock resetLock
    {
        get => lockInstance ??= new OperationLock();
        set => lockInstance = value;
    }

    protected override void OnStart()
    {
        base.OnStart();
        StartRoutine(Reset());
    }

    private IEnumerator Reset()
    {
        var waited = 0f;
        while (waited < delay)
        {
            yield return null;
            waited += Time.DeltaTime;
        }

        if (!resetLock.isUnlocked)
        {
            var text = new StringBuilder("[VantorResetter] Waiting to reset until the reset locks are removed:\n");
            foreach (var name in resetLock) text.Append('\t').Append(name).Append('\n');
            Log.Warning(text.ToString());
            while (!resetLock.isUnlocked) yield return null;
        }

        Messenger.Dispatch(MESSAGE_STARTING_RESET);
        Log.Info("[VantorResetter] Resetting vantor");
        yield return null;

        foreach (var marker in EngineObject.FindObjectsOfType<DestroyOnVantorReset>())
        {
            if (EngineObject.IsLive(marker.SceneObject)) EngineObject.Destroy(marker.SceneObject);
        }
        yield return null;

        SingletonUtility.RemoveDeadSingletons();
        // The old run's tags on objects never activated got no destroy hook: drop them with their trees.
        Vantor.UI.GameObjectTag.ForgetDestroyed();
        Messenger.RemoveAllObservers();
        ServiceProvider.DefaultProvider = new ServiceProvider();
        AnalyticsService.ResetService(clearConsumers: false, clearPreprocessors: true);
        Log.Info("[VantorResetter] Reset complete, loading next scene");
        yield return null;

        if (string.IsNullOrEmpty(sceneToLoad) || EngineRuntime.Current is not { } runtime || !runtime.LoadScene(sceneToLoad))
            Log.Error($"[VantorResetter] Could not load the scene \"{sceneToLoad}\" after the reset");
    }
}
