/*
 * Sets up a tutorial step in two stages. StartInitialize stores the arguments, moves the content,
 * starts the background fade and hides the indicator and interaction area. FinishInitialize must
 * come second, as it reads those arguments: it places the two over tagged objects, may showcase
 * the target, hands the background a stencil predicate and starts the closing timer.
 * OnBecomeHidden restores the showcased object, withdraws the predicate if it is still this view's
 * and fades the background out.
 */
using System.Collections;
using System.Numerics;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor.UI;

namespace Vantor.Storyboard;

/// <summary>
/// The common work of a tutorial step, driven by the arguments of the clip that opened its entity: dims the
/// screen through the shared background, points at a tagged object of the game's UI with an indicator,
/// lifts that object above the dimming (so the background cuts a hole for it), passes a tap on the overlay
/// to the object, and closes the entity after a while when asked.
/// </summary>
public class TutorialView : BaseBehaviour
{
    public const string ARG_CONTENT_POS_X = "contentPosX";
    public const string ARG_CONTENT_POS_Y = "contentPosY";
    public const string ARG_INTERACTION_AREA_TAG = "interactionAreaTag";
    public const string ARG_INTERACTION_AREA_INDEX = "interactionAreaIndex";
    public const string ARG_SHOWCASE_INTERACTION_PARENT = "shouldShowcaseInteractionParent";
    public const string ARG_PASS_CLICKS = "passClicksToInteractionParent";
    public const string ARG_INDICATOR_PARENT_TAG = "indicatorParentTag";
    public const string ARG_INDICATOR_PARENT_INDEX = "indicatorParentIndex";
    public const string ARG_INDICATOR_ANCHOR_X = "indicatorAnchorX";
    public const string ARG_INDICATOR_ANCHOR_Y = "indicatorAnchorY";
    public const string ARG_INDICATOR_PIVOT_X = "indicatorPivotX";
    public const string ARG_INDICATOR_PIVOT_Y = "indicatorPivotY";
    public const string ARG_INDICATOR_POS_X = "indicatorPosX";
    public const string ARG_INDICATOR_POS_Y = "indicatorPosY";
    public const string ARG_INDICATOR_SCALE_X = "indicatorScaleX";
    public const string ARG_INDICATOR_SCALE_Y = "indicatorScaleY";
    public const string ARG_INDICATOR_ROTATION = "indicatorRotation";
    public const string ARG_HAS_BACKGROUND = "hasBackground";
    public const string ARG_BLOCKS_RAYCASTS = "blocksRaycasts";
    public const string ARG_STENCIL_SHOWCASED = "stencilShowcasedObjects";
    public const string ARG_DURATION = "duration";

    public RectTransform? interactionArea;
    public RectTransform? interactionIndicator;
    public ShowcaseLayer? showcaseLayer;
    public RectTransform? content;
    public TutorialBackground? background;
    /// <summary>
    /// Looked up as a tag in OnCreate. When it is empty, or no object with a TutorialBackground is
    /// found under it, the background already assigned stays in use.
    /// </summary>
    public string sharedBackgroundLayer = "tutorial_shared_background";
    public UIEntityView? entityView;
    public UIEntityView.BackAction dismissAction = UIEntityView.BackAction.hide;
    public bool hasSetDefaultIndicatorValues;
    public Vector2 defaultIndicatorAnchor, defaultIndicatorPivot;
    public SceneObject? defaultIndicatorParent;
    public Button? interactionButton;
    public PointerHandlerDecorator? pointerHandler;
    public SceneObject? showcasedObject;
    /// <summary>
    /// Made once in OnCreate and kept, because converting the method to a delegate again would give
    /// a new object and the reference check in OnBecomeHidden would fail.
    /// </summary>
    private Func<bool>? stencilPredicate;

    public SmartDictionary? arguments { get; private set; }

    public bool hasInteractionObject { get; private set; }

    public bool hasIndicatorObject { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        stencilPredicate = ShouldStencilShowcasedObjects;
        if (!string.IsNullOrEmpty(sharedBackgroundLayer)
            && GameObjectTag.GetObjectByTag(sharedBackgroundLayer, 0)?.GetComponent<TutorialBackground>() is { } shared)
            background = shared;
    }

    protected override void OnDestroy()
    {
        RestoreShowcasedObject();
        base.OnDestroy();
    }

    /// <summary>
    /// The defaults differ: holes are wanted unless stencilShowcasedObjects is false, but only if
    /// hasBackground is given as true. With neither argument the answer is false.
    /// </summary>
    public virtual bool ShouldStencilShowcasedObjects() =>
        arguments is not null && arguments.GetValue(ARG_STENCIL_SHOWCASED, true) && arguments.GetValue(ARG_HAS_BACKGROUND, false);

    public virtual void OnBecomeVisible()
    {
    }

