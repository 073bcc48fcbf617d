namespace Vantor;

/// <summary>One thing a system waits for.</summary>
public abstract record Dependency(Type Type)
{
    public enum Status
    {
        Waiting = 0,
        Failed = 1,
        Done = 2,
    }

    public abstract Status GetStatus();

    /// <summary>For the loader's "still waiting" report.</summary>
    public abstract string Describe();
}

/// <summary>
/// Waits for a system (or a subclass of it) to be ready; a failed one fails the dependant. A weak
/// dependency is also satisfied while no such system is registered at the moment of the check.
/// </summary>
public sealed record SystemDependency(Type Type, bool IsWeak) : Dependency(Type)
{
    public override Status GetStatus()
    {
        var status = SystemLoader.exists ? SystemLoader.instance!.GetSystemStatus(Type, true) : SystemStatus.invalid;
        return status switch
        {
            SystemStatus.failed => Status.Failed,
            SystemStatus.ready => Status.Done,
            SystemStatus.invalid when IsWeak => Status.Done,
            _ => Status.Waiting,
        };
    }

    public override string Describe()
    {
        var status = SystemLoader.exists ? SystemLoader.instance!.GetSystemStatus(Type, true) : SystemStatus.invalid;
        return $"{(IsWeak ? "weak " : "")}system {Type.Name} ({(status == SystemStatus.invalid ? "not registered" : status.ToString())})";
    }
}

/// <summary>Waits for a service of the default registry; it never fails.</summary>
public sealed record ServiceDependency(Type Type) : Dependency(Type)
{
    public override Status GetStatus() =>
        ServiceProvider.DefaultProvider.IsServiceRegistered(Type) ? Status.Done : Status.Waiting;

    public override string Describe() => $"service {Type.Name} (not registered)";
}
