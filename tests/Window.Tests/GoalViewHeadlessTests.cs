/*
 * Drives the goal luggage in a booted headless game and checks what each view shows as money,
 * completion and claims change. Each test runs its body inside WithLuggage, which hands it the
 * host, the top bar and the airport; it then picks a view from topBar.goalViews and changes the
 * game's state. Some changes show at once, while others reach the view only after host.RunFrame,
 * so the frame calls between a change and its asserts are part of what is tested. Wallet, goal
 * models and service provider are reached through the running game, not through mocks, so a
 * changed service has to be put back.
 */
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Desktop.Boot;
using Orvia.Frontend;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Window.Tests;

/// <summary>
/// The goal luggage on the conveyor after the app's real boot, run headless: upgrade and unlock goals
/// against the wallet, the goal-completed banner, the toolbox's quiet claim, the luggage's art and tilt,
/// and the text tokens of a goal's description.
/// </summary>
[Collection(StartSceneCollection.Name)]
public class GoalViewHeadlessTests
{
    private const string CheckinLevelGoal = "checkin_level_10";

    private static void WithLuggage(Action<HeadlessHost, MainScreenTopBar, AirportController> test) => TopBarHeadlessTests.WithTopBar(test);

    /// <summary>
    /// Fails with the goal's id when no view carries it, so a changed set of goals reads as a
    /// missing fixture and not as a null reference further on.
    /// </summary>
    private static GoalView ViewOf(MainScreenTopBar topBar, string goalID) =>
        topBar.goalViews.FirstOrDefault(v => v.controller?.goalID == goalID) ?? throw new Xunit.Sdk.XunitException($"no luggage for the goal {goalID}");

    /// <summary>The game's remote variables with some keys answered differently.</summary>
    private sealed class OverriddenVariables(IVariableProvider inner, Dictionary<string, string> overrides) : IVariableProvider
    {
        public bool GetBool(HashedString key, bool fallback) => inner.GetBool(key, fallback);

        /// <summary>
        /// Only string reads consult the overrides, matched by the key's originalString; an
        /// override for a bool or number key would have no effect, since those getters go straight
        /// to the inner provider.
        /// </summary>
        public string? GetString(HashedString key, string? fallback) => overrides.TryGetValue(key.originalString, out var value) ? value : inner.GetString(key, fallback);

        public int GetInt(HashedString key, int fallback) => inner.GetInt(key, fallback);

        public float GetFloat(HashedString key, float fallback) => inner.GetFloat(key, fallback);

        public double GetDouble(HashedString key, double fallback) => inner.GetDouble(key, fallback);
    }

