namespace Orvia;

// The states of a cosmetic on the map. Each acts only through its controller's looks and flags.

/// <summary>What the two states that offer a rank do with messages: a tap selects, the filter toggle redraws the offer.</summary>
internal static class CosmeticOffer
{
    public static bool OnMessage(CosmeticMapController owner, string msg, Action redraw)
    {
        switch (msg)
        {
            case MapItemController<CosmeticMapController>.MESSAGE_CLICKED_MAP_ITEM:
                owner.ChangeState(MapItemState.Selected);
                return true;
            case MapItemController<CosmeticMapController>.MESSAGE_TOOGLED_MAP_BUTTON:
                redraw();
                return true;
            default:
                return false;
        }
    }
}

/// <summary>Its first rank is still behind its lock: no art, no taps.</summary>
public sealed class CosmeticDisabled : State<CosmeticMapController>
{
    public override void Enter(CosmeticMapController owner) => owner.RemoveOnClickListener();

    public override void Execute(CosmeticMapController owner)
    {
        if (!owner.IsEnabled()) return;
        owner.UpdateViewByCurrentLevel(false);
        owner.ChangeState(MapItemState.Locked);
    }

    public override void Exit(CosmeticMapController owner)
    {
        owner.PlaceAndShow();
        owner.AddOnClickListener();
    }

    public override bool OnMessage(CosmeticMapController owner, string msg) => false;
}

/// <summary>Waits for the art of a new level, then places it where the old one was.</summary>
public sealed class CosmeticLoading : State<CosmeticMapController>
{
    public override void Enter(CosmeticMapController owner)
    {
    }

    public override void Execute(CosmeticMapController owner)
    {
        if (!owner.IsLoading()) owner.GetFSM().RevertToPreviousState();
    }

    public override void Exit(CosmeticMapController owner) => owner.PlaceAndShow();

    public override bool OnMessage(CosmeticMapController owner, string msg) => false;
}

/// <summary>Still to be placed: the art pulses (or hides) under the wrench and the price.</summary>
public sealed class CosmeticLocked : State<CosmeticMapController>
{
    public override void Enter(CosmeticMapController owner)
    {
        if (owner.IsLoading()) owner.ChangeState(MapItemState.Loading);
        else if (owner.Unlocked()) owner.ChangeState(MapItemState.Unlocked);
        else owner.UpdateToLockedView();
    }

    public override void Execute(CosmeticMapController owner)
    {
        if (!owner.MapVisible()) owner.ChangeState(MapItemState.OnBackGround);
        if (owner.Unlocked()) owner.ChangeState(MapItemState.Unlocked);
    }

    public override void Exit(CosmeticMapController owner)
    {
    }

    public override bool OnMessage(CosmeticMapController owner, string msg) => CosmeticOffer.OnMessage(owner, msg, owner.UpdateToLockedView);
}

/// <summary>Placed, next rank not on offer: the plain art. Free open ranks are taken here one per pass.</summary>
public sealed class CosmeticUnlocked : State<CosmeticMapController>
{
    public override void Enter(CosmeticMapController owner)
    {
        if (owner.IsUpgrading() && !owner.IsLoading())
        {
            owner.ChangeState(MapItemState.Building);
            return;
        }

        if (owner.IsLoading()) owner.ChangeState(MapItemState.Loading);
        owner.SetButtonEnable(true);
        owner.UpdateToUnlockView();
    }

    // One change per frame: a second change to Building after Upgradeable's entry went there would make Building its own previous state.
    public override void Execute(CosmeticMapController owner)
    {
        if (owner.isMaxOut) owner.ChangeState(MapItemState.MaxOut);
        else if (owner.ShouldUpgradeToNextRank())
        {
            owner.UpdateCosmeticLevel();
            owner.ChangeState(MapItemState.Building);
        }
        else if (owner.isUpgradeable()) owner.ChangeState(MapItemState.Upgradeable);
        else if (owner.IsUpgrading()) owner.ChangeState(MapItemState.Building);
    }

    public override void Exit(CosmeticMapController owner) => owner.SetButtonEnable(true);

    public override bool OnMessage(CosmeticMapController owner, string msg)
    {
        if (msg != MapItemController<CosmeticMapController>.MESSAGE_CLICKED_MAP_ITEM) return false;
        owner.ChangeState(MapItemState.Selected);
        return true;
    }
}

