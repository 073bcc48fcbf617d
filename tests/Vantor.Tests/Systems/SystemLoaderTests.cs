/*
 * Drives SystemLoader through whole starts and checks when systems begin, in which order, how
 * failures spread, when a stall is reported and what a later loader takes over. A test adds a
 * loader and some probe systems, often setting through configure how a probe's initialisation
 * ends, then runs frames until the finished message arrives. Two records carry the results:
 * InitializeLog.calls, which is static and tells which system was initialised in which frame, and
 * finishedAt, which gets one time per finished message. The base fixture resets the bus, the
 * registry and the loader's process state before the constructor here runs.
 */
using Engine;
using Engine.Diagnostics;
using Engine.Scenes;
using Vantor.Tests.Support;

namespace Vantor.Tests.Systems;

public class SystemLoaderTests : EngineFixture, IMessageObserver
{
    private readonly List<double> finishedAt = [];

    public SystemLoaderTests()
    {
        // The list is static and xUnit makes a new instance of this class for each test case, so
        // clearing it here keeps calls of an earlier test out of the order checks.
        InitializeLog.calls.Clear();
        // Must come after the base constructor, which removes all observers from the bus. The
        // number of entries in finishedAt is also the number of finished messages, which the tests
        // use as their stop condition.
        Messenger.RegisterObserver(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED, this, () => finishedAt.Add(Time.FixedTime));
    }

    private IEnumerable<string> InitializeOrder => InitializeLog.calls.Select(c => c.System);

    [Fact]
    public void An_empty_loader_finishes_once_in_the_first_frame_after_the_start_delay()
    {
        var loader = AddLoader();
        Host.RunFrames(200);
        var at = Assert.Single(finishedAt);
        // Together with the next check this pins the finish to the first fixed step past the
        // delay: with a step of 0.02, the time must lie above 0.5 and at most at 0.52, give or
        // take rounding.
        Assert.True(at > 0.5);
        Assert.True(at - Time.FixedDeltaTime <= 0.5 + 1e-6);
        Assert.True(loader.isLoadingComplete);
        Assert.False(loader.Enabled);
        Assert.True(Log.Contains("SystemLoader finished loading", LogLevel.Log));
    }

    [Fact]
    public void Declared_dependencies_start_in_order_and_the_loader_finishes()
    {
        var loader = AddLoader();
        // Added in the reverse of the dependency order, so the expected A, B, C can't come from
        // the order of adding.
        var c = Add<SystemC>();
        var b = Add<SystemB>();
        var a = Add<SystemA>();

        Assert.True(Host.RunUntil(() => finishedAt.Count > 0));

        Assert.Equal(["SystemA", "SystemB", "SystemC"], InitializeOrder);
        Assert.All(new ILoadableSystem[] { a, b, c }, s => Assert.Equal(SystemStatus.ready, s.systemStatus));
        Assert.Equal(3, loader.completedSystemCount);
        Assert.Equal(3, loader.totalSystemCount);
        Assert.Equal(SystemStatus.ready, loader.GetSystemStatus<SystemB>());
    }

    [Fact]
    public void At_most_two_begin_per_frame()
    {
        AddLoader();
        Add<FreeSystem1>();
        Add<FreeSystem2>();
        Add<FreeSystem3>();
        Assert.True(Host.RunUntil(() => finishedAt.Count > 0));
        var frames = InitializeLog.calls.Select(c => c.Frame).ToArray();
        Assert.Equal(frames[0], frames[1]);
        // If the first two begin in frame 31, the third must begin in frame 32: it is held back by
        // exactly one frame.
        Assert.Equal(frames[0] + 1, frames[2]);
    }

    /// <summary>
    /// With a limit of one, a system that is ready as soon as it is initialised frees its place, so
    /// both begin in the same frame. One that finishes later keeps the place, so only the first
    /// begins.
    /// </summary>
    [Theory]
    [InlineData(Finish.Ready, 2)]
    [InlineData(Finish.Later, 1)]
    public void Only_systems_still_initialising_count_against_the_parallel_limit(Finish finish, int startedInFirstFrame)
    {
        var loader = AddLoader(l => l.maxParallelSystems = 1);
        Add<FreeSystem1>(configure: s => s.finish = finish);
        Add<FreeSystem2>(configure: s => s.finish = finish);
        Host.RunUntil(() => InitializeLog.calls.Count > 0);
        Assert.Equal(startedInFirstFrame, InitializeLog.calls.Count);
        Assert.Equal(startedInFirstFrame == 1 ? 1 : 0, loader.GetSystemsCountByStatus(SystemStatus.initializing));
    }

