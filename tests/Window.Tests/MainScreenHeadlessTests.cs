/*
 * Checks the main screen's widgets against game state that the tests set by hand. Each test hands
 * its body to WithMainScreen, which runs it through HeadlessMainScreen.Run with a host that
 * advances frames and the screen's view. A body changes the wallet, a facility or a goal, then
 * either runs frames or calls the view's refresh itself, and reads the widgets. Which of the two
 * it does matters: several checks rely on no frame passing between the change and the reading.
 * Error checks capture the log in a scope around the action alone.
 */
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Desktop.Boot;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Window.Tests;

/// <summary>The main screen after the app's real boot, run headless: what its cards and goal bars show at the edges.</summary>
[Collection(StartSceneCollection.Name)]
public class MainScreenHeadlessTests
{
    private static void WithMainScreen(Action<HeadlessHost, MainScreenView> test) => HeadlessMainScreen.Run(test);

    /// <summary>
    /// Searches depth first, the root included, and returns null when nothing matches. The child
    /// search is lazy and ends at the first hit, so of two objects with the same name the one met
    /// first wins.
    /// </summary>
    private static SceneObject? Descendant(SceneObject root, string name) =>
        root.Name == name ? root : root.Children.Select(c => Descendant(c, name)).FirstOrDefault(found => found is not null);

    [Fact]
    public void The_headers_buttons_open_only_screens_that_exist_and_the_prize_wheel_opens_its_screen()
    {
        WithMainScreen((host, screen) =>
        {
            var header = Descendant(screen.SceneObject, "Header") ?? throw new Xunit.Sdk.XunitException("The main screen has no \"Header\"");
            var wheel = Descendant(header, "Wheel Button") ?? throw new Xunit.Sdk.XunitException("The header has no \"Wheel Button\"");
            Assert.True(wheel.ActiveInHierarchy);

            var log = new Engine.Diagnostics.MemoryLogSink();
            var pressed = 0;
            // The scope spans the frames after each press too, so a load that fails a few frames
            // later is still caught.
            using (Engine.Diagnostics.Log.BeginScope(log))
            {
                foreach (var button in header.GetComponentsInChildren<Engine.UI.Widgets.Button>())
                {
                    // Asked at the button's turn, not up front, because an earlier press may have
                    // changed what can be pressed.
                    if (!button.IsInteractable()) continue;
                    button.Press();
                    pressed++;
                    host.RunFrames(5);
                }
            }
            // Without this, a header whose buttons were all disabled would pass the log check with
            // nothing tried.
            Assert.True(pressed > 0);
            Assert.False(log.Contains("Failed to load the entity"));
            Assert.NotNull(Vantor.UISystem.instance!.GetEntityByID(Orvia.Frontend.UIConstants.screen_spin_wheel));
        });
    }

    [Fact]
    public void The_aircraft_deal_button_stands_clear_of_the_menu_button()
    {
        WithMainScreen((host, screen) =>
        {
            // Throws with the missing name, which tells more than a null reference further down.
            SceneObject Find(string name) => Descendant(screen.SceneObject, name) ?? throw new Xunit.Sdk.XunitException($"The main screen has no \"{name}\"");
            var menu = Find("Menu Button");
            var deal = Find("Aircraft Deal Button");
            // The button is switched on by hand, whether or not a deal is on offer, and the frame
            // lets the layout settle before positions are read.
            deal.SetActive(true);
            host.RunFrame();
            var menuRect = menu.RequireRectTransform().WorldRect;
            // The ribbon is measured on its own, since a child may reach outside its parent's
            // rectangle.
            foreach (var part in new[] { deal, Find("Ribbon") })
            {
                // With the menu's right edge at x 100, each part must start at 112 or further
                // right.
                var rect = part.RequireRectTransform().WorldRect;
                // Side by side on one row: a clear gap between the menu's right edge and the deal's left edge.
                Assert.True(rect.X - menuRect.XMax >= 12f, $"\"{part.Name}\" starts {rect.X - menuRect.XMax} px right of the menu button");
            }
        });
    }