/// <summary>The next rank is open and must be bought: the wrench with its price.</summary>
public sealed class CosmeticUpgradeable : State<CosmeticMapController>
{
    public override void Enter(CosmeticMapController owner)
    {
        if (owner.IsUpgrading() && !owner.IsLoading()) owner.ChangeState(MapItemState.Building);
        else if (owner.IsLoading()) owner.ChangeState(MapItemState.Loading);
        else if (owner.isUpgradeable()) owner.UpdateToUpdateView();
    }

    public override void Execute(CosmeticMapController owner)
    {
        if (!owner.MapVisible()) owner.ChangeState(MapItemState.OnBackGround);
        else if (owner.isMaxOut) owner.ChangeState(MapItemState.MaxOut);
        else if (!owner.isUpgradeable()) owner.ChangeState(MapItemState.Unlocked);
    }

    public override void Exit(CosmeticMapController owner)
    {
    }

    public override bool OnMessage(CosmeticMapController owner, string msg) => CosmeticOffer.OnMessage(owner, msg, owner.UpdateToUpdateView);
}

/// <summary>Tapped: the slide popup is open over it until it closes. Shared by both kinds of cosmetic.</summary>
public sealed class CosmeticSelected : State<CosmeticMapController>
{
    private readonly SelectionReturn<CosmeticMapController, CosmeticLoading> selectedFrom = new();

    public override void Enter(CosmeticMapController owner)
    {
        selectedFrom.Entered(owner.GetFSM());
        // A resettable cosmetic has no loading state; it keeps this one and shows its new art once loaded.
        if (owner.IsLoading() && owner.HasState(MapItemState.Loading)) owner.ChangeState(MapItemState.Loading);
        owner.UpdateToSelectedView();
    }

    public override void Execute(CosmeticMapController owner)
    {
        if (!owner.isSelected) selectedFrom.GoBack(owner.GetFSM());
    }

    public override void Exit(CosmeticMapController owner)
    {
    }

    public override bool OnMessage(CosmeticMapController owner, string msg) => false;
}

/// <summary>A bought rank's build over the new art; good rays once it is over.</summary>
public sealed class CosmeticBuilding : State<CosmeticMapController>
{
    public override void Enter(CosmeticMapController owner)
    {
        owner.ShowBuildAnimation();
        owner.PlaceAndShow();
        owner.SetButtonEnable(false);
    }

    public override void Execute(CosmeticMapController owner)
    {
        if (owner.BuildAnimationOver()) owner.GetFSM().RevertToPreviousState();
    }

    public override void Exit(CosmeticMapController owner)
    {
        owner.SetCurrentViewActive(true);
        owner.ShowGoodRayAnim();
        owner.FinishUpgrading();
    }

    public override bool OnMessage(CosmeticMapController owner, string msg) => false;
}

/// <summary>Every rank owned: the art for good, no arrow, no taps.</summary>
public sealed class CosmeticMaxOut : State<CosmeticMapController>
{
    public override void Enter(CosmeticMapController owner)
    {
        if (owner.IsLoading()) owner.ChangeState(MapItemState.Loading);
        owner.SetButtonEnable(false);
        owner.UpdateToUnlockView();
    }

    public override void Execute(CosmeticMapController owner)
    {
    }

    public override void Exit(CosmeticMapController owner)
    {
    }

    public override bool OnMessage(CosmeticMapController owner, string msg) => false;
}

/// <summary>The map is hidden: no arrow and no taps until it shows again.</summary>
public sealed class CosmeticBackState : State<CosmeticMapController>
{
    public override void Enter(CosmeticMapController owner)
    {
        owner.SetButtonEnable(false);
        owner.UpdateToUnlockView();
    }

    public override void Execute(CosmeticMapController owner)
    {
        if (owner.MapVisible()) owner.GetFSM().RevertToPreviousState();
    }

    public override void Exit(CosmeticMapController owner)
    {
        owner.SetViewAlpha(1f);
        owner.SetButtonEnable(true);
    }

    public override bool OnMessage(CosmeticMapController owner, string msg) => false;
}

/// <summary>Runs beside every state: once the model's hiding lock opens, the cosmetic disappears for good.</summary>
public class CosmeticGlobalState : State<CosmeticMapController>
{
    public bool isHidden;

    public override void Enter(CosmeticMapController owner)
    {
    }

    public override void Execute(CosmeticMapController owner)
    {
        if (isHidden || !owner.ShouldHide()) return;
        isHidden = true;
        owner.HideView();
    }

    public override void Exit(CosmeticMapController owner)
    {
    }

    public override bool OnMessage(CosmeticMapController owner, string msg) => false;
}
