using System.Collections;
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;
using Orvia.DynamicNumbers;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Orvia.Frontend;

/// <summary>
/// The main screen's top bar: the rank and its progress, one pip per goal the rank needs, and the goal
/// conveyor on which each foreground goal rides in from the left as a piece of luggage and settles in its
/// slot (slot 0 rightmost). Moves are queued step routines: a move waits for its luggage to be ready, for
/// the main screen to be the current view, for a rank-up to end and for the running move of its slot to
/// finish. The belt scrolls while luggage moves.
/// </summary>
public class MainScreenTopBar : BehaviourSingleton<MainScreenTopBar>, IMessageObserver, IGoalConveyor
{
    public const string MESSAGE_GOALS_ANIMATING_CHANGED = NumberMessages.GOALS_ANIMATION_STATE_CHANGED;
    public const float GOAL_SPEED_SMOOTH_FACTOR = 0.1f;

    public const string MESSAGE_LEADERBOARD_POINTS_UPDATED = "leaderboardPointsUpdated";
    public const string PARAM_LEADERBOARD_POSITION = "leaderboardPosition", PARAM_LEADERBOARD_TOTAL_MEMBERS = "leaderboardTotalMembers";

    /// <summary>The view name that covers the main screen while a pop-in reward is on offer.</summary>
    public const string VIEW_PIR = "PIR";

    /// <summary>Texture offset the belt runs each frame while a pop-in reward is on offer, in stripe spacings.</summary>
    public const float PIR_BELT_PACE = 0.027f;

    /// <summary>Animation states: luggage moving, waiting to move (or paused), the pop-in reward pace, still.</summary>
    public const int STATE_MOVING = 1, STATE_WAITING = -1, STATE_PIR = 2, STATE_IDLE = 0;

    public Label? rankLabel, rankProgressLabel, leaderboardLabel;
    public SceneObject? goalContainer, goalBarRoot, leaderboardBarRoot, progressBarContainer;
    /// <summary>The leaderboard's progress strip: shown while the current airport has a joined event.</summary>
    public SceneObject? leaderboardStrip;
    public List<RectTransform> goalViewSlots = [];
    public Func<SceneObject, GoalView>? goalViewTemplate;
    public Func<SceneObject, SceneObject>? progressBarFill, progressBarDivider;

    /// <summary>The belt's stripes stand for its texture: the texture offset (in stripe spacings) slides them.</summary>
    public List<RectTransform> beltStripes = [];
    public float beltStripeSpacing = 40f;

    public readonly List<SceneObject> pips = [], pipSeperator = [];
    public readonly List<GoalController> foregroundGoals = [];
    public readonly List<GoalView> goalViews = [];
    public readonly List<int> animatingGoalIndexes = [];

    /// <summary>Speed limit of a moving goal, in canvas units per second.</summary>
    public float maxSpeed = 400f;
    public float maxVelocityForFrame;
    public int numGoalsQueued, updateRequests, lastAnimationStateRecorded = -1;
    public bool isAnimationPaused, isPIRAnimationActive;

    /// <summary>The belt texture's x offset, in stripe spacings.</summary>
    public float beltTextureOffset { get; private set; }


    /// <summary>Luggage is moving on the belt (the conveyor is not still).</summary>
    public bool isAnimating => GetAnimatingState() == STATE_MOVING;

    protected override void OnCreate()
    {
        base.OnCreate();
        // The "GoalsAnimating" number reads the conveyor through the registry while this bar lives.
        ServiceProvider.DefaultProvider.SetService<IGoalConveyor>(this);
    }

