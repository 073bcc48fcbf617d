/*
 * Checks scene components at the edges of their life: leaving the bus and the services when
 * destroyed, running queued actions on the main thread, being found by the type importer and being
 * counted as singletons. The small types at the top are probes that the tests add to the scene or
 * register. The action queue and the singleton list are static, so the tests that count on them
 * empty them first.
 */
using Engine.Scenes;
using Vantor.Analytics;
using Vantor.Tests.Support;

namespace Vantor.Tests.Systems;

public sealed class ListeningProvider : BaseBehaviour, IMessageObserver, IRewardedVideoProvider, ICustomEventConsumer
{
    public int heard;
    public bool isRewardedVideoAvailable => true;
    public void ShowRewardedVideo(RewardedVideoRequest request) { }
    public void LogCustomEvent(string eventName, Dictionary<string, object?> eventProperties) { }
    protected override void OnCreate() => Messenger.RegisterObserver("ping", this, () => heard++);
}

[ImportableType(ImportableTypeMethod.findInScene)]
public sealed class SceneProcessor : Component;

public sealed class PlainSingleton : IDisposable
{
    public bool disposed;
    public void Dispose() => disposed = true;
}

public class SceneComponentTests : EngineFixture
{
    [Fact]
    public void Destroying_a_base_behaviour_removes_it_from_the_bus_and_the_services()
    {
        var provider = Add<ListeningProvider>();
        AdvertisementService.AddProvider(provider);
        AnalyticsService.RegisterCustomEventConsumer(provider);
        Messenger.Dispatch("ping");

        EngineObject.Destroy(provider.SceneObject);
        // The second ping goes out only after a frame has run on the destroyed object; heard
        // staying at 1 shows that the observer is gone.
        Host.RunFrame();
        Messenger.Dispatch("ping");

        Assert.Equal(1, provider.heard);
        Assert.False(AdvertisementService.isRewardedVideoAvailable);
        Assert.Empty(AnalyticsService.CustomEventConsumers);
    }

    [Fact]
    public void Actions_from_a_worker_thread_run_one_per_frame_in_order()
    {
        while (MainThreadDispatch.Actions.TryDequeue(out _)) { }
        Add<MainThreadDispatch>();
        var ran = new List<(int Action, long Frame, int Thread)>();
        var mainThread = Environment.CurrentManagedThreadId;
        var worker = new Thread(() =>
        {
            for (var i = 0; i < 5; i++)
            {
                // The closures share one loop variable, and they run after the worker has ended,
                // so without this copy they would all record 5.
                var n = i;
                MainThreadDispatch.Enqueue(() => ran.Add((n, Engine.Time.FrameCount, Environment.CurrentManagedThreadId)));
            }
        });
        worker.Start();
        worker.Join();

        Host.RunFrames(7);

        Assert.Equal([0, 1, 2, 3, 4], ran.Select(r => r.Action));
        // The frames must follow one another without a gap: a first action in frame 3 makes the
        // expected list 3, 4, 5, 6, 7.
        Assert.Equal(Enumerable.Range((int)ran[0].Frame, 5).Select(f => (long)f), ran.Select(r => r.Frame));
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
    }

    [Fact]
    public void FindInScene_imports_the_active_scene_components_only()
    {
        Assert.Empty(ReflectionTools.typeImporter.ImportObjects<SceneProcessor>());
        var active = Add<SceneProcessor>("Active");
        var inactive = Add<SceneProcessor>("Inactive");
        inactive.SceneObject.SetActive(false);
        Assert.Equal([active], ReflectionTools.typeImporter.ImportObjects<SceneProcessor>());
    }

    [Fact]
    public void Dead_singletons_are_dropped_and_live_ones_disposed()
    {
        SingletonUtility.DisposeSingletons();
        var a = Add<SystemA>();
        var plain = new PlainSingleton();
        SingletonUtility.RegisterSingleton(plain);
        Assert.Equal(2, SingletonUtility.Count);

        EngineObject.Destroy(a.SceneObject);
        Host.RunFrame();
        // Registers the destroyed component again to give RemoveDeadSingletons a dead entry to
        // drop; plain alone should remain.
        SingletonUtility.RegisterSingleton(a);
        SingletonUtility.RemoveDeadSingletons();
        Assert.Equal(1, SingletonUtility.Count);

        SingletonUtility.DisposeSingletons();
        Assert.True(plain.disposed);
        Assert.Equal(0, SingletonUtility.Count);
    }
}
