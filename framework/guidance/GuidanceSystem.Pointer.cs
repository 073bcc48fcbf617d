/*
 * Moves one pointer object onto the scene object that the active target's primary action names,
 * and decides frame by frame whether it shows. An indicatorChanged message enters at
 * OnIndicatorObjectChanged, which drops the old tracking and starts EnableIndicator; that routine
 * waits for loading, the start delay and the tagged object, then places the pointer through
 * UpdateIndicatorTransform. UpdatePointer, called from UpdateGuidance, tests the visibility again
 * and follows a tag whose match or position changes. Code that starts EnableIndicator must first
 * raise updateIndicatorRequests, because the routine lowers it when it ends.
 */
using System.Collections;
using Engine;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor.Storyboard;
using Vantor.UI;

namespace Vantor.Guidance;

// The pointer: one object made from the template, attached to the object the primary action names by tag,
// shown only while the visibility rule holds. Every show or hide request counts in updateIndicatorRequests
// until it has settled, so overlapping requests keep the pointer hidden until the last one is done.
public partial class GuidanceSystem
{
    /// <summary>Seconds of frame time a show request waits for its tagged object to turn up.</summary>
    public const float TAG_SEARCH_SECONDS = 5f;

    /// <summary>
    /// Null until EnsurePointer first makes it. It can die while the system lives on, so each use
    /// tests IsAlive and the next show request makes a new one.
    /// </summary>
    public SceneObject? pointerObject;
    public Button? trackedInteractableButton;
    /// <summary>
    /// Set together with trackedTag, and just for actions that ask to be matched or positioned
    /// again while running; both are null otherwise.
    /// </summary>
    public GuidanceActionModel? trackedActionModel;
    public GameObjectTag? trackedTag;
    /// <summary>
    /// True while ClickDelay sits out the delay after a click; it keeps the pointer hidden although
    /// the action is still running.
    /// </summary>
    public bool isWaitingAferDelayReset;
    public Routine? delayResetRoutine;
    /// <summary>
    /// Kept so that RemoveListener gets the same delegate that AddListener got; a fresh lambda
    /// would not match it.
    /// </summary>
    public Action? onTrackedButtonClick;
    public int updateIndicatorRequests;
    private float pointerInitialRotation;

    public bool isUpdatingIndicator => updateIndicatorRequests > 0;

    public bool IsIndicatorRunning => activeTarget?.primaryAction is { state: GuidanceActionState.running };

    public bool IsIndicatorVisible => pointerObject is { IsAlive: true, ActiveInHierarchy: true };

    /// <summary>
    /// Handles both show and hide messages. The request is counted before anything else, so the
    /// visibility rule fails until it settles: a hide settles at the end of this method, a show in
    /// the finally block of EnableIndicator.
    /// </summary>
    public virtual void OnIndicatorObjectChanged(SmartDictionary arguments)
    {
        updateIndicatorRequests++;
        SetPointerActive(false);
        ClearTrackedButtonReferences();
        trackedActionModel = null;
        trackedTag = null;
        if (activeTarget?.model is { } targetModel) UpdateTargetTrackedTags(targetModel);
        var enabled = arguments.GetValue(PARAM_INDICATOR_ENABLED, false);
        // A missing model, or an argument of another type, becomes null; EnableIndicator then logs
        // it and still settles the request.
        if (enabled) StartRoutine(EnableIndicator(arguments.TryGetValue(PARAM_ACTION_MODEL, out var model) ? model as GuidanceActionModel : null, arguments.GetValue(PARAM_SKIP_DELAY, false)));
        else updateIndicatorRequests--;
        if (verboseLogging) VerboseLog($"Indicator changed, enabled: {enabled}");
    }

