/*
 * Delays the creation of a client until its dependencies allow it. OnStart builds the observer and
 * registers with the loader; the observer's callbacks move the status to waitingToInitialize or
 * failed, and InitializeSystem fills Client and reports ready. The two-parameter variant also
 * waits for the services its configuration needs, builds that configuration and passes it to the
 * client.
 */
using Engine.Scenes;

namespace Vantor;

/// <summary>
/// A loadable scene component that creates a plain client object once its dependencies are met
/// (the awarder's bootstrap, for example). It is not a singleton.
/// </summary>
public class ClientLoader<TClient> : Component, ILoadableSystemWithDependencies, IHasDependencyObserver where TClient : class
{
    protected SystemStatus _systemStatus = SystemStatus.waitingForDependencies;
    public SystemDependencyObserver? DependencyObserver;
    public TClient? Client;
    public ServiceProvider? ServiceProvider;
    private LoadableSystemStatusChanged? statusChanged;

    public virtual event LoadableSystemStatusChanged onSystemStatusChanged
    {
        add => statusChanged += value;
        remove => statusChanged -= value;
    }

    public virtual SystemStatus systemStatus
    {
        get => _systemStatus;
        set => LoadableSystemSteps.SetStatus(this, ref _systemStatus, value, statusChanged);
    }

    SystemDependencyObserver? IHasDependencyObserver.CurrentDependencyObserver => DependencyObserver;

    /// <summary>The class to create; by default the client type itself.</summary>
    public virtual Type ClientType => typeof(TClient);

    /// <summary>
    /// Preparing again clears the status listeners and resets ServiceProvider to the default, so
    /// subscribe or swap the provider afterwards.
    /// </summary>
    public virtual void PrepareSystemForLoader()
    {
        ServiceProvider = ServiceProvider.DefaultProvider;
        LoadableSystemSteps.PrepareForLoader(this, ref DependencyObserver, ref statusChanged, CreateDependencyObserver);
    }

    public virtual void InitializeSystem()
    {
        // ClientType must be a TClient with a public parameterless constructor. Client is assigned
        // before the status changes, so a listener that hears ready can use it.
        Client = (TClient)Activator.CreateInstance(ClientType)!;
        systemStatus = SystemStatus.ready;
    }

    protected override void OnStart() => PrepareSystemForLoader();

    protected override void OnDestroy() => DependencyObserver?.Dispose();

    public virtual SystemDependencyObserver? CreateDependencyObserver() =>
        SystemDependencyObserver.CreateFromAttributes(this, OnDependenciesSuccessful, OnDependencyFailed);

    /// <summary>
    /// May run while the observer is still being constructed, before DependencyObserver is
    /// assigned, so don't rely on that field here.
    /// </summary>
    protected void OnDependenciesSuccessful() => systemStatus = SystemStatus.waitingToInitialize;

    protected void OnDependencyFailed() => systemStatus = SystemStatus.failed;
}

/// <summary>
/// A client loader that hands its client a configuration object whose <see cref="ServiceAttribute"/>
/// members come from the service registry; it waits for those services too.
/// </summary>
public class ClientLoader<TClient, TConfiguration> : ClientLoader<TClient>
    where TClient : class
    where TConfiguration : class, new()
{
    /// <summary>
    /// Read only when the observer is built; a later change has no effect until the loader is
    /// prepared again.
    /// </summary>
    public bool DependOnConfigurationServices = true;

    public override void InitializeSystem()
    {
        var configuration = CreateConfigurationObject();
        PopulateConfigurationObject(configuration);
        // ClientType decides, not TClient, so an override can select a scene component. That
        // component is looked up rather than created, and the first match is used.
        if (typeof(ISceneClient<TConfiguration>).IsAssignableFrom(ClientType))
        {
            var sceneClient = EngineObject.FindObjectsOfType<Component>().FirstOrDefault(ClientType.IsInstanceOfType)
                ?? throw new InvalidOperationException($"[{GetType().Name}] No {ClientType.Name} in the scene to configure");
            ((ISceneClient<TConfiguration>)sceneClient).SetConfiguration(configuration);
            Client = (TClient)(object)sceneClient;
        }
        else
        {
            // This branch needs a public constructor that accepts the configuration.
            Client = (TClient)Activator.CreateInstance(ClientType, configuration)!;
        }
        systemStatus = SystemStatus.ready;
    }

    public virtual TConfiguration CreateConfigurationObject() =>
        (ServiceProvider ?? ServiceProvider.DefaultProvider).Build<TConfiguration>([]);

    /// <summary>
    /// Runs after the services are filled in and before the client sees the configuration, so an
    /// override can add or replace values.
    /// </summary>
    public virtual void PopulateConfigurationObject(TConfiguration configuration)
    {
    }

    public override SystemDependencyObserver? CreateDependencyObserver()
    {
        if (!DependOnConfigurationServices) return base.CreateDependencyObserver();
        var dependencies = new List<Dependency>(SystemDependencyObserver.GetDependentTypeFromAttribute(this));
        // Each service is awaited by its member's declared type and in the default registry,
        // whatever ServiceProvider holds. One that is never registered keeps this loader waiting,
        // since a service dependency cannot fail.
        foreach (var property in ServiceProvider.GetServiceProperties(typeof(TConfiguration)))
            dependencies.Add(new ServiceDependency(property.PropertyType));
        foreach (var field in ServiceProvider.GetServiceFields(typeof(TConfiguration)))
            dependencies.Add(new ServiceDependency(field.FieldType));
        return new SystemDependencyObserver(dependencies, null, OnDependenciesSuccessful, OnDependencyFailed);
    }
}

/// <summary>A client that is itself a scene component and is handed its configuration.</summary>
public interface ISceneClient<in TConfiguration>
{
    void SetConfiguration(TConfiguration configuration);
}