    protected override void OnStart()
    {
        base.OnStart();
        maxSpeed = GetMaxSpeedForScreenSize();
        RefreshGoals();
        Messenger.RegisterObserver(AirportController.MESSAGE_GOAL_STARTED, this, RefreshGoals);
        Messenger.RegisterObserver(GoalView.MESSAGE_GOAL_VIEW_ANIMATED_OUT, this, () => StartRoutine(OnGoalAnimatedOut()));
        Messenger.RegisterObserver(UISystem.MESSAGE_ENTITY_DESPAWNED, this, OnRankUp);
        Messenger.RegisterObserver(AirportController.MESSAGE_CORE_RANK_UP, this, () => isAnimationPaused = true);
        Messenger.RegisterObserver(LockedContentSystem.MESSAGE_CONTENT_STATE_CHANGED, this, OnContentStateChanged);
        Messenger.RegisterObserver(PIRPrompt.MESSAGE_PIR_READY, this, () => SetPIRAnimation(true));
        Messenger.RegisterObserver(PIRPrompt.MESSAGE_PIR_HIDE, this, () => SetPIRAnimation(false));
        // A claim counts towards the rank even when it starts no new goal.
        Messenger.RegisterObserver(GoalController.MESSAGE_GOAL_CLAIMED, this, RefreshPips);
        Messenger.RegisterObserver(MESSAGE_LEADERBOARD_POINTS_UPDATED, this, OnLeaderboardPointsUpdated);
        // A language loaded (another, or the same one again) makes the leaderboard label's text again at its next refresh.
        Messenger.RegisterObserver(Localizer.MESSAGE_LANGUAGE_LOADED, this, () => shownLeaderboardText = null);
        SpawnPips();
    }

    protected override void OnDestroy()
    {
        if (ServiceProvider.DefaultProvider.TryGetService<IGoalConveyor>(out var conveyor) && ReferenceEquals(conveyor, this))
            ServiceProvider.DefaultProvider.RemoveService<IGoalConveyor>();
        base.OnDestroy();
    }

    private static AirportController? airport => GameState.current.currentAirport;

    /// <summary>The conveyor's animation state, tested in this order: moving, waiting, pop-in reward, idle.</summary>
    public int GetAnimatingState()
    {
        if (animatingGoalIndexes.Count > 0 && !isAnimationPaused) return STATE_MOVING;
        if (animatingGoalIndexes.Count > 0 || numGoalsQueued > 0) return STATE_WAITING;
        if (isPIRAnimationActive) return STATE_PIR;
        return STATE_IDLE;
    }

    /// <summary>Three screen widths per second, at most 6000.</summary>
    public static float GetMaxSpeedForScreenSize() =>
        Math.Min(3f * (Engine.Hosting.EngineRuntime.Current?.ScreenSize.X ?? 540f), 6000f);

    /// <summary>Brings the conveyor in line with the airport's foreground goals: new luggage queues off the belt's left end.</summary>
    public void RefreshGoals()
    {
        if (!IsAlive) return;
        var current = airport;
        RefreshLeaderboard();
        var count = current?.numberForegroundGoals ?? 0;
        SwitchSlots(count);
        RefreshGoalPositions(-1, updateRequests);
        var queuedBefore = numGoalsQueued;
        if (current is not null && goalContainer is not null && goalViewTemplate is not null && goalViewSlots.Count > 0)
        {
            foreach (var goal in current.foregroundGoals.ToList())
            {
                if (goal is null || goal.isClaimed || foregroundGoals.Contains(goal)) continue;
                if (goalViews.Count >= count || isPIRAnimationActive) continue;
                var view = goalViewTemplate(goalContainer);
                var last = goalViewSlots[^1].AnchoredPosition;
                view.SceneObject.RequireRectTransform().AnchoredPosition =
                    new Vector2(last.X - SpacingWithFallback(count) * Math.Max(numGoalsQueued + 1, 1), last.Y);
                view.Initialize(goal);
                view.onDestroy += OnGoalViewDestroyed;
                foregroundGoals.Add(goal);
                goalViews.Add(view);
                numGoalsQueued += 1;
                var index = goalViews.Count - 1;
                StartRoutine(WaitToMoveGoal(view, index, index, numGoalsQueued, updateRequests));
            }
        }
        RefreshPips();
        if (numGoalsQueued != queuedBefore || goalViews.Count > 0) updateRequests += 1;
    }

    private void OnContentStateChanged(SmartDictionary parameters)
    {
        if (parameters.GetValue(LockedContentSystem.PARAM_CONTENT_ID, string.Empty) != AirportController.CONTENT_LOCK_GOALS) return;
        airport?.RefreshGoals();
        RefreshGoals();
    }

