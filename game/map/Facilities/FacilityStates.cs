namespace Orvia;

// The states of a facility on the map. Each acts only through its controller's looks and flags.

/// <summary>Hidden by the airport: no taps, no art, until the airport shows the facility.</summary>
public sealed class FacilityDisabled : State<FacilityMapController>
{
    public override void Enter(FacilityMapController owner) => owner.RemoveOnClickListeners();

    public override void Execute(FacilityMapController owner)
    {
        if (!owner.IsEnabled()) return;
        owner.UpdateViewByCurrentLevel(false);
        owner.ChangeState(MapItemState.Locked);
    }

    public override void Exit(FacilityMapController owner)
    {
        owner.PlaceAndShow();
        owner.AddOnClickListeners();
    }

    public override bool OnMessage(FacilityMapController owner, string msg) => false;
}

/// <summary>Waits for the main view's art, then places the new art where the old one was.</summary>
public sealed class FacilityLoading : State<FacilityMapController>
{
    public override void Enter(FacilityMapController owner)
    {
    }

    public override void Execute(FacilityMapController owner)
    {
        if (!owner.IsLoading()) owner.GetFSM().RevertToPreviousState();
    }

    public override void Exit(FacilityMapController owner) => owner.PlaceAndShow();

    public override bool OnMessage(FacilityMapController owner, string msg) => false;
}

/// <summary>Not owned: the main view pulses with the lock and the opening price.</summary>
public sealed class FacilityLocked : State<FacilityMapController>
{
    public override void Enter(FacilityMapController owner)
    {
        if (owner.IsLoading()) owner.ChangeState(MapItemState.Loading);
        else if (!owner.Unlocked()) owner.UpdateToLockedView();
        else owner.ChangeState(MapItemState.Unlocked);
    }

    public override void Execute(FacilityMapController owner)
    {
        if (!owner.MapVisible()) owner.ChangeState(MapItemState.OnBackGround);
        if (owner.Unlocked()) owner.ChangeState(MapItemState.Unlocked);
    }

    public override void Exit(FacilityMapController owner)
    {
    }

    public override bool OnMessage(FacilityMapController owner, string msg)
    {
        switch (msg)
        {
            case MapItemController<FacilityMapController>.MESSAGE_CLICKED_MAP_ITEM:
                owner.ChangeState(MapItemState.Selected);
                return true;
            case MapItemController<FacilityMapController>.MESSAGE_TOOGLED_MAP_BUTTON:
                owner.UpdateToLockedView();
                return true;
            default:
                return false;
        }
    }
}

/// <summary>Owned, next rank out of reach: the plain building; a waiting purchase plays its build first.</summary>
public sealed class FacilityUnlocked : State<FacilityMapController>
{
    public override void Enter(FacilityMapController owner)
    {
        if (owner.IsUpgrading() && !owner.IsLoading()) owner.ChangeState(MapItemState.Building);
        else if (owner.IsLoading()) owner.ChangeState(MapItemState.Loading);
        else
        {
            owner.SetButtonEnable(true);
            owner.UpdateToUnlockView();
        }
    }

    public override void Execute(FacilityMapController owner)
    {
        if (owner.isMaxOut) owner.ChangeState(MapItemState.MaxOut);
        if (owner.isUpgradeable()) owner.ChangeState(MapItemState.Upgradeable);
    }

    public override void Exit(FacilityMapController owner) => owner.SetButtonEnable(true);

    public override bool OnMessage(FacilityMapController owner, string msg) => false;
}

/// <summary>Owned and its next rank can be bought: the up-arrow with the rank price.</summary>
public sealed class FacilityUpgradeable : State<FacilityMapController>
{
    public override void Enter(FacilityMapController owner)
    {
        if (owner.IsUpgrading() && !owner.IsLoading()) owner.ChangeState(MapItemState.Building);
        else if (owner.IsLoading()) owner.ChangeState(MapItemState.Loading);
        else if (owner.isUpgradeable()) owner.UpdateToUpdateView();
    }