    [Fact]
    public void A_failure_cascades_to_every_dependant_and_is_logged()
    {
        var loader = AddLoader();
        // Only SystemA is ever initialised; B and C go to failed without a start, which is why
        // their log lines give 0.00 seconds.
        var a = Add<SystemA>(configure: s => s.finish = Finish.Failed);
        var b = Add<SystemB>();
        var c = Add<SystemC>();
        Assert.True(Host.RunUntil(() => finishedAt.Count > 0));
        Assert.Equal(["SystemA"], InitializeOrder);
        Assert.All(new ILoadableSystem[] { a, b, c }, s => Assert.Equal(SystemStatus.failed, s.systemStatus));
        Assert.True(Log.Contains("SystemB status changed to failed in 0.00 seconds", LogLevel.Error));
        Assert.True(Log.Contains("SystemC status changed to failed in 0.00 seconds", LogLevel.Error));
        Assert.Equal(3, loader.GetSystemsCountByStatus(SystemStatus.failed));
    }

    [Fact]
    public void A_dependant_prepared_after_its_dependency_failed_registers_failed_without_a_line()
    {
        AddLoader();
        Add<SystemA>(configure: s => s.finish = Finish.Failed);
        Assert.True(Host.RunUntil(() => finishedAt.Count > 0));
        // Drops the lines of the first load, so the check below sees only what SystemB causes. It
        // finds its dependency already failed and takes that status when it registers, without
        // logging a change.
        Log.Sink.Clear();
        var b = Add<SystemB>();
        Host.RunFrame();
        Assert.Equal(SystemStatus.failed, b.systemStatus);
        Assert.False(Log.Contains("SystemB status changed"));
    }

    [Fact]
    public void An_initialisation_error_fails_that_system_only()
    {
        AddLoader();
        // The exception must end up in the log and in this system's status; the loader still
        // finishes and the unrelated system becomes ready.
        var a = Add<SystemA>(configure: s => s.finish = Finish.Throw);
        var free = Add<FreeSystem1>();
        Assert.True(Host.RunUntil(() => finishedAt.Count > 0));
        Assert.Equal(SystemStatus.failed, a.systemStatus);
        Assert.Equal(SystemStatus.ready, free.systemStatus);
        Assert.True(Log.Contains("initialisation broke", LogLevel.Exception));
    }

    [Fact]
    public void A_service_dependency_waits_for_the_registry_and_a_stuck_start_is_reported()
    {
        var loader = AddLoader();
        var system = Add<ServiceWaitingSystem>();
        // 80 frames of 0.25 s make 20 simulated seconds, long enough for the stall warning, which
        // must still appear only once.
        Host.RunFrames(80, delta: 0.25);
        Assert.Equal(SystemStatus.waitingForDependencies, system.systemStatus);
        Assert.Empty(finishedAt);
        var report = Assert.Single(Log.Messages(LogLevel.Warning), m => m.StartsWith("[SystemLoader] No system has progressed"));
        Assert.Contains("ServiceWaitingSystem (waitingForDependencies) waits for service IFooService", report);

        ServiceProvider.DefaultProvider.AddService<IFooService>(new FooService());
        // No frame runs between adding the service and this check, so the registry has to move the
        // waiting system on within the AddService call.
        Assert.Equal(SystemStatus.waitingToInitialize, system.systemStatus);
        Assert.True(Host.RunUntil(() => finishedAt.Count > 0));
        Assert.Equal(SystemStatus.ready, system.systemStatus);
        Assert.True(loader.isLoadingComplete);
    }

    [Fact]
    public void A_wait_on_the_player_is_no_stall_but_a_start_stuck_after_it_still_is()
    {
        AddLoader();
        var waiting = Add<PlayerWaitingSystem>(configure: s => s.finish = Finish.Later);
        Add<AfterPlayerSystem>();
        Assert.True(Host.RunUntil(() => waiting.systemStatus == SystemStatus.initializing));
        // Set only once the system is initialising, so the 20 seconds that follow are spent wholly
        // in the wait on the player. The same span without this flag gives a stall warning in the
        // service test above.
        waiting.isWaitingForPlayer = true;

        // The player reads the notice for twenty seconds: nothing is reported.
        Host.RunFrames(80, delta: 0.25);
        Assert.DoesNotContain(Log.Messages(LogLevel.Warning), m => m.StartsWith("[SystemLoader] No system has progressed"));

        // The player taps, yet the system never finishes: that is a stall, reported once.
        waiting.isWaitingForPlayer = false;
        // 48 frames of 0.25 s are 12 seconds without progress, enough for one report, which names
        // both the stuck system and the one waiting behind it.
        Host.RunFrames(48, delta: 0.25);
        var report = Assert.Single(Log.Messages(LogLevel.Warning), m => m.StartsWith("[SystemLoader] No system has progressed"));
        Assert.Contains("PlayerWaitingSystem (initializing)", report);
        Assert.Contains("AfterPlayerSystem (waitingForDependencies)", report);
        Assert.Empty(finishedAt);
    }

