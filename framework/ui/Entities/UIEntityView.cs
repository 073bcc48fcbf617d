using Engine.UI;

namespace Vantor;

/// <summary>
/// The component on an entity's root object and the base of every screen, popup and overlay. It shows
/// and hides the entity through its canvas group, answers the back key while visible, holds the optional
/// in- and out-transitions and forwards despawn requests to the UI system. Template builders set the
/// scene values (<see cref="registerBackAction"/>, <see cref="backAction"/>, transitions) before the
/// creation hook runs; views read <see cref="arguments"/> when they start.
/// </summary>
public class UIEntityView : UIResource
{
    public enum BackAction
    {
        doNothing = 0,
        despawn = 1,
        despawnWithoutAnimation = 2,
        hide = 3,
        custom = 4,
    }

    /// <summary>Whether this view takes part in the back key.</summary>
    public bool registerBackAction;

    public BackAction backAction = BackAction.despawn;

    public IUITransition? inTransition;

    public IUITransition? outTransition;

    private BackActionListener.BackAction? registeredBackAction;

    public CanvasGroup? canvasGroup { get; private set; }

    /// <summary>Set by the UI system when it initialises the view.</summary>
    public UIEntityController? controller { get; internal set; }

    public SmartDictionary arguments => controller?.arguments ?? new SmartDictionary();

    public UIEntityState state => controller?.state ?? UIEntityState.invalid;

    /// <summary>The entity id: a live entity is addressed as its layer path, "/", its id.</summary>
    public override string? name => controller?.initData.id.originalString;

    public bool CanBecomeVisible => state == UIEntityState.hidden;

    public bool CanBecomeHidden => state == UIEntityState.visible;

    public bool CanDespawn => state is UIEntityState.waitingToSpawn or UIEntityState.spawning or UIEntityState.visible or UIEntityState.hidden;

    protected override void OnCreate()
    {
        canvasGroup = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        if (registerBackAction && BackActionListener.exists)
        {
            registeredBackAction = OnBackAction;
            BackActionListener.instance!.RegisterBackAction(registeredBackAction);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        canvasGroup = null;
        controller = null;
        if (registeredBackAction is not null && BackActionListener.exists)
            BackActionListener.instance!.RemoveBackAction(registeredBackAction);
        registeredBackAction = null;
    }

    public void Despawn(bool animate)
    {
        if (controller is null || !UISystem.exists) return;
        UISystem.instance!.DespawnController(controller, animate);
    }

    /// <summary>For buttons: despawn with the out-transition.</summary>
    public void _Despawn() => Despawn(true);

    /// <summary>For buttons: despawn at once.</summary>
    public void _DespawnWithoutAnimation() => Despawn(false);

    public virtual void SetVisibility(bool visible)
    {
        if (visible && CanBecomeVisible) OnBecomeVisible();
        else if (!visible && CanBecomeHidden) OnBecomeHidden();
    }

    public virtual void OnBecomeVisible()
    {
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 1f;
            canvasGroup.BlocksRaycasts = true;
        }
        if (controller is not null) controller.state = UIEntityState.visible;
    }

    /// <summary>Stops drawing and input only: the entity keeps its layer, blocker, lock and view name.</summary>
    public virtual void OnBecomeHidden()
    {
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 0f;
            canvasGroup.BlocksRaycasts = false;
        }
        if (controller is not null) controller.state = UIEntityState.hidden;
    }

    /// <summary>The back action of views that choose <see cref="BackAction.custom"/>; they must override it.</summary>
    public virtual bool OnCustomBackAction() =>
        throw new NotImplementedException("Back action is set to `custom` but OnCustomBackAction was not overridden");

    /// <summary>The registered back-key handler: only a visible entity answers; others pass the key on.</summary>
    public bool OnBackAction()
    {
        if (controller is null || state != UIEntityState.visible) return false;
        switch (backAction)
        {
            case BackAction.doNothing:
                return true;
            case BackAction.despawn:
                Despawn(true);
                return true;
            case BackAction.despawnWithoutAnimation:
                Despawn(false);
                return true;
            case BackAction.hide:
                SetVisibility(false);
                return true;
            default:
                return OnCustomBackAction();
        }
    }
}