    [Fact]
    public void A_level_that_costs_no_passengers_can_be_bought_for_its_cash()
    {
        WithMainScreen((host, screen) =>
        {
            var card = screen.ownedFacilities[0];
            // The premise of the test: if the first facility's next level cost passengers, the
            // rest would prove nothing about a cost of zero.
            Assert.Equal(0, card.controller!.GetCustomerCostToBuyLevels(1));
            GameState.current.AddCurrency(AirportCurrency.cash, 1000);
            host.RunFrame();
            Assert.True(card.buyLevelButton!.Interactable);
            // The button must come out the same from a direct refresh as from the frame before.
            card.RefreshCosts();
            Assert.True(card.buyLevelButton.Interactable);
        });
    }

    /// <summary>
    /// Each array is walked in order on one card, so texts have to follow the wallet down as well
    /// as up, as from 5e6 back to 40, and across a step as small as 5e9 to 5e9 + 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.0, 40.0, 5000.0, 5e6, 40.0 })]
    [InlineData(new[] { 5e9, 5e9 + 1, 10.0 })]
    public void A_cards_price_texts_follow_its_prices_through_every_multiplier_and_wallet(double[] wallets)
    {
        WithMainScreen((host, screen) =>
        {
            var card = screen.ownedFacilities[0];
            var facility = card.controller!;
            var multipliers = BuyMultiplierWidget.instance!;
            // An empty list would skip the inner loop and pass without comparing a text.
            Assert.NotEmpty(multipliers.entries);
            var localizer = LocalizationSystem.localizer;
            foreach (var cash in wallets)
            {
                // ChangeCurrency takes a difference, so the target is reached from whatever is
                // there: going from 40 to 5000 adds 4960, going back takes 4960 away.
                GameState.current.ChangeCurrency(AirportCurrency.cash, cash - GameState.current.GetCurrency(AirportCurrency.cash));
                for (var i = 0; i < multipliers.entries.Count; i++)
                {
                    multipliers.selectedIndex = i;
                    // Refreshed directly, with no frame run before the comparison, so the wallet
                    // cannot move between the card's texts and the expected ones.
                    card.RefreshCosts();
                    // The texts a fresh formatting of the card's prices gives: a kept text must never lag behind them.
                    var price = facility.GetCashCostToBuyLevels(multipliers.buyMultiplier);
                    // A price of 0 stands for no level left to buy and shows the maxed text
                    // instead of a cost.
                    var expectedPrice = price == 0 ? localizer.Localize("facility_level_maxed") : localizer.Localize("facility_level_cost", new ShortNumberReplacer { ["buyLevelCost"] = price });
                    Assert.Equal(expectedPrice, card.levelCostLabel!.Text);
                    var count = facility.ConvertBuyMultiplierToCount(multipliers.buyMultiplier);
                    Assert.Equal(localizer.Localize("facility_level_phrase_mutliplier", new ShortNumberReplacer { ["buyCount"] = count }), card.buyLabel!.Text);
                }
            }
        });
    }

    [Fact]
    public void A_tap_on_buy_just_after_the_cash_was_spent_buys_nothing_and_logs_no_error()
    {
        WithMainScreen((host, screen) =>
        {
            var card = screen.ownedFacilities[0];
            GameState.current.AddCurrency(AirportCurrency.cash, 1000);
            // The frame lets the card see the cash and enable its button, the state a player would
            // tap in.
            host.RunFrame();
            Assert.True(card.buyLevelButton!.Interactable);
            var level = card.controller!.level;
            // Spent elsewhere before the card's next refresh.
            GameState.current.RemoveCurrency(AirportCurrency.cash, GameState.current.GetCurrency(AirportCurrency.cash));
            var log = new Engine.Diagnostics.MemoryLogSink();
            // No frame has run since the cash went, so the button still looks enabled and the
            // purchase itself has to notice the empty wallet.
            using (Engine.Diagnostics.Log.BeginScope(log)) card.BuyLevel();
            Assert.False(log.Contains("enough cash", Engine.Diagnostics.LogLevel.Error));
            Assert.Equal(level, card.controller.level);
            // Still without a frame, so it is the refused purchase that switched the button off.
            Assert.False(card.buyLevelButton.Interactable);
        });
    }

