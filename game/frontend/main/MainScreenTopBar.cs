using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Orvia.Frontend;

/// <summary>
/// The main screen's top bar: the rank and its progress, one pip per goal the rank needs, and the goal
/// conveyor on which each foreground goal rides in from the left as a piece of luggage and settles in its
/// slot (slot 0 rightmost). The belt scrolls while luggage moves; while the rank-up popup is up no new
/// luggage enters, and once it closes every goal enters again.
/// </summary>
public class MainScreenTopBar : BehaviourSingleton<MainScreenTopBar>, IMessageObserver
{
    public const string MESSAGE_GOALS_ANIMATING_CHANGED = "goals:AnimationStateChanged";
    public const string PARAM_IS_ANIMATING = "isAnimating";
    public const float GOAL_SPEED_SMOOTH_FACTOR = 0.1f;

    public const string MESSAGE_LEADERBOARD_POINTS_UPDATED = "leaderboardPointsUpdated";
    public const string PARAM_LEADERBOARD_POSITION = "leaderboardPosition", PARAM_LEADERBOARD_TOTAL_MEMBERS = "leaderboardTotalMembers";

    /// <summary>The view name that covers the main screen while a pop-in reward is on offer.</summary>
    public const string VIEW_PIR = "PIR";

    /// <summary>Share of a stripe's spacing the belt runs each frame while a pop-in reward is on offer.</summary>
    public const float PIR_BELT_PACE = 0.027f;

    public Label? rankLabel, rankProgressLabel, leaderboardLabel;
    public SceneObject? pipContainer, goalContainer, goalBarRoot, leaderboardBarRoot;
    public List<RectTransform> goalViewSlots = [];
    public Func<SceneObject, GoalView>? goalViewTemplate;
    public List<RectTransform> beltStripes = [];
    public float beltStripeSpacing = 40f;

    public readonly List<GoalView> goalViews = [];
    public bool isAnimating, isPIRAnimationActive;
    private readonly List<Engine.UI.Image> pips = [];
    private readonly ShortNumberReplacer numbers = new();
    private bool pausedForRankUp, rebuildAtEndOfFrame;
    private float beltOffset;
    private readonly Dictionary<GoalView, float> velocities = [];

    public float slotSpacing => goalViewSlots.Count >= 2 ? goalViewSlots[0].AnchoredPosition.X - goalViewSlots[1].AnchoredPosition.X : 160f;

    protected override void OnStart()
    {
        base.OnStart();
        Messenger.RegisterObserver(AirportController.MESSAGE_GOAL_STARTED, this, Refresh);
        Messenger.RegisterObserver(GoalController.MESSAGE_GOAL_CLAIMED, this, Refresh);
        Messenger.RegisterObserver(GoalController.MESSAGE_GOAL_COMPLETED, this, RefreshRank);
        Messenger.RegisterObserver(AirportController.MESSAGE_AIRPORT_RANK_INCREASED, this, RefreshRank);
        Messenger.RegisterObserver(UISystem.MESSAGE_ENTITY_SPAWNED, this, OnEntityChanged);
        Messenger.RegisterObserver(UISystem.MESSAGE_ENTITY_DESPAWNED, this, OnEntityChanged);
        Messenger.RegisterObserver(PIRPrompt.MESSAGE_PIR_READY, this, () => SetPIRAnimation(true));
        Messenger.RegisterObserver(PIRPrompt.MESSAGE_PIR_HIDE, this, () => SetPIRAnimation(false));
        Messenger.RegisterObserver(MESSAGE_LEADERBOARD_POINTS_UPDATED, this, OnLeaderboardPointsUpdated);
        Refresh();
    }

    private void OnEntityChanged(SmartDictionary parameters)
    {
        var rankUpUp = UISystem.instance?.GetEntityByID(UIConstants.popup_rank_up) is not null;
        if (pausedForRankUp && !rankUpUp)
        {
            pausedForRankUp = false;
            RebuildAll();
        }
        else if (rankUpUp) pausedForRankUp = true;
    }

    /// <summary>Every goal leaves the belt and enters again, as after a rank-up.</summary>
    public void RebuildAll()
    {
        foreach (var view in goalViews) EngineObject.Destroy(view.SceneObject);
        goalViews.Clear();
        velocities.Clear();
        Refresh();
    }

