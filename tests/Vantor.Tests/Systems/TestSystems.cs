/*
 * Supplies small systems, services and client loaders whose initialisation a test can steer and
 * then check. Most systems derive from ProbeSystem, which adds the type name and frame number to
 * the static InitializeLog and then acts on its finish field, so finish has to be set before
 * initialisation runs. The attributes chain SystemC to SystemB to SystemA, and make other systems
 * depend on a service or on a system that waits for the player.
 */
namespace Vantor.Tests.Systems;

/// <summary>
/// Later has no case in ProbeSystem.InitializeSystem, so the status is left as it was and the test
/// has to set it afterwards.
/// </summary>
public enum Finish { Ready, Failed, Later, Throw }

/// <summary>Records when each system was asked to initialise and finishes the way it is told.</summary>
public static class InitializeLog
{
    /// <summary>
    /// Being static, the list outlives a test; entries stay until a caller clears them.
    /// </summary>
    public static readonly List<(string System, long Frame)> calls = [];
}

public abstract class ProbeSystem<T> : BehaviourSystem<T> where T : ProbeSystem<T>
{
    public Finish finish = Finish.Ready;

    public override void InitializeSystem()
    {
        // Logged before the switch, so a system told to fail or throw still leaves its entry.
        InitializeLog.calls.Add((GetType().Name, Engine.Time.FrameCount));
        switch (finish)
        {
            case Finish.Ready: systemStatus = SystemStatus.ready; break;
            case Finish.Failed: systemStatus = SystemStatus.failed; break;
            case Finish.Throw: throw new InvalidOperationException("initialisation broke");
        }
    }
}

public interface IFooService;

public sealed class FooService : IFooService;

public sealed class SystemA : ProbeSystem<SystemA>;

[DependsOnSystem(typeof(SystemA))]
public sealed class SystemB : ProbeSystem<SystemB>;

[DependsOnSystem(typeof(SystemB))]
public sealed class SystemC : ProbeSystem<SystemC>;

[DependsOnService(typeof(IFooService))]
public sealed class ServiceWaitingSystem : ProbeSystem<ServiceWaitingSystem>;

/// <summary>Initialises into a wait on the player (a notice to tap) that the test ends.</summary>
public sealed class PlayerWaitingSystem : ProbeSystem<PlayerWaitingSystem>, IWaitsForPlayer
{
    public bool isWaitingForPlayer { get; set; }
}

[DependsOnSystem(typeof(PlayerWaitingSystem))]
public sealed class AfterPlayerSystem : ProbeSystem<AfterPlayerSystem>;

public sealed class FreeSystem1 : ProbeSystem<FreeSystem1>;

public sealed class FreeSystem2 : ProbeSystem<FreeSystem2>;

public sealed class FreeSystem3 : ProbeSystem<FreeSystem3>;

/// <summary>
/// Has another base class than ProbeSystem, so it writes the log entry itself and has no finish to
/// set.
/// </summary>
public sealed class ExplicitSystem : BehaviourSystemWithExplicitDependencies<ExplicitSystem>
{
    public override void InitializeSystem()
    {
        InitializeLog.calls.Add((GetType().Name, Engine.Time.FrameCount));
        systemStatus = SystemStatus.ready;
    }
}

public sealed class NotASystem : Engine.Scenes.Component;

public sealed class FooConfiguration
{
    [Service] public IFooService? foo;
}

public sealed class FooClient(FooConfiguration configuration)
{
    public readonly FooConfiguration configuration = configuration;
}

public sealed class FooClientLoader : ClientLoader<FooClient, FooConfiguration>;

public sealed class PlainClient;

public sealed class PlainClientLoader : ClientLoader<PlainClient>;