    /// <summary>
    /// The two rows run the same steps and differ in the theme: with the goal's type also listed
    /// among the unlock types, the ready colour must be the unlock one, although the goal still
    /// counts as an upgrade goal.
    /// </summary>
    [Theory]
    [InlineData(false, "#0CBE00")]
    [InlineData(true, "#FFB90D")]
    public void An_upgrade_goal_counts_the_wallets_cash_against_its_estimate_and_turns_ready_with_its_theme_once_covered(bool alsoAnUnlockType, string readyColour)
    {
        WithLuggage((host, topBar, airport) =>
        {
            var view = ViewOf(topBar, CheckinLevelGoal);
            if (alsoAnUnlockType)
            {
                var variables = ServiceProvider.DefaultProvider.GetService<IVariableProvider>();
                // The list of unlock types is handed over as the text of a JSON array. The
                // override is in place only around Initialize, and the provider kept in variables
                // returns right after it, so the wallet steps below run on the game's own
                // variables.
                ServiceProvider.DefaultProvider.SetService<IVariableProvider>(new OverriddenVariables(variables, new() { [OrphanConstants.goalUnlockTypes] = "[\"FacilityLevel\"]" }));
                view.Initialize(view.controller!);
                ServiceProvider.DefaultProvider.SetService(variables);
            }
            Assert.True(view.isUpgradeGoal);
            Assert.Equal(alsoAnUnlockType, view.isInUnlockList);
            // A missing estimate becomes 0, which the next assert turns into a clear failure for
            // any wallet that is not negative.
            var estimate = GoalUtility.EstimateCashToCompleteGoal(view.controller) ?? 0;
            Assert.True(estimate > GoalUtility.cashInWallet, "the fixture needs a goal the wallet cannot pay for yet");
            Assert.False(view.isReady);
            Assert.Equal(Color.White, view.containerColour);
            // Both sides are rounded down: 12.7 in the wallet against an estimate of 500.2 has to
            // read "12/500".
            Assert.Equal($"{Math.Floor(GoalUtility.cashInWallet)}/{Math.Floor(estimate)}", view.progressLabel!.Text);

            // Cash alone, with no change of the goal's own numbers, reaches the luggage through the wallet.
            GameState.current.wallet.Change(airport.model!.cashCurrency, estimate - GoalUtility.cashInWallet);
            // The luggage follows the wallet at the frame's end, once for all of the frame's changes.
            host.RunFrame();
            // The change added exactly the gap, so the wallet now stands at the estimate: with 120
            // held against 500 it adds 380. Reaching the amount is enough, it need not be
            // exceeded.
            Assert.True(view.isReady);
            Assert.Equal("Ready!", view.progressLabel.Text);
            Assert.Equal(ScreenLayout.Hex(readyColour), view.containerColour);
            Assert.Equal(new[] { 0f, 1f, 4.5f }, view.containerMaterialProperties);
            Assert.True(view.isFillAnimatorEnabled);
            // Ready means the money is there; the goal itself completes only when its own
            // condition is met, so paying nothing yet must leave it incomplete.
            Assert.False(view.controller!.isComplete);

            // One unit short again: readiness is not latched and has to fall back along with the
            // colour and the fill animation.
            GameState.current.wallet.Change(airport.model.cashCurrency, -1);
            host.RunFrame();
            Assert.False(view.isReady);
            Assert.Equal(Color.White, view.containerColour);
            Assert.False(view.isFillAnimatorEnabled);
        });
    }

    /// <summary>Shares of the goal's estimate the wallet holds in turn: small steps that keep the shown figures, and steps that change them.</summary>
    public static TheoryData<double[]> CashShares => new()
    {
        { new[] { 0.1, 0.1000001, 0.1000002 } },
        { new[] { 0.1, 0.35, 0.1, 0.9 } },
        { new[] { 0.0, 0.5, 0.5000001, 0.999 } },
    };

    [Theory]
    [MemberData(nameof(CashShares))]
    public void The_progress_text_follows_the_wallet_through_every_change_it_shows(double[] shares)
    {
        WithLuggage((host, topBar, airport) =>
        {
            var view = ViewOf(topBar, CheckinLevelGoal);
            var estimate = GoalUtility.EstimateCashToCompleteGoal(view.controller) ?? 0;
            Assert.True(estimate > 10, $"the fixture needs an estimate the wallet can hold shares of, not {estimate}");
            foreach (var share in shares)
            {
                // Change takes a difference, so the step is the wanted holding less the present
                // one. With an estimate of 1000, going from share 0.1 to 0.35 adds 250, and going
                // back to 0.1 takes 250 away.
                GameState.current.wallet.Change(airport.model!.cashCurrency, share * estimate - GoalUtility.cashInWallet);
                host.RunFrame();
                // Holds for every row because the shares all stay below 1.
                Assert.False(view.isReady);
                // The text a fresh formatting of the shown numbers gives: a kept text must never lag behind it.
                Assert.Equal(LocalizationSystem.localizer.Localize("goal_progress", view.numbers), view.progressLabel!.Text);
                // The number behind the text is the unrounded wallet, so it must move even when
                // the text does not: shares 0.1 and 0.1000001 of 1000 are 100 and 100.0001, both
                // shown as 100.
                Assert.Equal(GoalUtility.cashInWallet, view.numbers["lhsValue"]);
            }
        });
    }