    /// <summary>
    /// Plain division would give NaN for 0 / 0 and infinity for 4 / 0, yet both must show a full
    /// bar; a NaN progress shows an empty one, and 3 of 12 shows 0.25.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1f)]
    [InlineData(4, 0, 1f)]
    [InlineData(double.NaN, 10, 0f)]
    [InlineData(3, 12, 0.25f)]
    public void A_goal_bar_is_never_NaN_and_a_target_of_0_shows_full(double lhs, double rhs, float expected)
    {
        WithMainScreen((host, screen) =>
        {
            // A goal shown by its own condition's numbers: not an upgrade goal (cash against the estimate), not one of several steps.
            var view = EngineObject.FindObjectsOfType<GoalView>().First(v => v.controller is { subGoals.Count: 1, isComplete: false } && !v.isUpgradeGoal && !v.hasMultipleReqs);
            var sub = view.controller!.subGoals![0]!;
            // The numbers are overwritten and shown at once; with a frame in between, the goal
            // could work out its own values again.
            sub.lhsValue = lhs;
            sub.rhsValue = rhs;
            view.RefreshProgress();
            var value = view.progressBar!.Value;
            Assert.False(float.IsNaN(value));
            Assert.Equal(expected, value, 3);
        });
    }

    [Fact]
    public void An_automated_facility_shows_its_manager_and_workers_and_an_arrow_while_one_can_be_upgraded()
    {
        WithMainScreen((host, screen) =>
        {
            var card = screen.ownedFacilities[0];
            var facility = card.controller!;
            var panel = card.staffPanel!;
            facility.isAutomated = true;
            facility.workers.AddRange(["worker_porter", "worker_cleaner"]);
            facility.managers.Add("manager_checkin");
            // The lists were filled directly, so the panel has to be told to rebuild its views.
            panel.SetupStaffViews();
            card.RefreshCosts();

            Assert.True(panel.staffObject!.ActiveSelf);
            Assert.True(panel.managerObject!.ActiveSelf);
            Assert.False(panel.staffNoManagerObject!.ActiveSelf);
            Assert.Equal("manager_checkin", panel.managerView!.staffModel!.id!.originalString);
            Assert.All(panel.workers, w => Assert.True(w.SceneObject.ActiveSelf));
            // No upgrade is affordable yet; this makes the arrow further down a result of the
            // currency and cards added there.
            Assert.False(panel.workerUpgradeArrow!.ActiveSelf);

            GameState.current.AddCurrency(AirportCurrency.upgrade, 1e9);
            // The arrow must follow the card wallet by itself: neither a refresh nor a frame comes
            // before the next check.
            CurrentAirport.instance!.staffCardWallet.Change("worker_cleaner", 1000);
            Assert.True(panel.workerUpgradeArrow.ActiveSelf);

            facility.managers.Clear();
            panel.SetupStaffViews();
            Assert.False(panel.managerObject.ActiveSelf);
            Assert.True(panel.staffNoManagerObject.ActiveSelf);
            // Without a manager the worker added first takes the firstWorker view, and the second
            // needs just one of the multipleWorkers entries, so entry 0 is on and entry 1 off.
            Assert.Equal("worker_porter", panel.firstWorker!.staffModel!.id!.originalString);
            Assert.True(panel.multipleWorkers[0].ActiveSelf);
            Assert.False(panel.multipleWorkers[1].ActiveSelf);
        });
    }