    /// <summary>Slot i is active exactly when the rank shows more than i goals.</summary>
    private void SwitchSlots(int count)
    {
        for (var i = 0; i < goalViewSlots.Count; i++)
        {
            var slot = goalViewSlots[i].SceneObject;
            if (slot.ActiveSelf != i < count) slot.SetActive(i < count);
        }
    }

    /// <summary>The distance between two neighbouring slots; 0 when there are fewer than two.</summary>
    private float SlotSpacing() =>
        goalViewSlots.Count >= 2 ? Math.Abs(goalViewSlots[1].AnchoredPosition.X - goalViewSlots[0].AnchoredPosition.X) : 0f;

    /// <summary>The slot spacing, or where the slots coincide, the screen width shared among the rank's goals.</summary>
    public float SpacingWithFallback(int foregroundGoalCount)
    {
        var spacing = SlotSpacing();
        if (spacing != 0f) return spacing;
        var width = (int)(Engine.Hosting.EngineRuntime.Current?.ScreenSize.X ?? 540f);
        return foregroundGoalCount == 0 ? 0f : width / foregroundGoalCount;
    }

    /// <summary>Every view from <paramref name="indexToStartMovingGoals"/> on gets a new move towards its own slot.</summary>
    private void RefreshGoalPositions(int indexToStartMovingGoals, int framesToWait)
    {
        for (var i = 0; i < goalViews.Count; i++)
        {
            if (i < indexToStartMovingGoals || !SceneObject.ActiveInHierarchy) continue;
            StartRoutine(WaitToMoveGoal(goalViews[i], i, i, null, framesToWait));
        }
    }

    private IEnumerator WaitToMoveGoal(GoalView goalView, int lerpToGoalViewSlotIndex, int goalViewIndex, int? offscreenOffset, int framesToWait)
    {
        while (goalView.IsAlive && !goalView.IsGoalReadyToBePresented) yield return null;
        while (OrviaDistractionMonitors.instance?.primaryDistractionMonitor?.currentView is not { } view || view != UIConstants.screen_main) yield return null;
        while (isAnimationPaused) yield return null;
        for (var i = 0; i < framesToWait; i++) yield return null;
        yield return WaitForEndOfFrame.Instance;
        while (animatingGoalIndexes.Contains(goalViewIndex)) yield return null;
        StartRoutine(MoveGoal(lerpToGoalViewSlotIndex, goalViewIndex, offscreenOffset));
    }

    private IEnumerator MoveGoal(int lerpToGoalViewSlotIndex, int goalViewIndex, int? offscreenOffset)
    {
        animatingGoalIndexes.Add(goalViewIndex);
        try
        {
            if (goalViewIndex >= goalViews.Count || lerpToGoalViewSlotIndex >= goalViewSlots.Count) yield break;
            var view = goalViews[goalViewIndex];
            if (!view.IsAlive) yield break;
            var rect = view.SceneObject.RequireRectTransform();
            var slot = goalViewSlots[lerpToGoalViewSlotIndex];
            if (Vector2.DistanceSquared(rect.AnchoredPosition, slot.AnchoredPosition) < 1e-10f) yield break;

            var spacing = SlotSpacing();
            var last = goalViewSlots[^1].AnchoredPosition;
            if (offscreenOffset is { } offset) rect.AnchoredPosition = new Vector2(last.X - spacing * Math.Max(offset, 1), last.Y);
            var slotsOffset = spacing == 0f ? 0f : Math.Abs(slot.AnchoredPosition.X - rect.AnchoredPosition.X) / spacing;
            var velocity = Vector2.Zero;
            var startedOffscreen = ScreenX(view) < 0f;
            var playedNewGoal = false;

            while (Vector2.Distance(rect.AnchoredPosition, slot.AnchoredPosition) > 1f)
            {
                yield return null;
                // A rank-up slows running moves to a step every second frame.
                if (isAnimationPaused) yield return null;
                if (!view.IsAlive)
                {
                    if (startedOffscreen) numGoalsQueued -= 1;
                    yield break;
                }
                rect.AnchoredPosition = SmoothDamp(rect.AnchoredPosition, slot.AnchoredPosition, ref velocity,
                    GetRelativeSmoothTime(slotsOffset), maxSpeed, Engine.Time.DeltaTime);
                if (!playedNewGoal && ScreenX(view) is >= 0f and <= 1f)
                {
                    playedNewGoal = true;
                    view.PlayNewGoalAnimation();
                    if (startedOffscreen) numGoalsQueued -= 1;
                }
                maxVelocityForFrame = Math.Max(maxVelocityForFrame, velocity.X);
            }
            rect.AnchoredPosition = slot.AnchoredPosition;
            yield return null;
        }
        finally
        {
            animatingGoalIndexes.Remove(goalViewIndex);
        }
    }