    [Fact]
    public void A_goal_of_several_steps_turns_ready_in_the_unlock_theme_the_moment_its_last_step_is_met()
    {
        WithLuggage((_, topBar, _) =>
        {
            // Picked by its traits and not by an id, so the game's data needs at least one unlock
            // goal with several requirements on the belt, or First throws.
            var view = topBar.goalViews.First(v => v.isInUnlockList && v.hasMultipleReqs);
            Assert.Equal("Inspect", view.progressLabel!.Text);
            Assert.False(view.isReady);
            // Cash is the aircraft's one step besides the goal's own condition.
            GameState.current.AddCurrency(Orvia.Economy.AirportCurrency.cash, 5000);
            // No frame runs between the payment and this check, unlike in the upgrade goal's test:
            // the view has to react within the AddCurrency call.
            Assert.True(view.isReady);
            Assert.Equal("Ready!", view.progressLabel.Text);
            Assert.Equal(ScreenLayout.Hex("#FFB90D"), view.containerColour);
            Assert.Equal(view.numbers["lhsValue"], view.numbers["rhsValue"]);
        });
    }

    [Fact]
    public void A_complete_goal_of_several_steps_reads_ready_over_a_full_bar_even_once_its_steps_lapse()
    {
        WithLuggage((host, topBar, _) =>
        {
            var view = topBar.goalViews.First(v => v.isInUnlockList && v.hasMultipleReqs);
            // Complete with its cash step unmet: as a goal stands after a restart once the cash it asked for is spent.
            view.controller!.ForceComplete();
            view.RefreshProgress();
            AssertReadyAndFull(view);

            // A fresh luggage, as the belt builds it on the next start, reads the same.
            var fresh = topBar.goalViewTemplate!(topBar.goalContainer!);
            // The test builds this view itself and binds it to a controller that is already
            // complete, so Initialize alone must arrive at the full bar.
            fresh.Initialize(view.controller);
            host.RunFrame();
            AssertReadyAndFull(fresh);
            // The belt did not create this view, so the test removes it from the belt's container.
            EngineObject.Destroy(fresh.SceneObject);
        });

        static void AssertReadyAndFull(GoalView view)
        {
            Assert.Equal("Ready!", view.progressLabel!.Text);
            Assert.True(view.isReady);
            Assert.Equal(1f, view.progressBar!.Value);
        }
    }

    [Fact]
    public void A_goal_that_turns_complete_on_the_belt_announces_itself_once_and_one_complete_when_shown_does_not()
    {
        WithLuggage((host, topBar, _) =>
        {
            // The goal must start out incomplete, as the banner belongs to the change and not to
            // the state.
            var view = topBar.goalViews.First(v => !v.controller!.isComplete);
            view.controller!.ForceComplete();
            host.RunFrame();
            var notifier = EngineObject.FindFirstObjectOfType<GoalCompletedNotification>();
            Assert.NotNull(notifier);
            Assert.Equal(view.nameLabel!.Text, notifier.desc!.Text);
            Assert.False(notifier.canvasGroup!.BlocksRaycasts);
            Assert.Equal(0, notifier.SceneObject.SiblingIndex);
            // Another refresh of the same complete goal must not bring a second banner; the next
            // line counts the controllers with the banner's id.
            view.RefreshProgress();
            Assert.Single(UISystem.instance!.entityControllers, c => c.id == UIConstants.overlay_goal_complete_notifier);
            // The limit is in frames: the display time at 60 frames a second plus 120 to spare, so
            // a display time of 3 seconds would allow 300.
            Assert.True(host.RunUntil(() => UISystem.instance.GetEntityByID(UIConstants.overlay_goal_complete_notifier) is null,
                (int)(GoalCompletedNotification.DISPLAY_SECONDS * 60) + 120), "the banner did not leave on its own");

            // Built only after the first banner has gone, so a banner found below could come only
            // from this view.
            var fresh = topBar.goalViewTemplate!(topBar.goalContainer!);
            fresh.Initialize(view.controller);
            host.RunFrame();
            Assert.Null(UISystem.instance.GetEntityByID(UIConstants.overlay_goal_complete_notifier));
            EngineObject.Destroy(fresh.SceneObject);
        });
    }