    /// <summary>
    /// Needs an unfinished foreground goal, or First throws. The popup may take some frames to
    /// appear, so up to 120 are run, and one more before it is handed back.
    /// </summary>
    private static GoalDetailsPopup OpenGoalDetails(HeadlessHost host)
    {
        var goal = GameState.current.currentAirport!.foregroundGoals.First(g => !g.isComplete);
        UISystem.instance!.Spawn(UIConstants.popup_goal_details, new SmartDictionary { [GoalDetailsPopup.PARAM_GOAL_CONTROLLER] = goal });
        Assert.True(host.RunUntil(() => EngineObject.FindFirstObjectOfType<GoalDetailsPopup>() is not null, 120));
        host.RunFrame();
        return EngineObject.FindFirstObjectOfType<GoalDetailsPopup>()!;
    }

    [Fact]
    public void Guaranteed_tiers_past_the_widgets_are_logged_and_skipped()
    {
        WithMainScreen((host, _) =>
        {
            var popup = OpenGoalDetails(host);
            var log = new Engine.Diagnostics.MemoryLogSink();
            using (Engine.Diagnostics.Log.BeginScope(log))
            {
                // Cash is no card tier and the epic entry of 0 guarantees nothing, which leaves
                // three: rare 2, epic 1 and legendary 1. With two widgets, rare and epic are shown
                // and legendary is the one skipped.
                popup.ShowGuaranteedTiers([("cash", 5), ("rare", 2), ("epic", 0), ("epic", 1), ("legendary", 1)]);
            }

            Assert.All(popup.guaranteedRewardWidgets, w => Assert.True(w.ActiveSelf));
            Assert.Equal("2× guaranteed", popup.guaranteedRewardLabels[0].Text);
            Assert.Equal(GoalDetailsPopup.RarityColours[2], popup.guaranteedRarityFaces[1].Color);
            Assert.True(log.Contains("guarantees 3 card tiers but the popup has 2 widgets; 1 skipped", Engine.Diagnostics.LogLevel.Error));
        });
    }

    [Fact]
    public void The_countdown_runs_every_frame_and_a_small_drift_does_not_reset_it()
    {
        WithMainScreen((host, _) =>
        {
            var popup = OpenGoalDetails(host);
            popup.CheckGoalCompleteEstimate(100);
            Assert.Equal("1m 40s left", popup.timerLabel!.Text);
            // Sixty frames take about one second off the 100, with half a second of tolerance
            // either way.
            host.RunFrames(60);
            var afterASecond = popup.countDownSeconds;
            Assert.InRange(afterASecond, 98.5, 99.5);

            // An estimate two seconds away from the running countdown is ignored. The value must
            // stay exactly equal, which can be asked because no frame runs in between.
            popup.CheckGoalCompleteEstimate(afterASecond + 2);
            Assert.Equal(afterASecond, popup.countDownSeconds);
            // 10920 seconds is far from the running value, so it replaces it; from an hour up the
            // text drops the seconds: 3h 2m.
            popup.CheckGoalCompleteEstimate(3 * 3600 + 120);
            Assert.Equal("3h 2m left", popup.timerLabel.Text);
            // The app's boot has the desktop's notifications, allowed as below Android 13: the goal reminder is offered.
            Assert.True(popup.notificationToggle!.ActiveSelf);
        });
    }