    public override void Execute(FacilityMapController owner)
    {
        if (!owner.MapVisible()) owner.ChangeState(MapItemState.OnBackGround);
        if (owner.isMaxOut) owner.ChangeState(MapItemState.MaxOut);
        if (!owner.isUpgradeable()) owner.ChangeState(MapItemState.Unlocked);
    }

    public override void Exit(FacilityMapController owner)
    {
    }

    public override bool OnMessage(FacilityMapController owner, string msg)
    {
        switch (msg)
        {
            case MapItemController<FacilityMapController>.MESSAGE_CLICKED_MAP_ITEM:
                owner.ChangeState(MapItemState.Selected);
                return true;
            case MapItemController<FacilityMapController>.MESSAGE_TOOGLED_MAP_BUTTON:
                if (owner.isUpgradeable()) owner.UpdateToUpdateView();
                return true;
            default:
                return false;
        }
    }
}

/// <summary>Tapped: the slide popup is open over it, so its pulse and arrows rest until the popup closes.</summary>
public sealed class FacilitySelected : State<FacilityMapController>
{
    private readonly SelectionReturn<FacilityMapController, FacilityLoading> selectedFrom = new();

    public override void Enter(FacilityMapController owner)
    {
        selectedFrom.Entered(owner.GetFSM());
        if (owner.IsLoading()) owner.ChangeState(MapItemState.Loading);
        owner.SetSelectedView(true);
    }

    public override void Execute(FacilityMapController owner)
    {
        if (!owner.isSelected) selectedFrom.GoBack(owner.GetFSM());
    }

    public override void Exit(FacilityMapController owner) => owner.SetSelectedView(false);

    public override bool OnMessage(FacilityMapController owner, string msg) => false;
}

/// <summary>A purchase's build: clouds over the new art, then good rays once they clear.</summary>
public sealed class FacilityBuilding : State<FacilityMapController>
{
    public override void Enter(FacilityMapController owner)
    {
        owner.ShowBuildAnimation();
        owner.PlaceAndShow();
    }

    public override void Execute(FacilityMapController owner)
    {
        if (owner.BuildAnimationOver()) owner.GetFSM().RevertToPreviousState();
    }

    public override void Exit(FacilityMapController owner)
    {
        owner.FinishUpgrading();
        owner.ShowGoodRayAnim();
    }

    public override bool OnMessage(FacilityMapController owner, string msg) => false;
}

/// <summary>At the last rank: the plain building for good.</summary>
public sealed class FacilityMaxOut : State<FacilityMapController>
{
    public override void Enter(FacilityMapController owner)
    {
        if (owner.IsLoading()) owner.ChangeState(MapItemState.Loading);
        owner.SetButtonEnable(true);
        owner.UpdateToUnlockView();
    }

    public override void Execute(FacilityMapController owner)
    {
    }

    public override void Exit(FacilityMapController owner)
    {
    }

    public override bool OnMessage(FacilityMapController owner, string msg) => false;
}

/// <summary>The map is hidden: buttons off and no pulses until it shows again.</summary>
public sealed class FacilityOnBackState : State<FacilityMapController>
{
    public override void Enter(FacilityMapController owner)
    {
        owner.SetButtonEnable(false);
        owner.UpdateToUnlockView();
    }

    public override void Execute(FacilityMapController owner)
    {
        if (owner.MapVisible()) owner.GetFSM().RevertToPreviousState();
    }

    public override void Exit(FacilityMapController owner) => owner.SetButtonEnable(true);

    public override bool OnMessage(FacilityMapController owner, string msg) => false;
}

/// <summary>Runs beside every state: a facility consumed by a fusion disappears once.</summary>
public sealed class FacilityGlobalState : State<FacilityMapController>
{
    public bool isHidden;

    public override void Enter(FacilityMapController owner)
    {
    }

    public override void Execute(FacilityMapController owner)
    {
        if (isHidden || !owner.ShouldHide()) return;
        isHidden = true;
        owner.HideView();
    }

    public override void Exit(FacilityMapController owner)
    {
    }

    public override bool OnMessage(FacilityMapController owner, string msg) => false;
}
