namespace Orvia;

// The states of a resettable cosmetic. Each reads its owner as the resettable controller.

/// <summary>A state of a resettable cosmetic, with its owner as the resettable controller.</summary>
public abstract class CosmeticVariantState : State<CosmeticMapController>
{
    public CosmeticMapControllerVariant OwnerVariant { get; private set; } = null!;

    public sealed override void Enter(CosmeticMapController owner)
    {
        OwnerVariant = (CosmeticMapControllerVariant)owner;
        Enter(OwnerVariant);
    }

    public sealed override void Execute(CosmeticMapController owner) => Execute((CosmeticMapControllerVariant)owner);

    public sealed override void Exit(CosmeticMapController owner) => Exit((CosmeticMapControllerVariant)owner);

    public sealed override bool OnMessage(CosmeticMapController owner, string msg) => OnMessage((CosmeticMapControllerVariant)owner, msg);

    protected virtual void Enter(CosmeticMapControllerVariant owner)
    {
    }

    protected virtual void Execute(CosmeticMapControllerVariant owner)
    {
    }

    protected virtual void Exit(CosmeticMapControllerVariant owner)
    {
    }

    protected virtual bool OnMessage(CosmeticMapControllerVariant owner, string msg) => false;

    /// <summary>A tap while waiting for a departure opens the slide popup.</summary>
    protected static bool SelectOnTap(CosmeticMapControllerVariant owner, string msg)
    {
        if (msg != MapItemController<CosmeticMapController>.MESSAGE_CLICKED_MAP_ITEM) return false;
        owner.ChangeState(MapItemState.Selected);
        return true;
    }
}

/// <summary>Puts the cosmetic back where its saved record left it once its first rank is open and its art loaded.</summary>
public sealed class CosmeticVariantDisabledState : CosmeticVariantState
{
    protected override void Enter(CosmeticMapControllerVariant owner) => owner.UpdateViewByCurrentLevel(false);

    protected override void Execute(CosmeticMapControllerVariant owner)
    {
        if (owner.isMaxOut) owner.ChangeState(MapItemState.MaxOut);
        else if (owner.IsEnabled() && !owner.IsLoading())
        {
            if (owner._isAddShowed) owner.ChangeState(MapItemState.Upgradeable);
            else if (owner._startAnimationShowed) owner.ChangeState(MapItemState.IdleAdd);
            else owner.ChangeState(MapItemState.Start);
        }
    }

    protected override void Exit(CosmeticMapControllerVariant owner) => owner.AddOnClickListener();
}

/// <summary>The helicopter comes back: the start clip, then it waits for a video or a departure.</summary>
public sealed class CosmeticVariantStartState : CosmeticVariantState
{
    private bool introOver;

    protected override void Enter(CosmeticMapControllerVariant owner)
    {
        owner.SetCurrentViewActive(true);
        owner.SetStartStateView();
        // Without a clip started there is no end to wait for.
        introOver = owner._startAnimationShowed;
        if (!owner._startAnimationShowed) owner.view?.StartIntroAnimation();
        owner.ReleasePreviousPrefab();
    }

    protected override void Execute(CosmeticMapControllerVariant owner)
    {
        if (!introOver) introOver = owner.IntroAnimationOver();
        if (!introOver) return;
        if (owner._isAddShowed) owner.ChangeState(MapItemState.Upgradeable);
        else if (owner.ShouldShowAdds()) owner.ChangeState(MapItemState.IdleAdd);
        else owner.ChangeState(MapItemState.Upgradeable);
    }
}

/// <summary>Waiting for the refuel: the fuel sign until the rewarded video was watched.</summary>
public sealed class CosmeticVariantIdleAddState : CosmeticVariantState
{
    protected override void Enter(CosmeticMapControllerVariant owner) => owner.SetIdleAddView();

    protected override void Execute(CosmeticMapControllerVariant owner)
    {
        if (owner.IsResetTime()) owner.ChangeState(MapItemState.End);
        else if (owner._isAddShowed || !owner.ShouldShowAdds()) owner.ChangeState(MapItemState.Upgradeable);
    }

    protected override bool OnMessage(CosmeticMapControllerVariant owner, string msg) => SelectOnTap(owner, msg);
}

/// <summary>Ready to depart: the ready sign; a bought departure goes to the end presentation.</summary>
public sealed class CosmeticVariantUpgradeableState : CosmeticVariantState
{
    protected override void Enter(CosmeticMapControllerVariant owner)
    {
        if (owner._isUpgrading) owner.ChangeState(MapItemState.End);
        else owner.SetUpgradeableView();
    }

    protected override void Execute(CosmeticMapControllerVariant owner)
    {
        if (owner.IsResetTime() || owner._isUpgrading) owner.ChangeState(MapItemState.End);
    }

    protected override bool OnMessage(CosmeticMapControllerVariant owner, string msg) => SelectOnTap(owner, msg);
}

/// <summary>
/// The helicopter leaves with the end clip while the next rank's art loads. The clip's end is reported once, so
/// it is kept here: a report that comes while the new art still loads is not lost.
/// </summary>
public sealed class CosmeticVariantEndState : CosmeticVariantState
{
    public bool endAnimationOver { get; private set; }

    protected override void Enter(CosmeticMapControllerVariant owner)
    {
        endAnimationOver = false;
        owner.SetEndStateView();
        owner.view?.StartEndAnimation();
        owner.UpdateViewByCurrentLevel(true);
    }

    protected override void Execute(CosmeticMapControllerVariant owner)
    {
        if (!endAnimationOver) endAnimationOver = owner.EndAnimationOver();
        if (!endAnimationOver) return;
        if (owner.IsResetTime()) owner.ChangeState(MapItemState.Reset);
        else if (owner.isMaxOut) owner.ChangeState(MapItemState.MaxOut);
        else if (!owner.IsLoading()) owner.ChangeState(MapItemState.Start);
    }

    protected override void Exit(CosmeticMapControllerVariant owner) => owner.FinishDeparture();
}

/// <summary>Every departure of the cycle made: the countdown to the reset instead of the art.</summary>
public sealed class CosmeticVariantMaxOutState : CosmeticVariantState
{
    protected override void Enter(CosmeticMapControllerVariant owner) => owner.SetMaxOutStateView();

    protected override void Execute(CosmeticMapControllerVariant owner)
    {
        if (owner.IsResetTime()) owner.ChangeState(MapItemState.Reset);
    }
}

/// <summary>Back to level 0 on the schedule; starts again once the first rank's art is loaded.</summary>
public sealed class CosmeticVariantResetState : CosmeticVariantState
{
    protected override void Enter(CosmeticMapControllerVariant owner) => owner.StartResetProccess();

    protected override void Execute(CosmeticMapControllerVariant owner)
    {
        if (!owner._isReseting && !owner.IsLoading()) owner.ChangeState(MapItemState.Start);
    }
}

/// <summary>Runs beside every state of a resettable cosmetic, as for any cosmetic.</summary>
public sealed class CosmeticVariantGlobalState : CosmeticGlobalState;
