/*
 * Drives the welcome-back popup, and at the end the vault popup, through the game's own spawn path
 * and checks the wallet, the messages sent and the parts shown. The constructor registers the
 * popup templates, a test ad provider and two message observers; Open then spawns the popup and
 * waits until it is visible, after which the tests call its handlers directly and step frames with
 * Run. The wallet, flags and vault capacity sit in the static GameState.current and the diamond
 * price in the shared variable provider, so whatever the popup reads while opening must be set
 * before Open.
 */
using Engine.UI;
using Orvia.Economy;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;
using Vantor.UI;

namespace Orvia.Tests.Main;

/// <summary>The welcome-back popup spawned as the airport clock spawns it, on the game's own systems.</summary>
public sealed class WelcomeBackPopupTests : IDisposable, IMessageObserver
{
    /// <summary>
    /// Offline cash handed to the popup. A bonus of multiplier m adds (m - 1) * 1000 to the wallet,
    /// so doubling adds 1000 and tripling 2000.
    /// </summary>
    private const double Earned = 1000;

    private readonly PlayingGame game = new();
    private readonly UIRecorder ui;
    private readonly TestVideoProvider ads = new();
    /// <summary>
    /// Payloads of the reward flights asked for, filled by the observer the constructor registers,
    /// so a test can inspect a flight without an animator on screen.
    /// </summary>
    private readonly List<SmartDictionary> flights = [];
    private readonly List<SmartDictionary> bonusMessages = [];

    public WelcomeBackPopupTests()
    {
        // Spawning goes by popup id, so both templates have to be registered before a test calls
        // Spawn.
        WelcomeBackPopupTemplate.Register(game.Game.Host.Runtime.Templates);
        VaultPopupTemplate.Register(game.Game.Host.Runtime.Templates);
        ui = new UIRecorder(game.Game.Host);
        AdvertisementService.AddProvider(ads);
        Messenger.RegisterObserver(CurrencyRewardParticleAnimator.MESSAGE_MULTI_REWARDS_TRIGGER, this, p => flights.Add(p));
        Messenger.RegisterObserver(WelcomeBackPopup.MESSAGE_WELCOME_BACK_REWARD, this, p => bonusMessages.Add(p));
        // Four hours makes Open's default of eight hours away overfill the vault. The vault popup
        // test also counts on this value for its "4 hours" label.
        GameState.current.vaultHoursCapacity = 4;
    }

    /// <summary>
    /// The messenger and the ad provider list are static and outlive this instance, so both
    /// registrations are taken back here, or the next test would still reach this one. The recorder
    /// goes before the game because it was built on that game's host.
    /// </summary>
    public void Dispose()
    {
        Messenger.RemoveObserver(this);
        AdvertisementService.RemoveProvider(ads);
        ui.Dispose();
        game.Dispose();
    }

    private static GameState State => GameState.current;

    private static double Cash => State.GetCurrency(AirportCurrency.cash);

    private static double Diamonds => State.wallet[Currency.diamonds];

    /// <summary>
    /// The cast makes a test fail at once if another kind of provider is installed. Tests add,
    /// change and remove the diamond price through this dictionary, also while a popup is open.
    /// </summary>
    private static Dictionary<HashedString, object?> Variables =>
        ((OrphanVariables)ServiceProvider.DefaultProvider.GetService<IVariableProvider>()!).OrphanValues;

    private void Run(int frames = 1) => game.Game.Host.RunFrames(frames);

    /// <summary>
    /// Spawns the popup with the arguments it expects and returns its entity once visible. Opening
    /// does not pay the base earnings, but it can already pay a bonus when the ad remover is owned,
    /// so the place where a test reads Cash, before or after this call, matters.
    /// </summary>
    private WelcomeBackPopup Open(double hoursAway = 8, double upgrade = 0)
    {
        var controller = GameUI.Spawn(UIConstants.popup_welcome_back, new SmartDictionary
        {
            [WelcomeBackPopup.ARG_OFFLINE_EARNINGS_CASH] = Earned,
            [WelcomeBackPopup.ARG_OFFLINE_EARNINGS_CUSTOMERS] = 40.0,
            [WelcomeBackPopup.ARG_OFFLINE_EARNINGS_UPGRADE_CURRENCY] = upgrade,
            [WelcomeBackPopup.ARG_TIME_OFFLINE] = TimeSpan.FromHours(hoursAway),
        })!;
        // The limit of 60 frames turns a popup that never becomes visible into a failed assertion
        // instead of an endless wait.
        Assert.True(game.Game.Host.RunUntil(() => controller.state == UIEntityState.visible, 60));
        Run(2);
        return (WelcomeBackPopup)controller.entity!;
    }

