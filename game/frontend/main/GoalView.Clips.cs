using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Orvia.Frontend;

/// <summary>
/// The luggage's animator, played in code: each named state runs for its length and its end calls the
/// hook the template would (the hides end in <see cref="OnGoalHidden"/> or <see cref="OnNoRewardGoalHidden"/>).
/// </summary>
public partial class GoalView
{
    public const string SETTING_SHOW_DEBUG_ELAPSED_TIME = "GoalView:showDebugElapsedTime";

    private const float EnterLength = 0.3f, HideLength = 0.45f, HiddenLength = 0.3f, ClickLength = 0.2f;

    /// <summary>Goal views show the play time spent on each goal; the developer menu switches it.</summary>
    public static bool showDebugElapsedTime
    {
        get => Engine.Device.DeviceSettings.Shared.GetInt(SETTING_SHOW_DEBUG_ELAPSED_TIME) != 0;
        set => Engine.Device.DeviceSettings.Shared.SetInt(SETTING_SHOW_DEBUG_ELAPSED_TIME, value ? 1 : 0);
    }

    /// <summary>The state the luggage's animator plays; none while it rests.</summary>
    public string? animatorState { get; private set; }

    private float stateTime, enterTime = -1f, pirTime = -1f, fillTime;

    /// <summary>The luggage is playing its pop-in reward offer animation.</summary>
    public bool isPIRAnimating => pirTime >= 0f;

    /// <summary>The luggage rolls onto the belt: a little hop as it enters the screen.</summary>
    public void PlayNewGoalAnimation() => enterTime = 0f;

    /// <summary>
    /// A pop-in reward is on offer: the luggage shimmies on the belt; when the offer ends it stops once the
    /// pop-in reward's popup has closed. Nothing changes while the luggage is leaving.
    /// </summary>
    public void SetPIRAnimation(bool enableAnimation)
    {
        if (IsAnimatingOut) return;
        if (enableAnimation)
        {
            animatorState = STATE_PIR_START;
            pirTime = 0f;
        }
        else StartRoutine(ExitPIR());
    }

    private IEnumerator ExitPIR()
    {
        while (UISystem.instance?.GetEntityByID(UIConstants.popup_pir) is not null) yield return null;
        animatorState = STATE_PIR_EXIT;
        pirTime = -1f;
        if (luggageRoot is not null) luggageRoot.RequireRectTransform().AnchoredPosition = Vector2.Zero;
        // The offer's exit clip ends on the luggage's resting look, then the goal's own progress shows again.
        SetToDefault();
        RefreshProgress();
    }

    private void Play(string state)
    {
        animatorState = state;
        stateTime = 0f;
        if (state == STATE_TOOLBOX_GOAL_HIDE) NoRewardGoalClaim();
    }

    protected override void OnUpdate()
    {
        var dt = Engine.Time.DeltaTime;
        UpdateEnter(dt);
        UpdatePIR(dt);
        UpdateFill(dt);
        UpdateDebugElapsedTime();
        if (animatorState is null) return;
        stateTime += dt;
        var rect = SceneObject.RequireRectTransform();
        switch (animatorState)
        {
            case STATE_GOAL_HIDE or STATE_TOOLBOX_GOAL_HIDE:
            {
                // The luggage lifts off the belt and shrinks away.
                var t = Math.Min(1f, stateTime / HideLength);
                var s = 1f - t * 0.8f;
                rect.LocalScale = new Vector3(s, s, 1f);
                if (t < 1f) return;
                var ended = animatorState;
                animatorState = null;
                if (ended == STATE_GOAL_HIDE) OnGoalHidden();
                else OnNoRewardGoalHidden();
                return;
            }
            case STATE_CURRENCY_REWARD_CLICKED:
            {
                // A squash as the coins burst out, then it waits for them to land.
                var t = Math.Min(1f, stateTime / ClickLength);
                var s = 1f - MathF.Sin(t * MathF.PI) * 0.12f;
                rect.LocalScale = new Vector3(1f / s, s, 1f);
                return;
            }
            case STATE_GOAL_HIDDEN:
            {
                var t = Math.Min(1f, stateTime / HiddenLength);
                var s = 1f - t;
                rect.LocalScale = new Vector3(s, s, 1f);
                if (t < 1f) return;
                animatorState = null;
                OnGoalHidden();
                return;
            }
        }
    }

    private void UpdateEnter(float dt)
    {
        var art = hasReward ? luggageRoot : toolboxRoot;
        if (enterTime < 0f || art is null) return;
        enterTime += dt;
        var k = Math.Min(1f, enterTime / EnterLength);
        art.RequireRectTransform().AnchoredPosition = new Vector2(0f, MathF.Sin(k * MathF.PI) * 10f);
        if (k >= 1f) enterTime = -1f;
    }

    private void UpdatePIR(float dt)
    {
        if (pirTime < 0f || enterTime >= 0f || luggageRoot is null) return;
        // The offer's shimmy: a quick side-to-side rock every second.
        pirTime += dt;
        var phase = pirTime % 1f;
        var rock = phase < 0.4f ? MathF.Sin(phase / 0.4f * MathF.PI * 3f) * 5f : 0f;
        luggageRoot.RequireRectTransform().AnchoredPosition = new Vector2(rock, 0f);
    }

    /// <summary>While the goal is ready its fill pulses brighter and back.</summary>
    private void UpdateFill(float dt)
    {
        if (!isFillAnimatorEnabled || progressFillImage is null) return;
        fillTime += dt;
        var glow = 0.5f + 0.5f * MathF.Sin(fillTime * MathF.Tau);
        var baseColour = ScreenLayout.Hex(COLOR_PROGRESS_FILL);
        progressFillImage.Color = Color.Lerp(baseColour, Color.White, glow * 0.35f);
    }

    private void UpdateDebugElapsedTime()
    {
        if (debugTimeElapsedLabel is null) return;
        if (!showDebugElapsedTime)
        {
            if (debugTimeElapsedLabel.Text.Length > 0) debugTimeElapsedLabel.Text = "";
            return;
        }
        if (!ContinuousTimeTracker.exists || controller is not { } goal) return;
        var elapsed = goal.isComplete
            ? goal.continuousTimeFinished - goal.continuousTimeStarted
            : ContinuousTimeTracker.instance!.inGameTime - goal.continuousTimeStarted;
        debugTimeElapsedLabel.Text = elapsed.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);
    }
}