    public virtual void OnBecomeHidden()
    {
        RestoreShowcasedObject();
        if (background is null) return;
        // Another view may have put its own predicate on the shared background since, and that one
        // must stay. If it is still ours, the rebuild after clearing it sends the stencils back to
        // the pool.
        if (ReferenceEquals(background.shouldStencilShowcasedObjects, stencilPredicate))
        {
            background.shouldStencilShowcasedObjects = null;
            background.SetupShowcasedObjectStencils();
        }
        if (background.canvasGroup is not null) background.canvasGroup.BlocksRaycasts = false;
        background.FadeOutBackground();
    }

    public virtual void StartInitialize(SmartDictionary arguments)
    {
        this.arguments = arguments;
        // Ends the closing timer of an earlier run, which would otherwise close the view in the
        // middle of the new step.
        StopAllRoutines();
        InitializeContent();
        InitializeBackground();
        interactionIndicator?.SceneObject.SetActive(false);
        interactionArea?.SceneObject.SetActive(false);
    }

    public virtual void FinishInitialize()
    {
        interactionArea?.SceneObject.SetActive(true);
        InitializeIndicator();
        InitializeInteractionArea();
        if (background is not null)
        {
            // The target was showcased before this predicate was in place, so the stencils have to
            // be rebuilt explicitly here.
            background.shouldStencilShowcasedObjects = stencilPredicate;
            background.SetupShowcasedObjectStencils();
        }
        // A missing, zero or negative duration starts no timer, so the view stays open until
        // something else closes it.
        var duration = Arguments.GetValue(ARG_DURATION, 0f);
        if (duration > 0f && IsActiveAndEnabled) StartRoutine(CloseAfter(duration));
    }

    private SmartDictionary Arguments => arguments ?? ShowcaseLayer.emptyArguments;