    /// <summary>
    /// A null text keeps what the first cycle wrote; the other rows put a longer plain or critical
    /// amount in its place.
    /// </summary>
    [Theory]
    [InlineData(null, false, 1)]
    [InlineData("+$123.45 K", false, 1)]
    [InlineData("CRIT +$123.45 K", true, 2)]
    public void The_amount_a_cycle_produced_rises_over_the_icon_and_never_over_the_facilitys_name(string? text, bool critical, int maxLines)
    {
        WithMainScreen((host, screen) =>
        {
            var card = screen.ownedFacilities[0];
            var pop = card.critLabel!;
            // A cycle just short of its end: the game's clock, not the frame count, finishes it.
            card.controller!.elapsedCycle = card.controller.cycleDuration - 0.01;
            card.controller.isRunning = true;
            var risen = host.RunUntil(() => pop.SceneObject.ActiveInHierarchy, 1200);
            Assert.True(risen, $"no amount rose after a cycle: {card.controller.elapsedCycle} of {card.controller.cycleDuration}, running {card.controller.isRunning}, {Engine.Time.DeltaTime}");
            // A longer amount than the first cycle makes, written the way the view writes its own cycle's: a plain
            // amount on one line, a critical one free to wrap. The first cycle may have rolled either.
            if (text is not null)
            {
                // Written into the label while it is rising, so the same box and animation are
                // measured with the longer text.
                pop.Text = text;
                pop.WordWrap = critical;
            }
            // The first cycle may itself roll a critical amount, whose "CRIT" takes its own line.
            Assert.InRange(pop.Layout.Lines.Count, 1, text is null && pop.WordWrap ? 2 : maxLines);
            var name = card.nameLabel!.SceneObject.RequireRectTransform().WorldRect;
            var frames = 0;
            // The box is measured anew in each frame as it moves. The limit of 120 ends the loop
            // should the label stay active.
            while (pop.SceneObject.ActiveInHierarchy && frames++ < 120)
            {
                var rect = pop.SceneObject.RequireRectTransform().WorldRect;
                Assert.True(rect.XMax <= name.XMin + 0.5f, $"the amount's box reaches x {rect.XMax}, the name starts at {name.XMin}");
                // A box clear of the name is not enough, as text can overflow it: each run must
                // lie between 0 and the box's width, give or take half a pixel.
                foreach (var run in pop.Layout.Runs)
                    Assert.True(run.TopLeft.X >= -0.5f && run.TopLeft.X + run.Width <= rect.Width + 0.5f, $"\"{run.Text}\" spills out of the amount's box");
                host.RunFrame();
            }
        });
    }

    [Fact]
    public void A_cards_first_amount_rising_after_the_card_was_set_up_allocates_nothing()
    {
        WithMainScreen((host, screen) =>
        {
            var facility = screen.ownedFacilities[0].controller!;
            // Carries the facility past the end of its cycle in a single update, so an amount is
            // produced without running frames, whose own allocations would blur the measurement.
            void Produce()
            {
                facility.isRunning = true;
                facility.Update(facility.cycleDuration + 0.01, true);
            }

            // The shown card's first amount has risen: what a cycle pays reaches the wallet and its texts once before.
            Produce();
            host.RunFrames(2);

            // A fresh card for the same facility each round: every round measures a card's first amount.
            var fewest = long.MaxValue;
            // The lowest of up to three rounds counts, stopping at the first 0. One stray
            // allocation is forgiven: 96 then 0 passes, while 96 in all three rounds fails.
            for (var round = 0; round < 3 && fewest > 0; round++)
            {
                var card = screen.SpawnOwnedFacility(facility);
                host.RunFrames(2);
                var pop = card.critLabel!;
                // An amount already showing would mean the round does not measure the card's first
                // one.
                Assert.False(pop.SceneObject.ActiveSelf);

                var before = GC.GetAllocatedBytesForCurrentThread();
                Produce();
                // Read inside the measured stretch so that laying out the text counts too; the
                // assertions wait until after the second reading, as they may allocate themselves.
                var lines = pop.Layout.Lines.Count;
                fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);

                Assert.True(pop.SceneObject.ActiveSelf, "no amount rose");
                // The cycle may roll a critical amount or a plain one; WordWrap tells which the
                // card wrote, and so which prefix and line count to expect.
                Assert.StartsWith(pop.WordWrap ? "CRIT +$" : "+$", pop.Text);
                Assert.InRange(lines, 1, pop.WordWrap ? 2 : 1);
            }

            Assert.Equal(0, fewest);
        });
    }
}