    /// <summary>The view's horizontal place on screen: 0 at the left edge, 1 at the right.</summary>
    private static float ScreenX(GoalView view)
    {
        var width = Engine.Hosting.EngineRuntime.Current?.ScreenSize.X ?? 540f;
        var rect = view.SceneObject.RequireRectTransform();
        return width <= 0f ? 0f : rect.LocalToWorld.Translation.X / width;
    }

    /// <summary>A goal further away takes longer; a row of one or two goals settles faster.</summary>
    public float GetRelativeSmoothTime(float slotsOffset)
    {
        var time = slotsOffset * GOAL_SPEED_SMOOTH_FACTOR;
        return (airport?.numberForegroundGoals ?? 0) switch
        {
            2 => time * 0.85f,
            1 => time * 0.7f,
            _ => time,
        };
    }

    /// <summary>The goal views still left of the screen.</summary>
    public int GetNumGoalViewsQueued() => goalViews.Count(v => v.IsAlive && ScreenX(v) < 0f);

    protected override void OnLateUpdate()
    {
        if (isPIRAnimationActive) ScrollBelt(-PIR_BELT_PACE);
        else if (animatingGoalIndexes.Count > 0 && !isAnimationPaused)
        {
            ScrollBelt(maxSpeed > 0f ? -maxVelocityForFrame / maxSpeed : 0f);
            maxVelocityForFrame = 0f;
        }
        else if (maxVelocityForFrame != 0f)
        {
            // The belt has just stopped: keep its offset small.
            maxVelocityForFrame = 0f;
            beltTextureOffset %= 5f;
            updateRequests = 0;
        }

        var state = GetAnimatingState();
        if (state != lastAnimationStateRecorded)
        {
            lastAnimationStateRecorded = state;
            Messenger.Dispatch(MESSAGE_GOALS_ANIMATING_CHANGED);
            if (state < STATE_MOVING) updateRequests = 0;
        }
    }

    private void ScrollBelt(float delta)
    {
        beltTextureOffset += delta;
        // The stripes show the texture's offset; luggage travels right, so the belt's surface does too.
        var shift = -(beltTextureOffset % 1f) * beltStripeSpacing;
        for (var i = 0; i < beltStripes.Count; i++)
            beltStripes[i].AnchoredPosition = beltStripes[i].AnchoredPosition with { X = (i - 1) * beltStripeSpacing + shift };
    }

    private void OnGoalViewDestroyed(GoalView view)
    {
        if (view.controller is { } goal) foregroundGoals.Remove(goal);
        var index = goalViews.IndexOf(view);
        if (index < 0) return;
        goalViews.RemoveAt(index);
        // The views behind it move up one slot.
        if (IsAlive) RefreshGoalPositions(index, updateRequests);
    }

    private IEnumerator OnGoalAnimatedOut()
    {
        yield return WaitForEndOfFrame.Instance;
        StopAllRoutines();
        animatingGoalIndexes.Clear();
        numGoalsQueued = GetNumGoalViewsQueued();
        RefreshGoals();
    }

    /// <summary>The rank-up popup has closed: the pips are rebuilt and every goal enters again.</summary>
    private void OnRankUp(SmartDictionary parameters)
    {
        if (parameters.GetValue<UIEntityController?>(UISystem.PARAM_CONTROLLER, null) is not { } controller
            || controller.id != UIConstants.popup_rank_up) return;
        DestroyPips();
        SpawnPips();
        StopAllRoutines();
        isAnimationPaused = false;
        animatingGoalIndexes.Clear();
        ResetGoalPositionsOffscreen();
        RefreshGoals();
    }