    public IEnumerator EnableIndicator(GuidanceActionModel? actionModel, bool skipDelay)
    {
        try
        {
            if (actionModel is null)
            {
                Log.Info("[GuidanceSystem] No action model was given to enable indicator.");
                yield break;
            }
            while (!hasSystemLoaded) yield return null;
            // The start delay runs in real time, while the search for the tag further down adds up
            // frame time.
            if (!skipDelay && actionModel.delayStartTime > 0f) yield return new WaitForSecondsRealtime(actionModel.delayStartTime);
            // The waits above can outlast the action, so the model is compared with the primary
            // action again before the pointer is touched.
            if (!IsPrimaryActionModel(actionModel))
            {
                if (verboseLogging) VerboseLog("The action model passed does not match the primary action of the current target.");
                yield break;
            }
            if (!EnsurePointer()) yield break;
            var waited = 0f;
            GameObjectTag? tag;
            while ((tag = GameObjectTag.GetObjectByTag(actionModel.tagHash, actionModel.gameObjectTagIndex)) is not { IsAlive: true })
            {
                // The action finished or gave way while its object was awaited (a claimed goal's luggage leaves
                // with it): the request is stale, not a failure, and a newer request owns the pointer.
                if (!IsPrimaryActionModel(actionModel))
                {
                    if (verboseLogging) VerboseLog("The action model passed does not match the primary action of the current target.");
                    yield break;
                }
                waited += Time.DeltaTime;
                // The limit itself still waits: with frames of 0.5 s the tenth pass reaches 5.0
                // and goes on, the eleventh reaches 5.5 and gives up, which leads to the warning
                // below.
                if (waited > TAG_SEARCH_SECONDS) break;
                yield return null;
            }
            if (tag is { IsAlive: true })
            {
                // The request still counts here, so the visibility test at the end of this call
                // fails and the pointer is placed while hidden.
                UpdateIndicatorTransform(tag, actionModel);
                if (actionModel.isVisibleOnButtonInteractable || actionModel.resetDelayOnButtonClick)
                {
                    trackedInteractableButton = tag.GetComponent<Button>();
                    if (trackedInteractableButton is null)
                        Log.Warning("[GuidanceSystem] " + actionModel.name + ": Action has button configuration, but no Button component was found for tag [" + actionModel.indicatingToGameObjectTag + "]");
                }
                if (trackedInteractableButton is { } button && actionModel.resetDelayOnButtonClick)
                {
                    var clickedAction = actionModel.name;
                    onTrackedButtonClick = () => OnTrackedButtonClick(clickedAction);
                    button.OnClick.AddListener(onTrackedButtonClick);
                }
                if (actionModel.constantlyCheckForNewTagQueryMatch || actionModel.constantlyRefreshPositionWhenRunning)
                {
                    trackedActionModel = actionModel;
                    trackedTag = tag;
                }
            }
            else
            {
                Log.Warning($"[GuidanceSystem] {actionModel.name}: Could not find object with GameObjectTag [{actionModel.indicatingToGameObjectTag}] at index [{actionModel.gameObjectTagIndex}]");
            }
        }
        finally
        {
            // Runs on the early exits too. A path that missed it would leave the count above zero
            // and the pointer hidden for good.
            updateIndicatorRequests--;
        }
        // Reached when the tag was found or the search timed out; a yield break ends the routine
        // after the finally block, and the next UpdatePointer decides instead. It must follow the
        // decrement, or this request would block itself.
        SetPointerActive(ShouldIndicatorBeVisible());
    }

    // The pointer is made once, under the system's object, from the template the scene names.
    private bool EnsurePointer()
    {
        if (pointerObject is { IsAlive: true }) return true;
        if (string.IsNullOrEmpty(pointerTemplate) || EngineObject.Instantiate(pointerTemplate, SceneObject) is not { } made)
        {
            Log.Error($"[GuidanceSystem] Could not make the pointer from the template \"{pointerTemplate}\"");
            return false;
        }
        pointerObject = made;
        // Remembered before any placement, because UpdateIndicatorTransform overwrites the local
        // rotation and works each new one out from this value.
        pointerInitialRotation = made.Transform.LocalRotation;
        made.SetActive(false);
        return true;
    }

