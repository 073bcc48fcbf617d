using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// A long-lived service of the game: a scene singleton with a status. When it starts it builds its
/// dependency observer and registers with the <see cref="SystemLoader"/>, which calls
/// <see cref="InitializeSystem"/> once every dependency is ready. The system then sets itself
/// <see cref="SystemStatus.ready"/> or <see cref="SystemStatus.failed"/>, at once or later.
/// </summary>
public abstract class BehaviourSystem<T> : BehaviourSingleton<T>, ILoadableSystemWithDependencies, IHasDependencyObserver
    where T : BehaviourSystem<T>
{
    protected SystemStatus m_systemStatus = SystemStatus.waitingForDependencies;
    public SystemDependencyObserver? DependencyObserver;
    private LoadableSystemStatusChanged? statusChanged;

    public virtual event LoadableSystemStatusChanged onSystemStatusChanged
    {
        add => statusChanged += value;
        remove => statusChanged -= value;
    }

    public virtual SystemStatus systemStatus
    {
        get => m_systemStatus;
        set => LoadableSystemSteps.SetStatus(this, ref m_systemStatus, value, statusChanged);
    }

    SystemDependencyObserver? IHasDependencyObserver.CurrentDependencyObserver => DependencyObserver;

    public abstract void InitializeSystem();

    /// <summary>
    /// Builds the observer (whose first check may already queue or fail the system) and registers.
    /// Preparing without a loader in the scene is a programming error.
    /// </summary>
    public virtual void PrepareSystemForLoader()
    {
        LoadableSystemSteps.PrepareForLoader(this, ref DependencyObserver, ref statusChanged, CreateDependencyObserver);
    }

    protected override void OnStart() => PrepareSystemForLoader();

    protected override void OnDestroy()
    {
        DependencyObserver?.Dispose();
        base.OnDestroy();
    }

    public virtual SystemDependencyObserver? CreateDependencyObserver() =>
        SystemDependencyObserver.CreateFromAttributes(this, OnDependenciesSuccessful, OnDependencyFailed);

    protected void OnDependenciesSuccessful() => systemStatus = SystemStatus.waitingToInitialize;

    protected void OnDependencyFailed() => systemStatus = SystemStatus.failed;
}