    [Fact]
    public void A_system_registered_after_the_end_restarts_the_loader_and_the_message_is_sent_again()
    {
        var loader = AddLoader();
        Add<SystemA>();
        Assert.True(Host.RunUntil(() => finishedAt.Count == 1));
        Assert.False(loader.Enabled);
        // The loader has disabled itself by now, so the new system has to wake it. The order
        // checked at the end also shows that SystemA is not initialised a second time.
        Add<FreeSystem1>();
        Assert.True(Host.RunUntil(() => finishedAt.Count == 2));
        Assert.Equal(["SystemA", "FreeSystem1"], InitializeOrder);
    }

    /// <summary>
    /// A row holds how SystemA ends (null leaves it out of the scene), the dependency names given
    /// to ExplicitSystem, and the status ExplicitSystem must reach.
    /// </summary>
    public static TheoryData<string?, string[], SystemStatus> WeakCases => new()
    {
        // weak on an absent system: satisfied at once
        { null, ["weak:Vantor.Tests.Systems.SystemA"], SystemStatus.ready },
        // weak on a present system that fails: fails; name in other letter case still resolves
        { "fail", ["weak:vantor.tests.systems.SYSTEMA"], SystemStatus.failed },
        // weak on a present system that becomes ready
        { "ready", ["weak:Vantor.Tests.Systems.SystemA"], SystemStatus.ready },
        // strong by name, letter case ignored
        { "ready", ["VANTOR.TESTS.SYSTEMS.SYSTEMA", ""], SystemStatus.ready },
    };

    [Theory]
    [MemberData(nameof(WeakCases))]
    public void Named_dependencies(string? systemA, string[] names, SystemStatus expected)
    {
        AddLoader();
        if (systemA is not null) Add<SystemA>(configure: s => s.finish = systemA == "fail" ? Finish.Failed : Finish.Ready);
        var explicitSystem = Add<ExplicitSystem>(configure: s => s.namedDependencies = [.. names]);
        Assert.True(Host.RunUntil(() => finishedAt.Count > 0));
        Assert.Equal(expected, explicitSystem.systemStatus);
        // A weak dependency on a system that is present still sets the order: ExplicitSystem
        // begins after SystemA, not merely beside it.
        if (systemA == "ready") Assert.Equal(["SystemA", "ExplicitSystem"], InitializeOrder);
    }

    [Fact]
    public void Scene_list_entries_that_name_nothing_loadable_are_logged_and_ignored()
    {
        AddLoader();
        var notASystem = Add<NotASystem>();
        var a = Add<SystemA>();
        var system = Add<ExplicitSystem>(configure: s =>
        {
            // None of these entries may block the system or fail it. Among the references below
            // only SystemA counts, so it is the one dependency left to wait for.
            s.namedDependencies = ["No.Such.Type", "weak:Vantor.Tests.Systems.NotASystem", null];
            s.referencedDependencies = [notASystem, a, null];
        });
        Assert.True(Host.RunUntil(() => finishedAt.Count > 0));
        Assert.Equal(SystemStatus.ready, system.systemStatus);
        Assert.Equal(["SystemA", "ExplicitSystem"], InitializeOrder);
        Assert.True(Log.Contains("ExplicitSystem depends on the type \"No.Such.Type\", but that type is either unknown or does not implement ILoadableSystem", LogLevel.Error));
        Assert.True(Log.Contains("depends on the type \"Vantor.Tests.Systems.NotASystem\"", LogLevel.Error));
    }

    [Fact]
    public void A_second_copy_of_a_singleton_is_reported_and_a_destroyed_one_no_longer_counts()
    {
        var first = Add<SystemA>("First");
        var second = Add<SystemA>("Second");
        Assert.Same(first, SystemA.instance);
        Assert.True(Log.Contains("There exists two copies of SystemA in the scene. `First and Second`", LogLevel.Error));

        EngineObject.Destroy(first.SceneObject);
        Host.RunFrame();
        // The second copy is still in the scene but is not promoted when the first goes; the place
        // stays empty until the third is added and takes it.
        Assert.False(SystemA.exists);
        var third = Add<SystemA>("Third");
        Assert.Same(third, SystemA.instance);
        Assert.NotSame(second, SystemA.instance);
    }

