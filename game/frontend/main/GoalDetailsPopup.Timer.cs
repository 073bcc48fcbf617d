using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor;

namespace Orvia.Frontend;

/// <summary>The countdown to the goal's estimated completion and the toggle that asks for a notification then.</summary>
public partial class GoalDetailsPopup
{
    public const string MESSAGE_GOAL_NOTIFICATION_STATE_CHANGED = "goalNotificationStateChanged";

    /// <summary>A new estimate this close to the running countdown leaves it running.</summary>
    public const double EstimateDriftSeconds = 3;

    public Label? timerLabel;
    public SceneObject? timerRoot, notificationToggle, notificationOnMark;
    private readonly NumberReplacer timerNumbers = new();

    /// <summary>Seconds left; <see cref="double.MinValue"/> until a countdown has started.</summary>
    public double countDownSeconds { get; private set; } = double.MinValue;

    private bool countdownStarted => countDownSeconds > double.MinValue;

    public void CheckAndRefreshTimerLabels()
    {
        if (goalController?.model is not null && GoalUtility.EstimateTimeToCompleteGoal(goalController) is { } estimate)
        {
            CheckGoalCompleteEstimate(estimate.TotalSeconds);
            return;
        }

        OwnedFacilityView.SetText(timerLabel, "");
        timerRoot?.SetActive(false);
        notificationToggle?.SetActive(false);
    }

    public void CheckGoalCompleteEstimate(double estimateSeconds)
    {
        if (countdownStarted && Math.Abs(estimateSeconds - Math.Max(countDownSeconds, 0)) <= EstimateDriftSeconds) return;
        countDownSeconds = estimateSeconds;
        SetTimerLabel(countDownSeconds);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (countDownSeconds < 0) return;
        countDownSeconds -= Engine.Time.DeltaTime;
        SetTimerLabel(countDownSeconds);
    }

    private void SetTimerLabel(double seconds)
    {
        var goal = goalController;
        var complete = goal?.isComplete == true;
        timerRoot?.SetActive(!complete);
        notificationToggle?.SetActive(!complete && progressObj is { ActiveInHierarchy: true } && NotificationsAllowed());

        // Whole seconds shown round up, so a running countdown never reads 0.
        var time = TimeSpan.FromSeconds(Math.Ceiling(Math.Clamp(seconds, 0, TimeSpan.MaxValue.TotalSeconds - 1)));
        timerNumbers.AddDefaultTimeSpanKeys(time);
        if (goal is not null && seconds > 0) goal.estimatedTimeToComplete = time;
        var key = time.Days > 0 ? "goal_timer_dh" : time.Hours > 0 ? "goal_timer_hm" : time.Minutes > 0 ? "goal_timer_ms" : seconds > 0 ? "goal_timer_s" : null;
        if (key is null)
        {
            OwnedFacilityView.SetText(timerLabel, "");
            timerRoot?.SetActive(false);
            notificationToggle?.SetActive(false);
            return;
        }

        OwnedFacilityView.SetText(timerLabel, OwnedFacilityView.Localize(key, timerNumbers));
    }

    // The planner's own answer: the game's switch and the operating system's permission.
    private static bool NotificationsAllowed() => OrviaNotificationSystem.canScheduleNotifications;

    private void SetupNotificationToggle() => notificationOnMark?.SetActive(goalController?.isSubscribedToNotification == true);

    /// <summary>Flips the goal's notification; turned on, it gets a fresh estimate and this popup's text.</summary>
    public bool ToggleNotification()
    {
        if (goalController is not { } goal) return false;
        goal.isSubscribedToNotification = !goal.isSubscribedToNotification;
        if (goal.isSubscribedToNotification)
        {
            goal.RecalculateCompletionDate();
            goal.SetNotificationDescription(replacements, numbers);
        }

        notificationOnMark?.SetActive(goal.isSubscribedToNotification);
        Messenger.Dispatch(MESSAGE_GOAL_NOTIFICATION_STATE_CHANGED, new SmartDictionary { [PARAM_GOAL_CONTROLLER] = goal });
        return goal.isSubscribedToNotification;
    }
}