    public void Refresh()
    {
        RefreshRank();
        RefreshLeaderboard();
        if (pausedForRankUp || isPIRAnimationActive || goalContainer is null || goalViewTemplate is null) return;
        var airport = GameState.current.currentAirport;
        var goals = airport?.foregroundGoals.ToList() ?? [];
        goalViews.RemoveAll(v => !v.IsAlive || (v.controller is { } c && !goals.Contains(c) && !v.IsAnimatingOut));
        var waiting = 0;
        foreach (var goal in goals)
        {
            if (goalViews.Any(v => v.controller == goal)) continue;
            if (goalViews.Count >= goalViewSlots.Count) break;
            var view = goalViewTemplate(goalContainer);
            view.Initialize(goal);
            view.onDestroy += OnGoalViewDestroyed;
            // A new goal waits off the belt's left end, behind any other newcomer.
            var rect = view.SceneObject.RequireRectTransform();
            var leftmost = goalViewSlots[^1].AnchoredPosition.X;
            rect.AnchoredPosition = new Vector2(leftmost - slotSpacing * (2 + waiting++), goalViewSlots[^1].AnchoredPosition.Y);
            goalViews.Add(view);
        }
    }

    private void OnGoalViewDestroyed(GoalView view)
    {
        goalViews.Remove(view);
        velocities.Remove(view);
        rebuildAtEndOfFrame = true;
    }

    public void RefreshRank()
    {
        var airport = GameState.current.currentAirport;
        if (airport is null) return;
        var required = airport.rankModel?.minimumNonStoryGoals ?? 0;
        numbers["rank"] = airport.rank + 1;
        numbers["completed"] = Math.Min(airport.goalsCompleted, required);
        numbers["required"] = required;
        OwnedFacilityView.SetText(rankLabel, OwnedFacilityView.Localize("player_rank", numbers));
        OwnedFacilityView.SetText(rankProgressLabel, OwnedFacilityView.Localize("player_rank_progress", numbers));
        BuildPips(required, airport.goalsCompleted);
    }

