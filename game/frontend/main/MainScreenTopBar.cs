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

    public Label? rankLabel, rankProgressLabel;
    public SceneObject? pipContainer, goalContainer;
    public List<RectTransform> goalViewSlots = [];
    public Func<SceneObject, GoalView>? goalViewTemplate;
    public List<RectTransform> beltStripes = [];
    public float beltStripeSpacing = 40f;

    public readonly List<GoalView> goalViews = [];
    public bool isAnimating;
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
        if (pausedForRankUp || goalContainer is null || goalViewTemplate is null) return;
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
        if (moving)
        {
            beltOffset = (beltOffset + dt * 120f) % beltStripeSpacing;
            for (var i = 0; i < beltStripes.Count; i++)
                beltStripes[i].AnchoredPosition = beltStripes[i].AnchoredPosition with { X = i * beltStripeSpacing + beltOffset };
        }
        if (moving != isAnimating)
        {
            isAnimating = moving;
            Messenger.Dispatch(MESSAGE_GOALS_ANIMATING_CHANGED, new SmartDictionary { [PARAM_IS_ANIMATING] = moving });
        }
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