    public void UpdateIndicatorTransform(GameObjectTag? tag, GuidanceActionModel? actionModel)
    {
        if (tag is not { IsAlive: true } || actionModel is null || pointerObject is not { IsAlive: true } pointer) return;
        // The pointer goes under the tagged object first, so that anchor and offset are measured
        // against that object. The later moves to an ancestor or the canvas keep the world
        // position reached here.
        pointer.SetParent(tag.SceneObject, keepWorldPosition: false);
        if (pointer.Transform is RectTransform rect)
        {
            var size = rect.Rect.Size;
            var position = GuidanceUtility.GetOffsetForIndicator(actionModel.indicatorAnchorPosition, size, actionModel.indicatorOffset);
            GuidanceUtility.SetAnchor(rect, actionModel.indicatorAnchorPosition, position.X, position.Y);
        }
        var canvas = tag.GetComponentInParent<Canvas>(includeInactive: true);
        // Levels count from the pointer, which already sits under the tagged object: 1 ends at the
        // tagged object itself, 2 at its parent. The climb stops early at the canvas object or at
        // the root, and a level above zero takes precedence over attachToMainCanvas.
        if (actionModel.ancestorLevelToReparent > 0)
        {
            var reached = pointer;
            for (var level = 0; level < actionModel.ancestorLevelToReparent && reached.Parent is { } parent; level++)
            {
                reached = parent;
                if (canvas is not null && ReferenceEquals(reached, canvas.SceneObject)) break;
            }
            if (!ReferenceEquals(reached, pointer)) pointer.SetParent(reached, keepWorldPosition: true);
        }
        else if (actionModel.attachToMainCanvas && canvas is not null)
        {
            pointer.SetParent(canvas.SceneObject, keepWorldPosition: true);
        }
        // Set after the last change of parent, so that rotation and scale are relative to the
        // final parent.
        pointer.Transform.LocalRotation = GuidanceUtility.GetRotationZVectorForIndicator(actionModel.indicatorAnchorPosition, pointerInitialRotation);
        pointer.Transform.LocalScale = System.Numerics.Vector3.One;
        SetPointerActive(ShouldIndicatorBeVisible());
    }

    /// <summary>
    /// Answers false at the first test that fails and changes nothing itself. UpdatePointer asks
    /// every frame, so a changed condition takes effect without a new message.
    /// </summary>
    public bool ShouldIndicatorBeVisible()
    {
        if (pointerObject is not { IsAlive: true } || activeTarget?.primaryAction is not { model: { } model } primary) return false;
        if (model.isVisibleOnButtonInteractable && trackedInteractableButton is { IsAlive: true } tracked && !tracked.IsInteractable()) return false;
        if (isUpdatingIndicator || primary.state != GuidanceActionState.running) return false;
        if (IsBlockedByStoryboard() || isWaitingAferDelayReset) return false;
        if (!primary.CanRun()) return false;
        return trackedInteractableButton is { IsAlive: true } button && button.SceneObject.ActiveInHierarchy;
    }

    /// <summary>A running UI clip of the storyboard holds the screen unless its entity's arguments allow guidance.</summary>
    public static bool IsBlockedByStoryboard()
    {
        if (StoryboardSystem.instance is not { IsAlive: true, activeSequence: { } sequence }) return false;
        if (sequence.primaryClip is not UIClipController { state: StoryboardClipState.running } clip) return false;
        // An entity without arguments, or without this flag, counts as not allowing guidance.
        return clip.entityController?.arguments is not { } arguments || !arguments.GetValue(ARG_ALLOW_GUIDANCE_INDICATORS, false);
    }