    [Fact]
    public void A_second_loader_is_reported_and_stays_silent()
    {
        var first = AddLoader(name: "First");
        var second = AddLoader(name: "Second");
        Host.RunFrames(60);
        Assert.Same(first, SystemLoader.instance);
        Assert.True(Log.Contains("There exists two copies of SystemLoader in the scene. `First and Second`", LogLevel.Error));
        // One message from two loaders: the second neither completes nor announces anything, even
        // though 60 frames were enough for the first.
        Assert.Single(finishedAt);
        Assert.False(second.isLoadingComplete);
    }

    [Fact]
    public void A_system_without_a_loader_is_a_programming_error()
    {
        // No loader is added on purpose. The error doesn't come out of RunFrame; it has to be
        // looked for in the log.
        Add<SystemA>();
        Host.RunFrame();
        Assert.True(Log.Contains("SystemA prepared without a SystemLoader in the scene", LogLevel.Exception));
    }

    [Fact]
    public void The_load_once_group_is_made_once_and_recovered_by_a_later_loader()
    {
        // The template is found by the name that both loaders get as loadOnceObject. It pairs a
        // system that stays blocked on a service with one that can finish, so the first loader is
        // left half done.
        Host.Runtime.Templates.Register("Systems/LoadOnce", () =>
        {
            var root = new SceneObject("LoadOnce");
            root.AddComponent<ServiceWaitingSystem>();
            root.AddComponent<FreeSystem1>();
            return root;
        });
        var firstLoader = AddLoader(l => l.loadOnceObject = "Systems/LoadOnce", "FirstLoader");
        // The instance is null until the loader has made the group; the comparison is then false
        // and the frames go on.
        Assert.True(Host.RunUntil(() => FreeSystem1.instance?.systemStatus == SystemStatus.ready));
        Assert.Equal(2, firstLoader.totalSystemCount);
        Assert.Equal(SystemStatus.waitingForDependencies, ServiceWaitingSystem.instance!.systemStatus);

        EngineObject.Destroy(firstLoader.SceneObject);
        Host.RunFrame();
        var secondLoader = AddLoader(l => l.loadOnceObject = "Systems/LoadOnce", "SecondLoader");

        var recovered = Assert.Single(Log.Messages(LogLevel.Warning), m => m.StartsWith("[SystemLoader] Recovering system"));
        Assert.Equal("[SystemLoader] Recovering system ServiceWaitingSystem because it was registered to a previous SystemLoader", recovered);
        Assert.Single(EngineObject.FindObjectsOfType<ServiceWaitingSystem>());
        // Only the unfinished system moves to the new loader, so the total is 1 where the first
        // loader had 2; FreeSystem1 was already ready.
        Assert.Equal(1, secondLoader.totalSystemCount);

        ServiceProvider.DefaultProvider.AddService<IFooService>(new FooService());
        // The first loader was destroyed while still waiting, so the finished message counted here
        // can only come from the second.
        Assert.True(Host.RunUntil(() => finishedAt.Count > 0 && secondLoader.isLoadingComplete));
        Assert.Equal(SystemStatus.ready, ServiceWaitingSystem.instance.systemStatus);
    }

    [Fact]
    public void A_client_loader_waits_for_its_configuration_services_and_builds_the_client()
    {
        AddLoader();
        var loader = Add<FooClientLoader>();
        var plain = Add<PlainClientLoader>();
        Host.RunFrames(60);
        Assert.Equal(SystemStatus.waitingForDependencies, loader.systemStatus);
        // The plain client needs no service and is built while the other loader is still waiting,
        // so one blocked client does not hold up the rest.
        Assert.IsType<PlainClient>(plain.Client);

        var foo = ServiceProvider.DefaultProvider.AddService<IFooService>(new FooService());
        Assert.True(Host.RunUntil(() => finishedAt.Count > 0));
        Assert.Equal(SystemStatus.ready, loader.systemStatus);
        // The very instance put in the registry must reach the client's configuration, not just
        // one of the same type.
        Assert.Same(foo, loader.Client!.configuration.foo);
    }

    [Fact]
    public void Status_listeners_hear_changes_after_the_value_is_stored_and_not_repeats()
    {
        var a = Add<SystemA>();
        var heard = new List<(SystemStatus Stored, SystemStatus Told)>();
        // The listener reads the status back from the system while it is being told. Were the
        // event raised before the value was stored, the first half of the pair would still show
        // the old status.
        a.onSystemStatusChanged += (system, status) => heard.Add((system.systemStatus, status));
        a.systemStatus = SystemStatus.ready;
        // Setting the same value again must add no second entry to heard.
        a.systemStatus = SystemStatus.ready;
        Assert.Equal([(SystemStatus.ready, SystemStatus.ready)], heard);
    }
}
