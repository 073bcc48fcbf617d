/*
 * Copies the vault hours from the game state at creation and again on each capacity-changed or
 * loader-finished message, giving 0 while there is no game state.
 */
using Orvia.Economy;
using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>The vault hours of the current airport.</summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class VaultCapacityDynamicNumber : GameDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "VaultCapacity";

    public override void Initialize(string? argument)
    {
        Evaluate();
        Observe(VaultCapacityAwardableHandler.MESSAGE_VAULT_CAPACITY_CHANGED, Evaluate);
        Observe(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED, Evaluate);
    }

    private void Evaluate() => value = GameState.current?.vaultHoursCapacity ?? 0;
}