    private void UpdatePointer()
    {
        if (pointerObject is { IsAlive: true } pointer)
        {
            var visible = ShouldIndicatorBeVisible();
            if (pointer.ActiveSelf != visible) pointer.SetActive(visible);
            // The last sibling has index ChildCount - 1, so among 4 children the pointer belongs
            // at 3; at any other index the action is asked to refresh its indicator.
            if (visible && activeTarget?.primaryAction is { model.isAlwaysLastSibling: true, state: GuidanceActionState.running } primary && !isUpdatingIndicator
                && pointer.Parent is { } parent && pointer.SiblingIndex != parent.ChildCount - 1)
                primary.RefreshActiveIndicator(true);
        }
        if (trackedActionModel is { constantlyCheckForNewTagQueryMatch: true } rematch && trackedTag is not null)
        {
            if (!IsPrimaryActionModel(rematch))
            {
                StopTracking();
            }
            else if (!isUpdatingIndicator && activeTarget!.primaryAction!.state == GuidanceActionState.running)
            {
                var now = GameObjectTag.GetObjectByTag(rematch.tagHash, rematch.gameObjectTagIndex);
                if (now is not { IsAlive: true })
                {
                    // Tracking stays on while nothing matches, so a later match is still noticed.
                    SetPointerActive(false);
                }
                else if (!ReferenceEquals(now, trackedTag))
                {
                    // EnableIndicator will lower the count once, so it is raised here first;
                    // otherwise the count would drop to -1 and a later request would seem settled
                    // while it still runs.
                    updateIndicatorRequests++;
                    SetPointerActive(false);
                    // A plain change of object moves the pointer without the start delay; if a
                    // click's delay was running, the new request waits the delay out again.
                    StartRoutine(EnableIndicator(rematch, !isWaitingAferDelayReset));
                }
            }
        }
        if (trackedTag is not null && trackedActionModel is { constantlyRefreshPositionWhenRunning: true } refresh && !isUpdatingIndicator && IsIndicatorRunning)
        {
            if (IsPrimaryActionModel(refresh)) UpdateIndicatorTransform(trackedTag, refresh);
            else StopTracking();
        }
    }

    /// <summary>
    /// The model is the active target's primary action itself. Action names repeat across targets (every
    /// goal's target has its "tap the luggage" action), so a name match would let one target's request place
    /// the pointer for another's.
    /// </summary>
    private bool IsPrimaryActionModel(GuidanceActionModel model) => ReferenceEquals(activeTarget?.primaryAction?.model, model);

    private void StopTracking()
    {
        trackedActionModel = null;
        trackedTag = null;
    }

    /// <summary>
    /// A further click during the delay stops the running wait and starts a full new one.
    /// </summary>
    public void OnTrackedButtonClick(string actionModelID)
    {
        StopRoutineInSlot(ref delayResetRoutine);
        delayResetRoutine = StartRoutine(ClickDelay(actionModelID));
    }

    private IEnumerator ClickDelay(string actionModelID)
    {
        // The listener carries the action's name; a click that arrives after the primary action
        // changed to one of another name does nothing.
        if (activeTarget?.primaryAction?.model is not { } model || model.name != actionModelID) yield break;
        while (isUpdatingIndicator) yield return null;
        if (pointerObject is not { IsAlive: true }) yield break;
        isWaitingAferDelayReset = true;
        SetPointerActive(false);
        yield return new WaitForSecondsRealtime(model.delayStartTime);
        isWaitingAferDelayReset = false;
        delayResetRoutine = null;
        SetPointerActive(ShouldIndicatorBeVisible());
    }

    /// <summary>
    /// Stopping the routine means it can't lower isWaitingAferDelayReset itself, so the flag is
    /// cleared here; left set, it would hide the next action's pointer.
    /// </summary>
    public void ClearTrackedButtonReferences()
    {
        if (trackedInteractableButton is { IsAlive: true } button && onTrackedButtonClick is not null) button.OnClick.RemoveListener(onTrackedButtonClick);
        onTrackedButtonClick = null;
        StopRoutineInSlot(ref delayResetRoutine);
        trackedInteractableButton = null;
        isWaitingAferDelayReset = false;
    }

    private void SetPointerActive(bool value)
    {
        if (pointerObject is { IsAlive: true } pointer && pointer.ActiveSelf != value) pointer.SetActive(value);
    }
}
