namespace Vantor.PlayerSupport.Components;

/// <summary>
/// Carries out one kind of support action once every system has loaded: each action of its kind in
/// the current profile is run and consumed, so the profile uploads itself shorter after the next save.
/// </summary>
public abstract class SupportActionRunner<TAction> : BaseBehaviour, IMessageObserver where TAction : class, ISupportAction
{
    protected abstract string actionTag { get; }

    /// <summary>The support system's current profile, read anew at each use.</summary>
    public virtual IPlayerSupportProfile? SupportProfile =>
        PlayerSupportSystem.exists ? PlayerSupportSystem.instance!.supportProfile : null;

    protected override void OnStart()
    {
        base.OnStart();
        Messenger.RegisterObserver(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED, this, RunActions);
    }

    public virtual void RunActions()
    {
        if (SupportProfile is null) return;
        foreach (var action in GetActions()) RunAction(action);
    }

    public virtual List<TAction> GetActions() => SupportProfile?.GetActions<TAction>(actionTag) ?? [];

    public abstract void RunAction(TAction action);
}
