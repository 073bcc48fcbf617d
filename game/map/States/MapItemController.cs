/*
 * Drives one map item by linking its level, its view and its state machine, while subclasses
 * supply the id, costs, template ids and state objects. A tap reaches OnClickHandler and becomes a
 * message to the machine, and TerminalMap's per-frame update reaches the same machine through
 * OnUpdate. Positions, draw order, icon layers and purchases come from terminalMap, and anything
 * visible goes through view. Both may be null, in which case calls do nothing or return a neutral
 * value. stateMachine has no such guard, so a subclass must assign it before the first update or
 * tap.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.UI;
using Vantor;

namespace Orvia;

/// <summary>
/// The shared part of every map item's controller: its state machine, its level and the template it shows,
/// where its view stands and in which order it draws, the looks its states ask for, and taps.
/// </summary>
public abstract class MapItemController<T> : IMapItemController where T : MapItemController<T>
{
    public const string MESSAGE_CLICKED_MAP_ITEM = "MESSAGE_CLICKED_MAP_ITEM";
    public const string MESSAGE_TOOGLED_MAP_BUTTON = "MESSAGE_TOOGLED_MAP_BUTTON";
    public const string PARAM_WORLD_TRANSFORM = "PARAM_WORLD_TRANSFORM";
    public const string PARAM_ITEM_MAP_CONTROLLER = "PARAM_ITEM_MAP_CONTROLLER";
    public const string LOCALIZATION_ITEM_KEY_COST = "map_item_cost_view";

    /// <summary>The popups whose closing ends an item's selection.</summary>
    public static readonly string[] SelectionPopups = ["popup_map_facility_upgrade", "popup_map_upgrade"];

    protected StateMachine<T> stateMachine = null!;
    /// <summary>
    /// Holds one object per state. StateMachine.ChangeState compares by reference to ignore a
    /// nested change to the current state, so a second instance of the same state would slip past
    /// that check and restart it.
    /// </summary>
    protected readonly Dictionary<MapItemState, State<T>> statesInstances = [];
    public CosmeticMapView? view;
    public TerminalMap? terminalMap;
    protected bool isUpgrading;
    protected bool shouldShowIcon = true;

    public bool isSelected { get; protected set; }

    public int CurrentLevel { get; set; }

    public int PreviousLevel { get; protected set; }

    public string? currentPrefabShowing { get; protected set; }

    public string? previousPrefabShowing { get; protected set; }

    public abstract string GetItemID();

    public abstract IEnumerable<CosmeticMapView> GetMapViews();

    public abstract string GetLocalizationNameKey();

    public abstract double GetLevelCost(int level);

    public abstract bool Unlocked();

    public abstract bool IsEnabled();

    public abstract void UpdateCosmeticLevel();

    public abstract bool GetPrefabIdForLevel(int level, out string? prefabID);

    public abstract State<T>? CreateOrGetStateInstance(MapItemState state);

    public StateMachine<T> GetFSM() => stateMachine;

    public virtual void OnUpdate() => stateMachine.OnUpdate();

    public virtual void Destroy()
    {
    }

    public virtual void OnClickHandler(object? sender, ViewClickedEventArgs e)
    {
        // Set before the message goes out, so a state reacting to the tap already sees the item as
        // selected; it stays true even when no state handles the message.
        isSelected = true;
        stateMachine.HandleMessage(MESSAGE_CLICKED_MAP_ITEM);
    }

    public void SimulateClickOnView()
    {
        // Calls the handler directly instead of raising the view's event, so it works even while
        // the click listener is removed.
        if (view is not null) OnClickHandler(this, new ViewClickedEventArgs(view.Transform));
    }

    /// <summary>Every controller that hears a selection popup close clears its selection.</summary>
    public virtual void OnClosedPopUp(SmartDictionary? arguments)
    {
        if (arguments?.GetValue<UIEntityController?>(Vantor.UISystem.PARAM_CONTROLLER, null) is not { } controller) return;
        // Clears only the flag and sends the machine no message, so a state has to read isSelected
        // to notice the closing. A controller without an id matches no popup.
        if (SelectionPopups.Contains(controller.id?.originalString)) isSelected = false;
    }

    public virtual void SetPosition()
    {
        var id = GetItemID();
        if (terminalMap?.GetPositionForItem(id, null) is not { } position)
        {
            Log.Warning("------------ position for item : " + id + "   not found");
            return;
        }

        if (view is not null) view.Transform.LocalPosition = new Vector3(position.x, position.y, 0f);
    }

    /// <summary>Draws the view in ascending order of sort index, after the views of equal index ordered before it.</summary>
    public virtual void SetDepth()
    {
        if (view is null) return;
        // Moving the view last first makes the other indices count without it. With sort indices A
        // 5, this 10, B 20, the order becomes A, B, this; B is then at index 1, and inserting
        // there gives A, this, B. Without the move B would report 2, a number that counts this
        // view too.
        view.SceneObject.SetAsLastSibling();
        view.SortingIndex = terminalMap?.GetPositionForItem(GetItemID(), null)?.SortIndex ?? 0;
        var index = terminalMap?.GetSiblingIndexForItem(GetItemID(), null) ?? -1;
        // -1 means no view has a higher sort index, so the view stays last and is drawn on top.
        if (index >= 0) view.SceneObject.SetSiblingIndex(index);
    }

    /// <summary>Loads the template of the current level when it differs from the one shown; the old one stays until released.</summary>
    public virtual void UpdateViewByCurrentLevel(bool initialized)
    {
        // Once initialized, only a rise in level goes on: level 4 after 3 does, 3 after 3 does
        // not. The first call passes false to show art at any level.
        if (initialized && CurrentLevel <= PreviousLevel) return;
        if (!GetPrefabIdForLevel(CurrentLevel, out var id) || string.IsNullOrEmpty(id)) return;
        if (id == currentPrefabShowing) return;
        // Kept before the current id is overwritten, because ReleasePreviousPrefab needs the old
        // id; after the first load it is still null and nothing is released.
        previousPrefabShowing = currentPrefabShowing;
        view?.UpdateCosmeticView(id);
        currentPrefabShowing = id;
    }

    public void AddOnClickListener()
    {
        if (view is null) return;
        // Removing first keeps a single subscription however often this is called; removing an
        // absent handler does nothing.
        view.OnClicked -= OnClickHandler;
        view.OnClicked += OnClickHandler;
    }

    public void RemoveOnClickListener()
    {
        if (view is not null) view.OnClicked -= OnClickHandler;
    }

    public virtual void SetCurrentViewActive(bool active) => view?.SetCurrentViewActive(active);

    public virtual void ReleasePreviousPrefab()
    {
        if (!string.IsNullOrEmpty(previousPrefabShowing)) view?.ReleasePrefab(previousPrefabShowing);
    }

    public virtual void UpdateToLockedView()
    {
        StartPulseFadeAnimation();
        SetButtonEnable(ShouldShowIcon());
        view?.ShowIconButton(ShouldShowIcon(), ArrowParent());
        view?.SetCostLabel(GetCostText());
        view?.ShowLock();
    }

    public virtual void UpdateToUpdateView()
    {
        SetButtonEnable(ShouldShowIcon());
        view?.SetCostLabel(GetCostText());
        view?.ShowIconButton(ShouldShowIcon(), ArrowParent());
        view?.ShowUpdate();
    }

    public virtual void UpdateToUnlockView()
    {
        StopPulseFadeAnimation();
        view?.ShowIconButton(false, view.Transform);
    }

    public virtual void UpdateToSelectedView()
    {
        StopPulseFadeAnimation();
        SetButtonEnable(false);
    }

    public virtual void StartPulseFadeAnimation() => view?.StartPulseFadeAnimation();

    public virtual void StopPulseFadeAnimation() => view?.StopPulseFadeAnimation();

    public virtual void BuyUpgrade(double cost, Action<bool> callback)
    {
        // The callback is answered on this path too, so a caller waiting for the result always
        // gets one, before this method returns.
        if (terminalMap is null) callback(false);
        else terminalMap.BuyItem(cost, callback);
    }

    public virtual void BuyUpgrade(SingleCurrencyCost? cost, Action<bool> callback)
    {
        if (terminalMap is null) callback(false);
        else terminalMap.BuyItemWithSingleCurrency(cost, null, callback);
    }

    public virtual void SetButtonEnable(bool enable) => view?.SetButtonEnabled(enable);

    public virtual float GetImageWidth() => view?.GetMainImageRectransform()?.Rect.Width ?? 0f;

    public virtual float GetImageHeight() => view?.GetMainImageRectransform()?.Rect.Height ?? 0f;

    /// <summary>The art's height on screen: an art turned a quarter or three quarters shows its width instead.</summary>
    public virtual float GetWorldImageHeight() => WorldSize(height: true);

    public virtual float GetWorldImageWidth() => WorldSize(height: false);

    public RectTransform? TransformButtonReference() => view?.GetMainImageRectransform();

    public virtual bool isUpgradeable() => false;

    public virtual bool ShouldHide() => false;

    public virtual bool ShouldShowIcon() => shouldShowIcon;

    public virtual bool MapVisible() => terminalMap?.mapVisible ?? false;

    /// <summary>
    /// Without a view this is false, which lets TerminalMap's wait before a simulated click end
    /// instead of running on forever.
    /// </summary>
    public virtual bool IsLoading() => view?.IsLoadingAsset() ?? false;

    public virtual void ShowBuildAnimation() => view?.StartBuildingAnimation(terminalMap?.TopLayer, null);

    public virtual void StopBuildAnimation() => view?.StopBuildingAnimation();

    public virtual void ShowGoodRayAnim() => view?.StartGoodRayAnimation();

    /// <summary>
    /// A missing view counts as finished, so a state waiting for the animation is not held up.
    /// </summary>
    public virtual bool BuildAnimationOver() => view?.BuildAnimationIsOver() ?? true;

    public virtual string GetCostText() =>
        LocalizationSystem.localizer.Localize(LOCALIZATION_ITEM_KEY_COST, new ShortNumberReplacer { { "upgradeRankCost", GetLevelCost(CurrentLevel) } });

    public virtual void SetUpgradingView(bool upgrading)
    {
        // Only hides the icon; passing false changes nothing here and matters only to overrides.
        if (upgrading) view?.ShowIconButton(false, terminalMap?.IconLayer);
    }

    public virtual void FinishUpgrading()
    {
        // Cleared before the view call, so an override of SetUpgradingView already reads
        // IsUpgrading as false.
        isUpgrading = false;
        SetUpgradingView(false);
    }

    public virtual bool IsUpgrading() => isUpgrading;

    public virtual void HideView() => view?.SceneObject.SetActive(false);

    public virtual void SetViewAlpha(float alpha) => view?.SetAlpha(alpha);

    public virtual void SetItemAlpha(float alpha) => view?.SetCanvasGroupAlpha(alpha);

    /// <summary>The rectangle in world space, from the local rectangle's centre and size carried through the transform.</summary>
    public static Rect GetWorldSpaceRect(RectTransform rt)
    {
        var local = rt.Rect;
        var matrix = rt.LocalToWorld;
        var centre = Vector2.Transform(local.Center, matrix);
        // Size is transformed as a direction, so the transform's translation is not added to it.
        // Rotation can make a component negative.
        var size = Vector2.TransformNormal(local.Size, matrix);
        return new Rect(centre.X - (size.X / 2f), centre.Y - (size.Y / 2f), size.X, size.Y);
    }

    private Engine.Scenes.Transform? ArrowParent() => ShouldShowIcon() ? terminalMap?.IconLayer : view?.Transform;

    private float WorldSize(bool height)
    {
        if (TransformButtonReference() is not { } rt) return 0f;
        var angle = MathF.Abs(rt.Rotation);
        var rect = GetWorldSpaceRect(rt);
        // A quarter turn swaps the axes, so the sides are swapped back: at scale 1, a 100 by 40
        // art turned 90 degrees spans 40 across and 100 up, and this yields height 40 and width
        // 100. Only exact quarter turns match, and MathF.Abs removes the sign the rotation leaves.
        var turned = angle == 90f || angle == 270f;
        return height
            ? (turned ? MathF.Abs(rect.Width) : rect.Height)
            : (turned ? MathF.Abs(rect.Height) : rect.Width);
    }
}