    private void ResetGoalPositionsOffscreen()
    {
        numGoalsQueued = 0;
        SwitchSlots(airport?.numberForegroundGoals ?? 0);
        if (goalViewSlots.Count == 0) return;
        var spacing = SlotSpacing();
        var last = goalViewSlots[^1].AnchoredPosition;
        for (var i = 0; i < goalViews.Count; i++)
            if (goalViews[i].IsAlive) goalViews[i].SceneObject.RequireRectTransform().AnchoredPosition = new Vector2(last.X - spacing * (i + 1), last.Y);
    }

    private void DestroyPips()
    {
        foreach (var pip in pips) EngineObject.Destroy(pip);
        foreach (var divider in pipSeperator) EngineObject.Destroy(divider);
        pips.Clear();
        pipSeperator.Clear();
    }

    /// <summary>One pip per goal the rank asks for, each followed by a divider.</summary>
    private void SpawnPips()
    {
        if (progressBarContainer is null || progressBarFill is null || airport is not { } current) return;
        var required = current.rankModel?.minimumNonStoryGoals ?? 0;
        var count = GetRemainingGoalCountThisRank();
        for (var i = 0; i < count; i++)
        {
            pips.Add(progressBarFill(progressBarContainer));
            if (i < required && progressBarDivider is not null) pipSeperator.Add(progressBarDivider(progressBarContainer));
        }
        RefreshPips();
    }

    /// <summary>Lights a pip per completed goal and refreshes the rank labels.</summary>
    private void RefreshPips()
    {
        var completed = airport?.goalsCompleted ?? 0;
        for (var i = 0; i < pips.Count; i++)
            if (pips[i].GetComponent<CanvasGroup>() is { } group) group.Alpha = i < completed ? 1f : 0f;
        RefreshLabels();
    }

    /// <summary>
    /// The goals the rank's progress counts: the rank's minimum, except at the last rank when fewer goals
    /// are left than that, where it is the completed goals plus those still to do.
    /// </summary>
    public int GetRemainingGoalCountThisRank()
    {
        if (airport is not { model: { } model } current) return 0;
        var required = current.rankModel?.minimumNonStoryGoals ?? 0;
        if (current.rank < (model.ranks?.Count ?? 0) - 1) return required;
        var remaining = current.goals.Count(g => g is not null) + (model.goals?.Count ?? 0) - current.nextGoalIndex;
        return remaining < required ? remaining + current.goalsCompleted : required;
    }

    private void RefreshLabels()
    {
        if (airport is not { } current) return;
        var numbers = new ShortNumberReplacer
        {
            // Players count ranks from 1.
            ["airportRank"] = current.rank + 1,
            ["goalsCompleted"] = current.goalsCompleted,
            ["goalsRequired"] = GetRemainingGoalCountThisRank(),
        };
        if (rankLabel is not null) OwnedFacilityView.SetText(rankLabel, OwnedFacilityView.Localize("player_rank", numbers));
        if (rankProgressLabel is not null) OwnedFacilityView.SetText(rankProgressLabel, OwnedFacilityView.Localize("player_rank_progress", numbers));
    }

    /// <summary>
    /// A pop-in reward is on offer (or no longer): the luggage plays its offer animation, no new luggage
    /// enters, and the view "PIR" covers the main screen on both monitors until the offer ends.
    /// </summary>
    public void SetPIRAnimation(bool enable)
    {
        // A repeated announcement must not stack a second "PIR" that the one "pirHide" would leave behind.
        if (isPIRAnimationActive == enable) return;
        isPIRAnimationActive = enable;
        RefreshLeaderboardStrip();
        foreach (var view in goalViews) view.SetPIRAnimation(enable);
        if (enable) OrviaDistractionMonitors.instance?.AllAddView(VIEW_PIR);
        else
        {
            OrviaDistractionMonitors.instance?.AllRemoveView(VIEW_PIR);
            RefreshGoals();
        }
    }

    /// <summary>Opens the avatar picker as the settings screen would.</summary>
    public void SpawnAvatarPopup() =>
        UISystem.instance?.Spawn(UIConstants.tut_avatar_select, new SmartDictionary { ["isFromSettingScreen"] = true });

