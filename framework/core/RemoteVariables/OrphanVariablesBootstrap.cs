namespace Vantor;

/// <summary>
/// Creates the remote variables at start-up, registers them as <see cref="IVariableProvider"/> and
/// fills them from the static data documents. Missing documents are logged; the system is ready
/// either way, answering fallbacks for what it could not read.
/// </summary>
[DependsOnService(typeof(IAssetLoader))]
public class OrphanVariablesBootstrap : BehaviourSystem<OrphanVariablesBootstrap>
{
    /// <summary>The static data ids to read, in order; a later one overrides the keys of an earlier one.</summary>
    public List<string> resourcePaths = [OrphanVariablesReader.DEFAULT_RESOURCE_PATH];

    /// <summary>The service this system created.</summary>
    public OrphanVariables? OrphanVariables;

    public override void InitializeSystem()
    {
        var assetLoader = ServiceProvider.DefaultProvider.GetService<IAssetLoader>();
        OrphanVariables = CreateVariables([]);
        // Replaces a provider left by a bootstrap of an earlier scene, which would otherwise block this one.
        ServiceProvider.DefaultProvider.SetService<IVariableProvider>(OrphanVariables);
        OrphanVariablesReader.ReadInto(OrphanVariables, resourcePaths, assetLoader.LoadJson<Dictionary<HashedString, object?>>);
        systemStatus = SystemStatus.ready;
    }

    /// <summary>The game's A/B adapter supplies its own subclass here.</summary>
    protected virtual OrphanVariables CreateVariables(Dictionary<HashedString, object?> initialData) => new(initialData);
}
