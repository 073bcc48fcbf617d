using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>The live events active now; 0 while there is no studio backend system.</summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class ActiveEventsDynamicNumber : GameDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "ActiveEvents";

    public override void Initialize(string? argument)
    {
        Evaluate();
        Observe(NumberMessages.CURRENT_EVENT_ENDED, Evaluate);
        Observe(NumberMessages.EVENT_STARTED, Evaluate);
        Observe(NumberMessages.WORLD_MAP_LOADED, Evaluate);
        Observe(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED, Evaluate);
        // The list arrives after the login, which may answer after the loader has finished.
        Observe(Orvia.Backend.OrviaEventBackendSystem.MESSAGE_EVENTS_LISTED, Evaluate);
    }

    private void Evaluate() => value = Orvia.Backend.OrviaEventBackendSystem.instance?.GetActiveEvents().Count() ?? 0;
}