    [Fact]
    public void A_goal_without_a_visible_reward_rides_as_a_toolbox_and_its_claim_hides_it_quietly_and_refills_the_belt()
    {
        WithLuggage((host, topBar, airport) =>
        {
            var view = topBar.goalViews[0];
            var goal = view.controller!;
            // Hiding the rewards on the model has no effect on the view until Initialize reads
            // them again, which is why that call follows.
            for (var i = 0; i < goal.model!.awardables.Length; i++) goal.model.awardables[i].isHidden = true;
            view.Initialize(goal);
            Assert.False(view.hasReward);
            Assert.True(view.toolboxRoot!.ActiveSelf);
            Assert.False(view.luggageRoot!.ActiveSelf);
            Assert.Equal(view.nameLabel!.Text, view.toolBoxNameLabel!.Text);

            goal.ForceComplete();
            var animatedOut = 0;
            // Registered ahead of the click so that no message is missed; the count must end at
            // exactly one.
            Messenger.RegisterObserver(GoalView.MESSAGE_GOAL_VIEW_ANIMATED_OUT, view, () => animatedOut++);
            view.OnClick();
            Assert.True(goal.isClaimed);
            Assert.Equal(GoalView.STATE_TOOLBOX_GOAL_HIDE, view.animatorState);
            Assert.True(view.IsAnimatingOut);
            // The view is still alive while it hides, so its button has to refuse a second tap
            // until then.
            Assert.False(view.buttonComponent!.Interactable);
            Assert.True(host.RunUntil(() => !view.IsAlive, 120), "the toolbox never hid");
            Assert.Equal(1, animatedOut);
            Assert.Null(UISystem.instance!.GetEntityByID(UIConstants.popup_reward));
            // The belt refills over later frames, so the wait is for as many views as the airport
            // has foreground goals, not for a fixed number.
            Assert.True(host.RunUntil(() => topBar.goalViews.Count == airport.foregroundGoals.Count(), 300));
            Assert.DoesNotContain(topBar.goalViews, v => v.controller == goal);
        });
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("luggage_duffel", true)]
    [InlineData("luggage_bank", false)]
    public void Luggage_lies_at_a_random_tilt_of_at_most_forty_degrees_but_a_bank_stands_upright(string? iconOverride, bool tilted)
    {
        WithLuggage((_, topBar, _) =>
        {
            var view = topBar.goalViews[0];
            view.controller!.model!.iconOverride = iconOverride;
            var holder = view.luggageIcon!.SceneObject.Transform.Parent!;
            // Starts from upright, so a bank, which must give one and the same angle for all
            // seeds, is not measured from an earlier tilt.
            holder.LocalRotation = 0f;
            var angles = new List<float>();
            for (var seed = 0; seed < 8; seed++)
            {
                // Fixed seeds from 0 to 7 keep the tilts repeatable; a tilted piece has to give at
                // least two different angles among the eight.
                view.random = new UniformRandom(seed);
                view.Initialize(view.controller);
                angles.Add(holder.LocalRotation);
            }
            Assert.All(angles, a => Assert.InRange(a, -GoalView.LUGGAGE_TILT, GoalView.LUGGAGE_TILT));
            Assert.Equal(tilted, angles.Distinct().Count() > 1);
            Assert.NotNull(view.luggageIcon.Sprite);
        });
    }

    [Fact]
    public void A_goals_text_tokens_name_its_facility_and_its_target()
    {
        WithLuggage((_, topBar, _) =>
        {
            var goal = ViewOf(topBar, CheckinLevelGoal).controller!;
            var replacements = new TextReplacer();
            var numbers = new ShortNumberReplacer();
            GoalView.ConstructTextReplacementsForGoal(goal, replacements, numbers);
            Assert.Equal(10, numbers["rhsValue"]);
            Assert.Equal("Check-in Desks", replacements["facilityName"]);
            Assert.False(string.IsNullOrEmpty(replacements["facilityLevelNoun"]));
            // Exactly two tokens may start with this prefix, facilityLevelNoun being one of them;
            // a further token with the prefix fails here.
            Assert.Equal(2, replacements.Count(p => p.Key.StartsWith("facilityLevel", StringComparison.Ordinal)));
            Assert.DoesNotContain(replacements, p => p.Key is "cosmeticName" or "staffName");
        });
    }
}
