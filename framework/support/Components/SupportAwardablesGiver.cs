/*
 * Awards the lists carried by "GiveAwardables" actions: RunActions looks up the awarder first,
 * then the base class passes each action to RunAction, which awards and consumes it.
 */
using Engine.Diagnostics;
using Vantor.PlayerSupport.Actions;

namespace Vantor.PlayerSupport.Components;

/// <summary>Gives each "GiveAwardables" action's awardables once.</summary>
public class SupportAwardablesGiver : SupportActionRunner<GiveAwardablesAction>
{
    public IAwarder? Awarder;

    protected override string actionTag => GiveAwardablesAction.Tag;

    public override void RunActions()
    {
        Awarder = ServiceProvider.DefaultProvider.TryGetService<IAwarder>(out var awarder) ? awarder : null;
        base.RunActions();
    }

    public override void RunAction(GiveAwardablesAction action)
    {
        if (Awarder is null)
        {
            Log.Error("[SupportAwardablesGiver] There is no awarder; the action is kept for the next start");
            return;
        }
        // Consuming comes after the award, so an exception thrown by Award leaves the action in
        // the profile.
        Awarder.Award(action.Awardables, action.Reason, action.Source, Guid.NewGuid().ToString());
        SupportProfile?.ConsumeAction(action);
    }
}