    private void BuildPips(int required, int completed)
    {
        if (pipContainer is null) return;
        var width = pipContainer.RequireRectTransform().SizeDelta.X;
        if (pips.Count != required)
        {
            foreach (var pip in pips) EngineObject.Destroy(pip.SceneObject);
            pips.Clear();
            var gap = 4f;
            var w = required == 0 ? 0 : (width - gap * (required - 1)) / required;
            for (var i = 0; i < required; i++)
            {
                var pip = ScreenLayout.Panel(UIObject.Create($"Pip {i + 1}", pipContainer), MainScreenPalette.PipOff, 5f);
                var rect = pip.SceneObject.RequireRectTransform();
                rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 0.5f);
                rect.SizeDelta = new Vector2(w, 12f);
                rect.AnchoredPosition = new Vector2(i * (w + gap), 0f);
                pips.Add(pip);
            }
        }
        for (var i = 0; i < pips.Count; i++) pips[i].Color = i < completed ? MainScreenPalette.PipOn : MainScreenPalette.PipOff;
    }

    protected override void OnLateUpdate()
    {
        if (rebuildAtEndOfFrame)
        {
            rebuildAtEndOfFrame = false;
            Refresh();
        }
        var moving = false;
        var dt = Engine.Time.DeltaTime;
        for (var i = 0; i < goalViews.Count; i++)
        {
            var view = goalViews[i];
            if (!view.IsAlive || i >= goalViewSlots.Count) continue;
            var rect = view.SceneObject.RequireRectTransform();
            var target = goalViewSlots[i].AnchoredPosition;
            var wasWaiting = rect.AnchoredPosition.X < goalViewSlots[^1].AnchoredPosition.X - slotSpacing * 0.5f;
            velocities.TryGetValue(view, out var velocity);
            var x = SmoothDamp(rect.AnchoredPosition.X, target.X, ref velocity, GOAL_SPEED_SMOOTH_FACTOR * 2.5f, MaxSpeed, dt);
            velocities[view] = velocity;
            if (Math.Abs(x - target.X) < 0.5f) x = target.X;
            else moving = true;
            rect.AnchoredPosition = new Vector2(x, target.Y);
            if (wasWaiting && x >= goalViewSlots[^1].AnchoredPosition.X - slotSpacing * 0.5f) view.PlayNewGoalAnimation();
        }
        if (moving || isPIRAnimationActive)
        {
            // A pop-in reward on offer runs the belt at its own steady pace.
            beltOffset = (beltOffset + (isPIRAnimationActive ? PIR_BELT_PACE * beltStripeSpacing : dt * 120f)) % beltStripeSpacing;
            for (var i = 0; i < beltStripes.Count; i++)
                beltStripes[i].AnchoredPosition = beltStripes[i].AnchoredPosition with { X = i * beltStripeSpacing + beltOffset };
        }
        if (moving != isAnimating)
        {
            isAnimating = moving;
            Messenger.Dispatch(MESSAGE_GOALS_ANIMATING_CHANGED, new SmartDictionary { [PARAM_IS_ANIMATING] = moving });
        }
    }

    /// <summary>
    /// A pop-in reward is on offer (or no longer): the luggage plays its offer animation, no new luggage
    /// enters, and the view "PIR" covers the main screen on both monitors until the offer ends.
    /// </summary>
    public void SetPIRAnimation(bool enable)
    {
        if (isPIRAnimationActive == enable) return;
        isPIRAnimationActive = enable;
        foreach (var view in goalViews) view.SetPIRAnimation(enable);
        if (enable) OrviaDistractionMonitors.instance?.AllAddView(VIEW_PIR);
        else
        {
            OrviaDistractionMonitors.instance?.AllRemoveView(VIEW_PIR);
            Refresh();
        }
    }

    /// <summary>In an event airport at its last rank with the rank's goals done, the leaderboard replaces the goal bar.</summary>
    public static bool ShouldShowLeaderboardRoot(AirportController? airport) =>
        airport is { model: { } model }
        && airport.goalsCompleted >= (airport.rankModel?.minimumNonStoryGoals ?? 0)
        && GameState.current.eventForCurrentAirport is not null
        && airport.rank >= (model.ranks?.Count ?? 0) - 1;

    private int? leaderboardPosition, leaderboardTotal;

    private void OnLeaderboardPointsUpdated(SmartDictionary parameters)
    {
        leaderboardPosition = parameters.GetValue(PARAM_LEADERBOARD_POSITION, 0);
        leaderboardTotal = parameters.GetValue(PARAM_LEADERBOARD_TOTAL_MEMBERS, 0);
        RefreshLeaderboard();
    }

    /// <summary>Shows the leaderboard bar or the goal bar, and the player's place once the event reports it.</summary>
    public void RefreshLeaderboard()
    {
        var show = ShouldShowLeaderboardRoot(GameState.current.currentAirport);
        if (goalBarRoot is not null && goalBarRoot.ActiveSelf == show) goalBarRoot.SetActive(!show);
        if (leaderboardBarRoot is not null && leaderboardBarRoot.ActiveSelf != show) leaderboardBarRoot.SetActive(show);
        if (!show || leaderboardLabel is null) return;
        var (position, total) = (leaderboardPosition, leaderboardTotal);
        if (position is null && GameState.current.eventForCurrentAirport?.EventID is { } id
            && GameState.current.inProgressEventRewardsDatas.GetValueOrDefault(id) is { doesKnowLeaderboardPosition: true } record)
            (position, total) = (record.lastKnownLeaderboardPosition, record.lastKnownLeaderboardSize);
        var numbers = new NumberReplacer { ["position"] = position ?? 0, ["total"] = total ?? 0 };
        OwnedFacilityView.SetText(leaderboardLabel, OwnedFacilityView.Localize(position is > 0 ? "leaderboard_bar/position" : "leaderboard_bar/unknown", numbers));
    }

    private static float MaxSpeed => Math.Min(3f * 540f, 6000f);

    /// <summary>A critically damped spring toward <paramref name="target"/> with a speed limit.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = Math.Clamp(current - target, -maxSpeed * smoothTime, maxSpeed * smoothTime);
        var goal = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = goal + (change + temp) * exp;
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = deltaTime > 0 ? (output - target) / deltaTime : 0f;
        }
        return output;
    }
}