    [Fact]
    public void Fireworks_come_from_the_popup_s_pool_go_back_when_their_burst_ends_and_leave_quietly_with_the_popup()
    {
        // Capturing starts before the popup opens, so the check at the end covers pool warnings
        // from its whole life.
        using var log = new Engine.Diagnostics.LogCapture();
        var popup = Open();
        var pool = popup.fireworkPool!;
        Assert.IsType<FireworkParticle>(pool.template);

        popup.SpawnFirework();
        var first = popup.FireworkParticles[^1].GetComponent<FireworkParticle>()!;
        Assert.Same(popup.FireworkContainer!.SceneObject, first.SceneObject.Parent);
        Assert.False(first.isInPool);
        // Turns the lifespan in seconds into frames at 60 a second; the ten extra frames make up
        // for the fraction the cast drops and leave time for the return to the pool.
        Run((int)(Firework.Lifespan * 60) + 10);
        Assert.True(first.isInPool, "the burst did not go back to its pool");

        popup.SpawnFirework();
        // The second burst must be the very scene object of the first, which shows that the pool
        // reuses it instead of building another.
        Assert.Same(first.SceneObject, popup.FireworkParticles[^1]);
        // Two bursts are now still running when the popup is despawned, which is the case where
        // returning them to a pool that is going away could log a warning.
        popup.SpawnFirework();
        GameUI.DespawnID(UIConstants.popup_welcome_back);
        Run(60);
        Assert.False(popup.IsAlive);
        Assert.DoesNotContain(log.Sink.Lines, l => l.Level >= Engine.Diagnostics.LogLevel.Warning && l.Message.Contains("pool", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Fireworks_go_off_behind_the_title_never_over_its_letters()
    {
        var popup = Open();
        for (var i = 0; i < 6; i++) popup.SpawnFirework();
        Run();

        // The UI draws each object before its children, children in order.
        var order = new List<Engine.Scenes.SceneObject>();
        // Lists the tree parent first, so an object's index in the list is its place in the
        // drawing order and a lower index is drawn further back.
        void Walk(Engine.Scenes.SceneObject obj)
        {
            order.Add(obj);
            foreach (var child in obj.Children) Walk(child);
        }
        Walk(popup.SceneObject);
        var title = LocalizationSystem.localizer.Localize("welcome_back/title");
        // More than one label may carry the title text, so all are collected and a burst has to
        // come before the earliest of them.
        var titles = popup.SceneObject.GetComponentsInChildren<Label>().Where(l => l.Text == title).Select(l => order.IndexOf(l.SceneObject)).ToList();
        // Min would throw on an empty list of titles, and an empty list of bursts would let the
        // loop below pass without checking anything.
        Assert.NotEmpty(titles);
        Assert.NotEmpty(popup.FireworkParticles);
        foreach (var burst in popup.FireworkParticles)
            Assert.True(order.IndexOf(burst) < titles.Min(), $"the burst {burst.Name} draws over the title");
    }

    [Theory]
    [InlineData(50, 100, 50, true)] // the price stands: paid and tripled
    [InlineData(500, 100, 100, false)] // the price rose past the wallet after the question: refused
    [InlineData(null, 100, 100, false)] // the price went away: refused, not free
    public void The_diamond_bonus_charges_the_price_standing_at_the_answer_and_never_overdraws(int? costAtAnswer, double diamonds, double diamondsAfter, bool tripled)
    {
        // This is the price at opening and at the tap. It is within the 100 diamonds of each row,
        // so the offer is shown and the question can be asked.
        Variables[WelcomeBackPopup.VARIABLE_DIAMOND_COST] = 50;
        State.wallet[Currency.diamonds] = diamonds;
        var popup = Open();
        Assert.True(popup._diamondPayButton!.SceneObject.ActiveSelf);
        var cashBefore = Cash;

        popup.OnPayDiamondsForBonusClick();
        Run();
        // Changed while the question is still open, so that charging the price read at the tap
        // would show: the row with 500 would end at 50 diamonds instead of 100.
        if (costAtAnswer is { } cost) Variables[WelcomeBackPopup.VARIABLE_DIAMOND_COST] = cost;
        else Variables.Remove(WelcomeBackPopup.VARIABLE_DIAMOND_COST);
        ui.Answer(OrviaShopController.POPUP_YES_NO, yes: true);
        Run();

        Assert.Equal(diamondsAfter, Diamonds);
        Assert.True(Diamonds >= 0);
        // Tripling adds only the two extra shares, 2000, since the base 1000 is not paid by the
        // popup.
        Assert.Equal(tripled ? cashBefore + 2 * Earned : cashBefore, Cash);
        Assert.Equal(tripled ? 1 : 0, bonusMessages.Count);
        Assert.Equal(!tripled, popup._bonusButtonsRoot!.ActiveSelf);
    }

    /// <summary>
    /// The wallet holds 1000 diamonds, so a hidden offer can only come from the missing price and
    /// not from a lack of funds.
    /// </summary>
    [Fact]
    public void Without_a_diamond_price_the_diamond_offer_is_hidden_and_asks_nothing()
    {
        Variables.Remove(WelcomeBackPopup.VARIABLE_DIAMOND_COST);
        State.wallet[Currency.diamonds] = 1000;
        var popup = Open();

        Assert.False(popup._diamondPayButton!.SceneObject.ActiveSelf);
        // Called although the button is hidden, because the handler itself must refuse when there
        // is no price.
        popup.OnPayDiamondsForBonusClick();
        Run();
        Assert.DoesNotContain(OrviaShopController.POPUP_YES_NO, ui.OpenedIDs);
        Assert.Equal(1000, Diamonds);
    }

    /// <summary>
    /// One diamond short of the price, the closest case that must still hide the offer.
    /// </summary>
    [Fact]
    public void Fewer_diamonds_than_the_price_hide_the_diamond_offer()
    {
        Variables[WelcomeBackPopup.VARIABLE_DIAMOND_COST] = 50;
        State.wallet[Currency.diamonds] = 49;
        Assert.False(Open()._diamondPayButton!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_watched_video_doubles_the_cash_once_and_a_failed_one_shows_the_error(bool watched)
    {
        var popup = Open();
        Assert.True(popup.adWatchButton!.Interactable);
        var cashBefore = Cash;

        popup.OnWatchAdClick();
        // Single also proves that one tap asks for one video. The outcome is held back until
        // Finish is called, so nothing has been paid at this point.
        Assert.Equal("DoubleOfflineEarnings", Assert.Single(ads.Shown).analyticsReason);
        ads.Finish(watched);
        Run();

        Assert.Equal(watched ? cashBefore + Earned : cashBefore, Cash);
        Assert.Equal(watched, popup._bonusRewardRoot!.ActiveSelf);
        Assert.Equal(!watched, popup._bonusButtonsRoot!.ActiveSelf);
        Assert.Equal(!watched, ui.OpenedIDs.Contains(OrviaShopController.POPUP_OKAY));
        // The ad button stays disabled after either outcome, so a failed video cannot be retried
        // from the same popup.
        Assert.False(popup.adWatchButton.Interactable);
        // The label shows the total, 1000 base plus 1000 bonus, while the wallet gained only the
        // bonus.
        if (watched) Assert.Equal("+2 K", popup._bonusCashLabel!.text);
    }

    [Fact]
    public void The_ad_remover_doubles_the_cash_at_start_without_a_tap()
    {
        State.hasPermanentAdRemover = true;
        // Read before Open, unlike in the other tests, because the ad remover's bonus is paid
        // while the popup opens and a later reading would already include it.
        var cashBefore = Cash;
        var popup = Open();

        Assert.Equal(cashBefore + Earned, Cash);
        Assert.False(popup._bonusButtonsRoot!.ActiveSelf);
        Assert.Equal("+2 K", popup._bonusCashLabel!.text);
    }

    /// <summary>
    /// By the rule of (m - 1) shares, -1 would take 2000 from the wallet. A multiplier of 1 would
    /// add 0, so for that row only the bonus buttons still being shown proves the refusal.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void A_multiplier_below_two_is_refused(int multiplier)
    {
        var popup = Open();
        var cashBefore = Cash;
        popup.MultiplyOfflineEarnings(multiplier);
        Assert.Equal(cashBefore, Cash);
        Assert.True(popup._bonusButtonsRoot!.ActiveSelf);
    }

    /// <summary>
    /// The airport clock credits the offline earnings before the popup opens; collecting must not pay
    /// them again, whether the flight lands or has no main screen to start from.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void Collect_leaves_the_wallet_at_the_clock_s_credit_plus_the_bonus_once(int multiplier, bool withFlightStart)
    {
        // The animator needs one icon for each supported reward type as a landing place. They are
        // laid out in a row 70 apart, at x 20, 90, 160 and so on.
        var canvas = UIObject.Create("Flight Canvas").With<Canvas>();
        var icons = CurrencyRewardParticleAnimator.SupportedRewardTypes
            .Select((_, i) => (Engine.Scenes.Transform?)TestSupport.UIPlacement.Place($"Icon {i}", canvas, 20 + i * 70, 880, 50, 50).Transform).ToList();
        var animator = CurrencyRewardParticleArt.BuildAnimator(canvas, icons, initialPoolSize: 4);
        // Without the main screen the flight has nowhere to start from, and the rewards must still
        // be settled correctly.
        if (withFlightStart)
        {
            MainScreenTemplate.Register(game.Game.Host.Runtime.Templates);
            var main = GameUI.Spawn(UIConstants.screen_main)!;
            Assert.True(game.Game.Host.RunUntil(() => main.state == UIEntityState.visible, 120));
        }
        var popup = Open();
        // Taken after opening and before the bonus, this stands for the wallet as the airport
        // clock left it, base earnings included.
        var credited = (Cash, Customers: State.GetCurrency(AirportCurrency.customer));
        // A multiplier of 1 means no bonus; it is skipped because MultiplyOfflineEarnings refuses
        // values below two.
        if (multiplier > 1) popup.MultiplyOfflineEarnings(multiplier);
        Run();

        popup.FlyRewardsAndDespawn();
        Assert.True(game.Game.Host.RunUntil(() => !animator.isCurrentlyAnimating, 600));
        Run(5);

        // With multiplier 3 the wallet must be up by 2000. Paying the base again on landing would
        // make it 3000.
        Assert.Equal(credited.Cash + (multiplier - 1) * Earned, Cash);
        Assert.Equal(credited.Customers, State.GetCurrency(AirportCurrency.customer));
        // An entry left here would mean that a reward is still counted as in flight after the
        // animation has ended.
        Assert.Empty(State.animatedAwardablesInProgress);
    }

    /// <summary>
    /// All three earnings are passed in, with 5 of the upgrade currency as the third. That one
    /// joins the flight, and its row is shown, only when secondary output is claimed automatically,
    /// which makes the count 3 instead of 2.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 3)]
    public void Collect_flies_the_base_earnings_and_the_parts_only_when_claimed_automatically(bool autoClaim, int rewards)
    {
        State.autoClaimAircraftSecondaryOutput = autoClaim;
        var popup = Open(upgrade: 5);
        Assert.Equal(autoClaim, popup.upgradeCurrencyRoot!.ActiveSelf);

        popup.FlyRewardsAndDespawn();

        // The message is caught during the call itself, so no frame has to run first. Single also
        // rules out a second flight.
        var flight = Assert.Single(flights);
        var list = flight.GetValue<List<Awardable>?>(CurrencyRewardParticleAnimator.PARAM_REWARDS, null)!;
        Assert.Equal(rewards, list.Count);
        Assert.Equal(Earned, list[0].quantity);
        Assert.Equal(WelcomeBackPopup.ARG_WELCOME_BASE_REWARD, flight.GetValue<string?>(CurrencyRewardParticleAnimator.PARAM_REASON, null));
    }

    [Theory]
    [InlineData(4, 4, true)] // away exactly as long as the vault holds
    [InlineData(3.9, 4, false)]
    public void The_full_vault_mark_shows_from_the_vault_s_capacity_on(double hoursAway, double capacity, bool full)
    {
        State.vaultHoursCapacity = capacity;
        var popup = Open(hoursAway);
        Assert.Equal(full, popup.atCapacityRoot!.ActiveSelf);
        // Ties the image to the same function the next theory checks by value; 3.9 of 4 hours
        // fills it to 0.975.
        Assert.Equal(WelcomeBackPopup.VaultFill(hoursAway, capacity), popup.offlineCapacityFillImage!.FillAmount);
    }

    /// <summary>
    /// The fill is hours away divided by capacity, held between 0 and 1: 2 / 4 gives 0.5, and 9 / 4
    /// = 2.25 is held to 1. NaN has its own row because an ordinary clamp passes NaN through.
    /// </summary>
    [Theory]
    [InlineData(2, 4, 0.5f)]
    [InlineData(9, 4, 1f)]
    [InlineData(1, 0, 0f)] // an empty vault shows empty, not NaN
    [InlineData(0, 0, 0f)]
    [InlineData(-1, 4, 0f)]
    [InlineData(double.NaN, 4, 0f)]
    public void The_vault_fill_stays_between_empty_and_full(double hoursAway, double capacity, float fill) =>
        Assert.Equal(fill, WelcomeBackPopup.VaultFill(hoursAway, capacity));

    /// <summary>
    /// At 23:59 the text still reads in hours, so minutes must not be rounded up into a day.
    /// </summary>
    [Theory]
    [InlineData(26, 0, "welcome_back/duration_days")]
    [InlineData(23, 59, "welcome_back/duration_hours")]
    public void A_day_away_reads_in_days(int hours, int minutes, string key) =>
        Assert.Equal(key, WelcomeBackPopup.DurationKey(new TimeSpan(hours, minutes, 0)));

    /// <summary>
    /// The fraction of the capacity becomes minutes: 3.25 gives 3 hours and 0.25 * 60 = 15 minutes.
    /// The key depends on the minutes alone, and zero minutes picks the text without them.
    /// </summary>
    [Theory]
    [InlineData(3.0, 3, 0, "welcome_back/at_capacity")]
    [InlineData(3.25, 3, 15, "welcome_back/at_capacity_minutes")]
    [InlineData(2.5, 2, 30, "welcome_back/at_capacity_minutes")]
    public void The_vault_capacity_reads_in_hours_and_minutes(double capacity, double hours, double minutes, string key)
    {
        var numbers = new NumberReplacer();
        WelcomeBackPopup.FillDurationNumbers(numbers, TimeSpan.Zero, capacity);
        Assert.Equal((hours, minutes), (numbers["maxOfflineHours"], numbers["maxOfflineMinutes"]));
        Assert.Equal(key, WelcomeBackPopup.CapacityKey(numbers["maxOfflineMinutes"]));
    }

    /// <summary>
    /// At the home airport the ad remover would pay the bonus on opening and show the reward part,
    /// so both parts being hidden shows that the airport check comes first.
    /// </summary>
    [Fact]
    public void Away_from_the_home_airport_no_bonus_is_offered_even_with_the_ad_remover()
    {
        State.hasPermanentAdRemover = true;
        State.currentAirportID = "2_other";
        var popup = Open();
        Assert.False(popup._bonusButtonsRoot!.ActiveSelf);
        Assert.False(popup._bonusRewardRoot!.ActiveSelf);
    }

    [Fact]
    public void Opening_the_vault_marks_its_growth_seen_and_shows_its_hours()
    {
        State.hasUnseenVaultChanges = true;
        var indicator = new Engine.Scenes.SceneObject("Vault Badge").AddComponent<VaultIndicator>();
        // Checked before opening as well, so that the later False is known to come from the popup
        // clearing the flag.
        Assert.True(indicator.ShouldShow());

        var controller = GameUI.Spawn(UIConstants.popup_vault)!;
        Assert.True(game.Game.Host.RunUntil(() => controller.state == UIEntityState.visible, 60));
        Run(2);

        Assert.False(State.hasUnseenVaultChanges);
        Assert.False(indicator.ShouldShow());
        var popup = (VaultPopup)controller.entity!;
        Assert.Equal(4, popup.capacityRewardWidget!.awardable!.Value.quantity);
        Assert.Equal("4 hours", popup.capacityLabel!.text);
    }
}