    private IEnumerator CloseAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        var view = entityView;
        switch (dismissAction)
        {
            case UIEntityView.BackAction.custom:
                // Custom dismissal goes to every UIEntityView on this object, not to the
                // entityView field. The other cases use that field and do nothing when it is null.
                foreach (var component in SceneObject.GetComponents<UIEntityView>()) component.OnCustomBackAction();
                break;
            case UIEntityView.BackAction.despawn:
                view?.Despawn(true);
                break;
            case UIEntityView.BackAction.despawnWithoutAnimation:
                view?.Despawn(false);
                break;
            default:
                view?.SetVisibility(false);
                break;
        }
    }

    /// <summary>The tap on the interaction area, passed on to the object it covers.</summary>
    public virtual void PassClickToInteractionParent()
    {
        // Both targets are null unless InitializeInteractionArea found the tagged object and
        // passClicksToInteractionParent was true; otherwise the tap goes nowhere. An object with
        // both components gets both calls, button first.
        interactionButton?.OnClick.Invoke();
        pointerHandler?.RaisePointerUp();
    }

    public virtual void RestoreShowcasedObject()
    {
        if (showcasedObject is null) return;
        // The layer is called only while both it and the object are alive, as either may be
        // destroyed before this view. The reference is dropped in both cases, so a second call
        // does nothing.
        if (showcaseLayer is { IsAlive: true } layer && showcasedObject.IsAlive) layer.RestoreObject(showcasedObject);
        showcasedObject = null;
    }

    public virtual void InitializeContent()
    {
        if (content is null) return;
        content.AnchoredPosition = new Vector2(Arguments.GetValue(ARG_CONTENT_POS_X, 0f), Arguments.GetValue(ARG_CONTENT_POS_Y, 0f));
    }

    public virtual void InitializeBackground()
    {
        if (background is null) return;
        if (Arguments.GetValue(ARG_HAS_BACKGROUND, false)) background.FadeInBackground();
        else background.FadeOutBackground();
        if (background.canvasGroup is not null) background.canvasGroup.BlocksRaycasts = Arguments.GetValue(ARG_BLOCKS_RAYCASTS, false);
    }

    public virtual void InitializeInteractionArea()
    {
        interactionButton = null;
        pointerHandler = null;
        hasInteractionObject = false;
        if (interactionArea is null) return;
        var tag = Arguments.GetValue<string?>(ARG_INTERACTION_AREA_TAG, null);
        var index = Arguments.GetValue(ARG_INTERACTION_AREA_INDEX, 0);
        if (!string.IsNullOrEmpty(tag))
        {
            if (GameObjectTag.GetObjectByTag(tag, index) is { } tagged)
            {
                hasInteractionObject = true;
                var target = tagged.SceneObject;
                var area = interactionArea.SceneObject;
                // The area is a child of the target only while it is stretched over it. Full
                // anchors and a zero size delta give it the target's rect, which is kept when it
                // goes back to its own parent.
                var home = area.Parent;
                area.SetParent(target, keepWorldPosition: false);
                interactionArea.AnchorMin = Vector2.Zero;
                interactionArea.AnchorMax = Vector2.One;
                interactionArea.SizeDelta = Vector2.Zero;
                interactionArea.AnchoredPosition = Vector2.Zero;
                interactionArea.LocalScale = Vector3.One;
                RectPlacement.SetParentKeepingWorldRect(interactionArea, home);
                // A target this view already showcases is left as it is. A different one replaces
                // it, and the old object is restored first because showcasedObject remembers just
                // one.
                if (Arguments.GetValue(ARG_SHOWCASE_INTERACTION_PARENT, false) && showcaseLayer is { IsAlive: true } layer && !ReferenceEquals(showcasedObject, target))
                {
                    RestoreShowcasedObject();
                    layer.ShowcaseObject(target);
                    showcasedObject = target;
                }
                if (Arguments.GetValue(ARG_PASS_CLICKS, false))
                {
                    interactionButton = target.GetComponent<Button>();
                    pointerHandler = target.GetComponent<PointerHandlerDecorator>();
                }
                return;
            }
            Log.Error($"[TutorialView] Could not find tagged object \"{tag}\" at index {index}");
        }
        // Reached without a tag or when the tagged object is not found. Equal anchors and a zero
        // size delta shrink the area to a point at the centre of its parent.
        interactionArea.AnchorMin = interactionArea.AnchorMax = new Vector2(0.5f, 0.5f);
        interactionArea.SizeDelta = Vector2.Zero;
        interactionArea.AnchoredPosition = Vector2.Zero;
        interactionArea.LocalScale = new Vector3(1f, 1f, 0f);
    }

    public virtual void InitializeIndicator()
    {
        hasIndicatorObject = false;
        if (interactionIndicator is null) return;
        // Recorded once, before the first move, because InitializeIndicatorTransform overwrites
        // the anchor and pivot; recording again later would turn one step's values into the next
        // step's defaults.
        if (!hasSetDefaultIndicatorValues) RecordIndicatorInitialValues();
        var tag = Arguments.GetValue<string?>(ARG_INDICATOR_PARENT_TAG, null);
        if (string.IsNullOrEmpty(tag))
        {
            interactionIndicator.SceneObject.SetActive(false);
            return;
        }
        var index = Arguments.GetValue(ARG_INDICATOR_PARENT_INDEX, 0);
        if (GameObjectTag.GetObjectByTag(tag, index) is { } tagged)
        {
            hasIndicatorObject = true;
            interactionIndicator.SceneObject.SetActive(true);
            interactionIndicator.SceneObject.SetParent(tagged.SceneObject, keepWorldPosition: false);
            InitializeIndicatorTransform();
            return;
        }
        interactionIndicator.SceneObject.SetActive(false);
        Log.Error($"[TutorialView] Could not find tagged object \"{tag}\" at index {index}");
    }

    public virtual void RecordIndicatorInitialValues()
    {
        if (interactionIndicator is null) return;
        defaultIndicatorAnchor = interactionIndicator.AnchorMin;
        defaultIndicatorPivot = interactionIndicator.Pivot;
        defaultIndicatorParent = interactionIndicator.SceneObject.Parent;
        hasSetDefaultIndicatorValues = true;
    }

    /// <summary>
    /// Expects the indicator to be a child of the tagged object already, so that its anchor and
    /// position are measured against that object: an anchor of (0.5, 0.5) means the target's
    /// centre. Missing anchor and pivot arguments fall back to the recorded defaults, a missing
    /// position to 0.
    /// </summary>
    public virtual void InitializeIndicatorTransform()
    {
        if (interactionIndicator is null) return;
        var anchor = new Vector2(Arguments.GetValue(ARG_INDICATOR_ANCHOR_X, defaultIndicatorAnchor.X), Arguments.GetValue(ARG_INDICATOR_ANCHOR_Y, defaultIndicatorAnchor.Y));
        interactionIndicator.AnchorMin = anchor;
        interactionIndicator.AnchorMax = anchor;
        interactionIndicator.Pivot = new Vector2(Arguments.GetValue(ARG_INDICATOR_PIVOT_X, defaultIndicatorPivot.X), Arguments.GetValue(ARG_INDICATOR_PIVOT_Y, defaultIndicatorPivot.Y));
        interactionIndicator.AnchoredPosition = new Vector2(Arguments.GetValue(ARG_INDICATOR_POS_X, 0f), Arguments.GetValue(ARG_INDICATOR_POS_Y, 0f));
        interactionIndicator.LocalScale = new Vector3(Arguments.GetValue(ARG_INDICATOR_SCALE_X, 0f), Arguments.GetValue(ARG_INDICATOR_SCALE_Y, 0f), 0f);
        interactionIndicator.LocalRotation = Arguments.GetValue(ARG_INDICATOR_ROTATION, 0f);
        // Must come last: the world position is kept, so the indicator stays at the target under
        // its own parent. Moved earlier, the values above would be measured against that parent
        // instead.
        interactionIndicator.SceneObject.SetParent(defaultIndicatorParent, keepWorldPosition: true);
    }
}