    /// <summary>In an event airport at its last rank with the rank's goals done, the leaderboard replaces the goal bar.</summary>
    public static bool ShouldShowLeaderboardRoot(AirportController? airport) =>
        airport is { model: { } model }
        && airport.goalsCompleted >= (airport.rankModel?.minimumNonStoryGoals ?? 0)
        && GameState.current.eventForCurrentAirport is not null
        && airport.rank >= (model.ranks?.Count ?? 0) - 1;

    private int? leaderboardPosition, leaderboardTotal;

    /// <summary>The best tier seen on this screen: a move into a better one slides in the notification.</summary>
    public readonly LeaderboardTierMark tierMark = new();

    private void OnLeaderboardPointsUpdated(SmartDictionary parameters)
    {
        leaderboardPosition = parameters.GetValue(PARAM_LEADERBOARD_POSITION, 0);
        leaderboardTotal = parameters.GetValue(PARAM_LEADERBOARD_TOTAL_MEMBERS, 0);
        AnnounceBetterTier(leaderboardPosition.Value, leaderboardTotal.Value);
        RefreshLeaderboard();
    }

    // Heard on every upload of the event airport, whether or not the leaderboard bar shows yet; an answer
    // without a place (0) says nothing about the tier.
    private void AnnounceBetterTier(int position, int total)
    {
        if (position <= 0 || GameState.current.eventForCurrentAirport is null) return;
        if (airport?.model?.eventRewards?.leaderboardRewardModels is not { Count: > 0 } tiers) return;
        var tier = Orvia.Backend.LeaderboardUtility.GetTierFromServerResponse(position, total, tiers);
        if (tierMark.Improves(tier, tiers.Count)) LeaderboardNotification.Show(tiers[tier], position == 1);
    }

    /// <summary>
    /// The event's progress strip beside the deal, on an event airport; a waiting pop-in gift takes that place
    /// until it is taken or gone.
    /// </summary>
    private void RefreshLeaderboardStrip()
    {
        var shown = GameState.current?.eventForCurrentAirport is not null && !isPIRAnimationActive;
        if (leaderboardStrip is not null && leaderboardStrip.ActiveSelf != shown) leaderboardStrip.SetActive(shown);
    }

    /// <summary>Shows the leaderboard bar or the goal bar, and the player's place once the event reports it.</summary>
    public void RefreshLeaderboard()
    {
        RefreshLeaderboardStrip();
        var show = ShouldShowLeaderboardRoot(airport);
        if (goalBarRoot is not null && goalBarRoot.ActiveSelf == show) goalBarRoot.SetActive(!show);
        if (leaderboardBarRoot is not null && leaderboardBarRoot.ActiveSelf != show) leaderboardBarRoot.SetActive(show);
        if (!show || leaderboardLabel is null) return;
        var (position, total) = (leaderboardPosition, leaderboardTotal);
        if (position is null && GameState.current.eventForCurrentAirport?.EventID is { } id
            && GameState.current.inProgressEventRewardsDatas.GetValueOrDefault(id) is { doesKnowLeaderboardPosition: true } record)
            (position, total) = (record.lastKnownLeaderboardPosition, record.lastKnownLeaderboardSize);
        var shown = (position ?? 0, total ?? 0);
        if (shownLeaderboardText == shown) return;
        shownLeaderboardText = shown;
        leaderboardNumbers["position"] = shown.Item1;
        leaderboardNumbers["total"] = shown.Item2;
        OwnedFacilityView.SetText(leaderboardLabel, OwnedFacilityView.Localize(position is > 0 ? "leaderboard_bar/position" : "leaderboard_bar/unknown", leaderboardNumbers));
    }

    // The place and size the leaderboard label shows: every upload refreshes the bar, and one that moves
    // neither makes no text.
    private (int Position, int Total)? shownLeaderboardText;
    private readonly NumberReplacer leaderboardNumbers = new();

    /// <summary>
    /// A critically damped spring toward <paramref name="target"/> with a speed limit; it never overshoots
    /// (the velocity is then 0).
    /// </summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var maxLength = maxSpeed * smoothTime;
        if (change.LengthSquared() > maxLength * maxLength) change = Vector2.Normalize(change) * maxLength;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (Vector2.Dot(target - current, output - target) > 0f)
        {
            output = target;
            velocity = Vector2.Zero;
        }
        return output;
    }
}
