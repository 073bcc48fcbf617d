using System.Collections;
using System.Numerics;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The event's milestone bar at the top of a reward popup: a row of milestone entries, one reward each, on a
/// bar that fills (and slides, when its translation is set) to the milestone being celebrated, with that
/// milestone's title above. Entries the player has not reached are darkened.
/// </summary>
public class EventEndedMilestoneHeader : BaseBehaviour
{
    public Label? milestoneNameLabel;
    public RectTransform? milestoneBarTransform;
    public SceneObject? milestoneEntryContainer;
    public ProgressBar? milestoneBarFill;

    /// <summary>Horizontal distance the bar slides per milestone; 0 keeps a bar whose entries all fit in view.</summary>
    public float milestoneBarTranslation = 279.19f;

    public float animationDuration = 0.5f;
    public Func<SceneObject, int, EventEndedRewardMilestoneEntry>? milestoneEntryTemplate;

    public RankUpPopup? popup;

    /// <summary>Runs the bar's animation when no rank-up popup hosts the header (the event-ended reward popup).</summary>
    public BaseBehaviour? animationHost;
    public EventRewardsData? eventRewardsData;
    public readonly List<EventEndedRewardMilestoneEntry> milestoneEntries = [];
    public bool isAnimating { get; private set; }
    public Vector2 preferredAnchoredPosition { get; private set; }
    public float preferredFill { get; private set; }
    public int milestoneRewardsCount { get; private set; }

    /// <summary>The entries the bar highlights as reached now and reached before; none until set up.</summary>
    public EventEndedRewardMilestoneEntry? mainEntry { get; private set; }
    public EventEndedRewardMilestoneEntry? previousEntry { get; private set; }

    private Vector2? barRest;

    /// <summary>Where the bar sits at milestone 0; the slide is measured from there.</summary>
    private Vector2 BarRest => barRest ??= milestoneBarTransform?.AnchoredPosition ?? Vector2.Zero;

    private IReadOnlyList<MilestoneRewardModel> rows => eventRewardsData?.eventRewardsModel?.milestoneRewardModels ?? [];

    /// <summary>A window of four milestones around the rank reached; those past it are darkened.</summary>
    public void InitializeWithLimitedRewardsToShow(EventRewardsData record, RankUpPopup host)
    {
        eventRewardsData = record;
        var reached = Math.Min(record.rankReached, rows.Count - 1);
        var (start, end) = reached >= 3 ? (reached - 2, reached + 1) : (0, 3);
        Initialize(record, host, start, end, record.rankReached + 1);
    }

    /// <summary>Builds an entry for every milestone from <paramref name="startIndex"/> to <paramref name="endIndex"/> that the event has.</summary>
    public void Initialize(EventRewardsData record, RankUpPopup? host, int startIndex, int endIndex, int inactiveIndex)
    {
        popup = host;
        eventRewardsData = record;
        foreach (var entry in milestoneEntries) Destroy(entry.SceneObject);
        milestoneEntries.Clear();
        milestoneRewardsCount = 0;
        if (milestoneEntryContainer is null || milestoneEntryTemplate is null) return;
        for (var index = Math.Max(0, startIndex); index <= endIndex && index < rows.Count; index++)
        {
            var list = index < record.rewardsFromMilestones.Count ? record.rewardsFromMilestones[index] : rows[index]?.GetAwardables();
            if (list is not { Count: > 0 })
            {
                // Each milestone names at least one reward; one that names none is left out of the bar.
                Log.Error($"[EventEndedMilestoneHeader] The milestone {index} of the event {record.eventID} has no reward; it is skipped");
                continue;
            }
            var entry = milestoneEntryTemplate(milestoneEntryContainer, milestoneRewardsCount);
            entry.Initialize(index, list[0]);
            milestoneEntries.Add(entry);
            if (index >= inactiveIndex) entry.SetAsUnowned();
            milestoneRewardsCount++;
        }
    }

