using Vantor.PlayerSupport;
using Vantor.PlayerSupport.Components;

namespace Vantor.UI.PlayerSupport;

/// <summary>
/// Spawns each "SpawnUiEntity" action's entity and consumes the action when its consume behaviour
/// says: at once, once the entity has spawned, or once it is gone. An action whose entity was
/// refused, or the game stopped before that moment, runs again at the next start.
/// </summary>
public class SupportUiEntitySpawner : SupportActionRunner<SpawnUiEntityAction>
{
    protected override string actionTag => SpawnUiEntityAction.TAG;

    public IPlayerSupportProfile? supportProfile => SupportProfile;

    public override void RunAction(SpawnUiEntityAction action)
    {
        if (!UISystem.exists || string.IsNullOrEmpty(action.id)) return;
        var controller = UISystem.instance!.Spawn(action.id, action.arguments is null ? null : new SmartDictionary(action.arguments));
        if (controller.state == UIEntityState.invalid) return;
        SetupConsumeBehaviour(action, controller);
    }

    public virtual void SetupConsumeBehaviour(SpawnUiEntityAction action, UIEntityController controller)
    {
        var profile = supportProfile;
        void Consume(UIEntityController _) => profile?.ConsumeAction(action);
        switch (action.consumeBehaviour)
        {
            case ConsumeBehaviour.onSchedule:
                Consume(controller);
                break;
            case ConsumeBehaviour.onSpawn:
                if (controller.state is UIEntityState.waitingToSpawn or UIEntityState.spawning) controller.onSpawned += Consume;
                else Consume(controller);
                break;
            case ConsumeBehaviour.onDespawn:
                if (controller.state is UIEntityState.despawning or UIEntityState.destroyed) Consume(controller);
                else controller.onDestroyed += Consume;
                break;
        }
    }
}
