using System.Collections;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// Shows the cleared-save notice at start-up when the save had to be reset, and holds the start-up
/// (it is ready only then) until the player has closed it. Otherwise it is ready at once.
/// </summary>
[DependsOnSystem(typeof(LocalizationSystem))]
[DependsOnSystem(typeof(SaveSystem))]
[DependsOnSystem(typeof(UISystem))]
public class ToastSystem : BehaviourSystem<ToastSystem>
{
    public override void InitializeSystem()
    {
        if (GameStateService.migrationAction == MigrationAction.resetAndCompensate)
            StartRoutine(ShowSaveClearedNotice());
        else
            systemStatus = SystemStatus.ready;
    }

    private IEnumerator ShowSaveClearedNotice()
    {
        var notice = UISystem.instance!.Spawn(UIConstants.popup_save_cleared);
        // A notice without a record is invalid at once, and the wait ends with it.
        yield return notice.YieldOnState(UIEntityState.despawning);
        systemStatus = SystemStatus.ready;
    }
}