    /// <summary>Moves the bar, animated, to milestone <paramref name="index"/> (counted from 1) and shows its title.</summary>
    public void SetMilestoneIndex(int index)
    {
        index = Math.Clamp(index, 0, milestoneRewardsCount);
        preferredAnchoredPosition = BarRest + new Vector2(-(milestoneBarTranslation * (index - 1)), 0f);
        preferredFill = milestoneRewardsCount == 0 ? 0f : (float)index / milestoneRewardsCount;
        if (index >= 1 && rows.Count >= index && rows[index - 1]?.titleLoc is { } title)
            OwnedFacilityView.SetText(milestoneNameLabel, OwnedFacilityView.Localize(title));
        if (!isAnimating && ((BaseBehaviour?)popup ?? animationHost) is { } host) host.StartRoutine(AnimateBar());
    }

    /// <summary>Places the bar at milestone <paramref name="index"/> at once.</summary>
    public void SetMilestoneIndexWithoutAnimation(int index)
    {
        index = Math.Clamp(index, 0, milestoneRewardsCount);
        preferredAnchoredPosition = BarRest + new Vector2(-(milestoneBarTranslation * index), 0f);
        preferredFill = milestoneRewardsCount == 0 ? 0f : (float)index / milestoneRewardsCount;
        if (milestoneBarFill is not null) milestoneBarFill.Value = preferredFill;
        if (milestoneBarTransform is not null) milestoneBarTransform.AnchoredPosition = preferredAnchoredPosition;
    }

    public void SetupMainRewardEntryAnimation(float scaleValue, int index) => mainEntry = ScaleEntry(scaleValue, index);

    public void SetupPreviousRewardEntryAnimation(float scaleValue, int index) => previousEntry = ScaleEntry(scaleValue, index);

    private EventEndedRewardMilestoneEntry? ScaleEntry(float scale, int index)
    {
        if (index < 0 || index >= milestoneEntries.Count)
        {
            Log.Error($"[EventEndedMilestoneHeader] No milestone entry at {index} of {milestoneEntries.Count}; it is not highlighted");
            return null;
        }
        var entry = milestoneEntries[index];
        entry.SetRewardScale(scale);
        return entry;
    }

    private IEnumerator AnimateBar()
    {
        isAnimating = true;
        var startPosition = milestoneBarTransform?.AnchoredPosition ?? Vector2.Zero;
        var startFill = milestoneBarFill?.Value ?? 0f;
        var previousScale = previousEntry?.rewardScale ?? 1f;
        var elapsed = 0f;
        yield return null;
        while (elapsed < animationDuration)
        {
            yield return null;
            elapsed += Engine.Time.DeltaTime;
            var t = Math.Clamp(elapsed / animationDuration, 0f, 1f);
            if (milestoneBarTransform is not null) milestoneBarTransform.AnchoredPosition = startPosition + (preferredAnchoredPosition - startPosition) * t;
            if (milestoneBarFill is not null) milestoneBarFill.Value = startFill + (preferredFill - startFill) * t;
            // The milestone left behind shrinks back while the one reached slams in.
            previousEntry?.SetRewardScale(previousScale + (1f - previousScale) * t);
            mainEntry?.SetRewardScale(1f + MathF.Sin(t * MathF.PI) * 0.4f);
            if (milestoneNameLabel is not null) milestoneNameLabel.SceneObject.RequireRectTransform().LocalScale = new Vector3(1f + MathF.Sin(t * MathF.PI) * 0.2f, 1f + MathF.Sin(t * MathF.PI) * 0.2f, 1f);
        }
        if (milestoneBarTransform is not null) milestoneBarTransform.AnchoredPosition = preferredAnchoredPosition;
        if (milestoneBarFill is not null) milestoneBarFill.Value = preferredFill;
        if (milestoneNameLabel is not null) milestoneNameLabel.SceneObject.RequireRectTransform().LocalScale = Vector3.One;
        mainEntry?.SetRewardScale(1f);
        if (popup is { isLastMilestone: false }) popup.ActivateCloseButtonAndDisclaimer();
        isAnimating = false;
        if (popup is null) yield break;
        yield return new WaitForSeconds(2f);
        popup.FinishedMilestones();
    }
}
