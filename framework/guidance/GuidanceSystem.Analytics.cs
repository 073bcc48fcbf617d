using System.Collections;
using System.Globalization;
using Engine;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Engine.UI.Events;
using Vantor.UI;

namespace Vantor.Guidance;

/// <summary>What the tap count keeps of a pointed-at object: whether it had its own hit area, and its button.</summary>
public readonly record struct GuidanceAnalyticTracker(bool tagHadCollider, Button? button);

// The tap count of the active target: taps on the objects its actions point at (on an interactable button
// or not) and taps elsewhere, reported as "uiInteraction" when the target ends. On the desktop the one
// pointer is the one touch, and a press is a touch that began.
public partial class GuidanceSystem
{
    public const string UI_TYPE_GUIDANCE = "guidance";

    public readonly Dictionary<GameObjectTag, GuidanceAnalyticTracker> analyticTrackers = [];

    public int relevantInteractableTapCount { get; set; }

    public int relevantNonInteractableTapCount { get; set; }

    public int irrelevantTapCount { get; set; }

    public void UpdateTargetTrackedTags(GuidanceTargetModel targetModel)
    {
        foreach (var action in targetModel.actions)
        {
            if (action is null) continue;
            var tag = action.indicatingToGameObjectTag ?? string.Empty;
            if (action.constantlyCheckForNewTagQueryMatch && tag.Contains('?') && tag.Contains('='))
                StartRoutine(TrackTargetTag(tag[..tag.IndexOf('?')], action.gameObjectTagIndex, true));
            else
                StartRoutine(TrackTargetTag(tag, action.gameObjectTagIndex, false));
        }
    }

    public IEnumerator TrackTargetTag(string tagString, int index, bool trackAllRelevant)
    {
        var found = new List<GameObjectTag>();
        var waited = 0f;
        HashedString tagID = tagString;
        while (true)
        {
            if (trackAllRelevant)
            {
                found.Clear();
                if (GameObjectTag.GetObjectsByTag(tagID) is { } all) found.AddRange(all);
            }
            else if (GameObjectTag.GetObjectByTag(tagID, index) is { } single)
            {
                found.Clear();
                found.Add(single);
            }
            if (found.Count > 0) break;
            waited += Time.DeltaTime;
            if (waited > TAG_SEARCH_SECONDS) yield break;
            yield return null;
        }
        foreach (var tag in found)
        {
            if (!tag.IsAlive || analyticTrackers.ContainsKey(tag)) continue;
            var hadCollider = LiveCollider(tag) is not null;
            if (!hadCollider)
            {
                if (tag.Transform is RectTransform)
                {
                    // A box of no size of its own takes the rectangle's, also once a layout sizes it later, and
                    // centres on it whatever its pivot, which is where the pivot offset would put it.
                    tag.SceneObject.AddComponent<BoxCollider2D>();
                }
                else if (verboseLogging)
                {
                    VerboseLog("Could not add analytic collider to (" + tagString + ")");
                }
            }
            analyticTrackers[tag] = new GuidanceAnalyticTracker(hadCollider, tag.GetComponent<Button>());
        }
    }

    public void ResetAnalyticState()
    {
        relevantInteractableTapCount = 0;
        relevantNonInteractableTapCount = 0;
        irrelevantTapCount = 0;
        foreach (var (tag, tracker) in analyticTrackers)
        {
            if (tracker.tagHadCollider || !tag.IsAlive) continue;
            if (LiveCollider(tag) is BoxCollider2D added) EngineObject.Destroy(added);
        }
        analyticTrackers.Clear();
    }

    public void TrackAnalytics()
    {
        if (activeTarget?.model is not { sendAnalytics: true }) return;
        // The desktop's pointer is its one touch; only a touch that began this frame is a tap.
        if (Input.TouchCount == 0 || !Input.PointerWentDown) return;
        CountTap(Input.PointerPosition);
    }

    /// <summary>Counts one tap at a screen point: at most one counter grows, an interactable hit winning.</summary>
    public void CountTap(System.Numerics.Vector2 screenPoint)
    {
        var hit = false;
        var interactable = false;
        foreach (var (tag, tracker) in analyticTrackers)
        {
            if (!tag.IsAlive || LiveCollider(tag) is not { } collider || !collider.OverlapPoint(screenPoint)) continue;
            hit = true;
            if (tracker.button is { IsAlive: true } button && button.IsInteractable())
            {
                interactable = true;
                break;
            }
        }
        if (interactable) relevantInteractableTapCount++;
        else if (hit) relevantNonInteractableTapCount++;
        else irrelevantTapCount++;
    }

    /// <summary>
    /// The object's hit area that is not on its way out: a reset's removal takes effect at the end of the
    /// frame, and a target taking over re-tracks the same objects within that frame.
    /// </summary>
    private static Collider2D? LiveCollider(GameObjectTag tag)
    {
        foreach (var collider in tag.GetComponents<Collider2D>())
        {
            if (collider.IsAlive && !collider.DestroyRequested) return collider;
        }
        return null;
    }

    private void ReportTaps(GuidanceTargetModel model)
    {
        var counts = string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}", relevantInteractableTapCount, relevantNonInteractableTapCount, irrelevantTapCount);
        var location = distractionMonitor is { IsAlive: true, currentView: { } view } ? view.originalString : string.Empty;
        Messenger.Dispatch(CommonMessages.MESSAGE_UI_INTERACTION, new SmartDictionary
        {
            [CommonMessages.PARAM_UI_ACTION] = counts,
            [CommonMessages.PARAM_UI_LOCATION] = location,
            [CommonMessages.PARAM_UI_NAME] = model.name,
            [CommonMessages.PARAM_UI_TYPE] = UI_TYPE_GUIDANCE,
        });
    }
}
