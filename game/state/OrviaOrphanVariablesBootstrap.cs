using Vantor;

namespace Orvia;

/// <summary>Starts the game's remote variables, which A/B groups can override, in place of the framework's.</summary>
public class OrviaOrphanVariablesBootstrap : OrphanVariablesBootstrap
{
    protected override OrphanVariables CreateVariables(Dictionary<HashedString, object?> initialData) => new OrviaOrphanVariables(initialData);
}
