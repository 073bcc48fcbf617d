/*
 * Opens the profit-boost screen in a running game whose clock stands still, and checks how
 * watching an ad changes the boost's expiry time. The constructor installs the fixed clock,
 * registers the screen's template, and then adds the scripted video provider and the message
 * observer. Open sets the expiry, spawns the screen and gives it known limits, after which a test
 * acts on it and runs frames to let it refresh. Time left is measured from Start, so results are
 * exact unless a test moves the clock.
 */
using Engine.UI;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Boost;

/// <summary>The profit-boost screen spawned as the "screen_boost" entity on the game's own systems.</summary>
public sealed class BoostScreenTests : IDisposable
{
    private static readonly DateTime Start = new(2030, 5, 1, 10, 0, 0, DateTimeKind.Utc);

    private readonly FixedTimeProvider clock = new() { currentTime = Start };
    private readonly PlayingGame game;
    private readonly UIRecorder ui;
    private readonly TestVideoProvider ads = new();
    private readonly List<string> rescheduled = [];

    public BoostScreenTests()
    {
        game = new PlayingGame(systems =>
        {
            var time = systems.GetComponent<TimeSystem>()!;
            // The time system picks its provider by name, so the name is set and the matching
            // provider is added with it.
            time._activeTimeProviderName = FixedTimeProvider.NAME;
            time.AddTimeProvider(clock);
        });
        BoostScreenTemplate.Register(game.Game.Host.Runtime.Templates);
        ui = new UIRecorder(game.Game.Host);
        AdvertisementService.AddProvider(ads);
        Messenger.RegisterObserver(BoostScreen.MESSAGE_AD_BOOSTS_RESCHEDULED, Observer, () => rescheduled.Add("rescheduled"));
    }

    public void Dispose()
    {
        // The advertisement service is static, so the provider must be taken out or later tests
        // would still find it.
        AdvertisementService.RemoveProvider(ads);
        ui.Dispose();
        game.Dispose();
    }

    private IMessageObserver Observer { get; } = new Token();

    private AirportController Airport => game.Airport;

    private void Run(int frames = 1) => game.Game.Host.RunFrames(frames);

    /// <summary>Opens the screen with a watch worth 4 hours, offered while at most 4 hours are left.</summary>
    private BoostScreen Open(double hoursLeft)
    {
        // The expiry is set before the spawn, so the screen's first frame already sees it. A
        // negative number of hours gives a boost that has already run out.
        Airport.adBoostExpireTime = Start.AddHours(hoursLeft);
        var controller = GameUI.Spawn(BoostScreenTemplate.EntityID)!;
        Run();
        var screen = (BoostScreen)controller.entity!;
        screen.adDuration = TimeSpan.FromHours(4);
        screen.maxDurationBeforeAnyBoost = TimeSpan.FromHours(4);
        screen.maxDuration = TimeSpan.FromHours(24);
        // A second frame lets the screen refresh with the limits just set, since the first ran
        // with its own values.
        Run();
        return screen;
    }

    /// <summary>
    /// Counts from Start and not from the clock, so it shows how far the expiry itself moved and is
    /// negative for an expired boost.
    /// </summary>
    private double HoursLeft => (Airport.adBoostExpireTime - Start).TotalHours;

    /// <summary>
    /// The limit is inclusive: at exactly 4 hours the watch is offered and gives 4 + 4 = 8, while
    /// at 5 the button is locked and the expiry stays. From half an hour, 0.5 + 4 = 4.5.
    /// </summary>
    [Theory]
    [InlineData(5, false, 5)]
    [InlineData(4, true, 8)]
    [InlineData(0.5, true, 4.5)]
    [InlineData(-2, true, 4)] // an expired boost starts again from now
    public void A_watch_is_offered_up_to_the_limit_and_stacks_on_the_time_left(double hoursLeft, bool offered, double hoursAfter)
    {
        var screen = Open(hoursLeft);
        Assert.Equal(offered, screen.watchAdBoostButton!.Interactable);

        if (offered)
        {
            screen.WatchAdBoost();
            Assert.Equal(BoostScreen.ANALYTICS_ORIGIN, Assert.Single(ads.Shown).analyticsOrigin);
            // The wait shade opens while the video is pending; the reward comes only once the
            // provider reports the video as watched.
            Assert.Contains(Orvia.Economy.OrviaShopController.POPUP_WAIT_SHADE, ui.OpenedIDs);
            ads.Finish(watched: true);
            Run();
        }

        Assert.Equal(hoursAfter, HoursLeft, 6);
        Assert.Equal(offered ? 1 : 0, rescheduled.Count);
    }

    [Fact]
    public void A_video_that_does_not_finish_extends_nothing_and_closes_the_wait_shade()
    {
        var screen = Open(1);
        screen.WatchAdBoost();
        ads.Finish(watched: false);
        Run();

        Assert.Equal(1, HoursLeft, 6);
        Assert.Contains(ui.Closed, c => c.id == Orvia.Economy.OrviaShopController.POPUP_WAIT_SHADE);
        Assert.Empty(rescheduled);
    }

    [Fact]
    public void A_free_watch_needs_no_video_shows_no_video_mark_and_is_used_up()
    {
        // Set before the screen opens, so its first refresh already hides the video mark.
        GameState.current.hasFreeBoostWatch = true;
        var screen = Open(1);
        Assert.False(screen.watchAdIcon!.SceneObject.ActiveSelf);

        screen.WatchAdBoost();
        Run();

        Assert.Empty(ads.Shown);
        // The free watch adds the same 4 hours as a video: 1 + 4 = 5.
        Assert.Equal(5, HoursLeft, 6);
        Assert.False(GameState.current.hasFreeBoostWatch);
        // The mark returns on a later refresh, once the free watch has been spent.
        Run();
        Assert.True(screen.watchAdIcon.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_video_to_show_a_paid_watch_is_not_offered_and_its_mark_is_greyed()
    {
        ads.available = false;
        var screen = Open(1);

        Assert.False(screen.watchAdBoostButton!.Interactable);
        Assert.Equal(BoostScreen.IconGreyed, screen.watchAdIcon!.Color);
    }

    [Fact]
    public void The_screen_shows_the_state_the_time_left_and_its_share_of_the_full_bar()
    {
        var screen = Open(6);

        Assert.True(screen.boostActiveObjects[0].ActiveSelf);
        Assert.False(screen.boostInactiveObjects[0].ActiveSelf);
        Assert.Equal("6:00:00", screen.adBoostRemainingLabel!.text);
        // 6 hours of the 24-hour maximum fill a quarter of the bar.
        Assert.Equal(0.25f, screen.adBoostRemainingProgressFill!.FillAmount, 4);
        Assert.True(screen.animator!.GetBool(BoostScreen.PARAM_IS_BOOST_ACTIVE));

        // Seven hours on, the 6-hour boost ended an hour ago; the fill must stop at 0 and not go
        // negative.
        clock.currentTime = Start.AddHours(7);
        Run();
        Assert.False(screen.boostActiveObjects[0].ActiveSelf);
        Assert.True(screen.boostInactiveObjects[0].ActiveSelf);
        Assert.Equal(0f, screen.adBoostRemainingProgressFill.FillAmount);
        Assert.False(screen.animator.GetBool(BoostScreen.PARAM_IS_BOOST_ACTIVE));
    }

    [Fact]
    public void A_player_with_an_ad_remover_never_keeps_the_screen()
    {
        var screen = Open(1);
        Assert.True(screen.noAdsButton!.SceneObject.ActiveSelf);

        GameState.current.hasPermanentAdRemover = true;
        // The flag alone is only state; the message announces the change, and the 30 frames leave
        // time for the screen to close.
        Messenger.Dispatch(AirportGameClockUpdater.MESSAGE_AD_REMOVER_STATE_CHANGED);
        Run(30);

        Assert.Contains(ui.Closed, c => c.id == BoostScreenTemplate.EntityID);
    }

    /// <summary>
    /// The first row skips "Diamonds.nothing" and takes the next entry. An empty list, or one with
    /// nothing to show, falls back to the ad removal bundle.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Diamonds.nothing", "Upgrade.upgrade_small" }, "upgrade_small")]
    [InlineData(new string[0], "ad_removal_bundle")]
    [InlineData(new[] { "Diamonds.nothing" }, "ad_removal_bundle")]
    public void No_ads_offers_the_first_visible_item_of_the_remote_list_in_its_confirmation_popup(string[] showList, string offered)
    {
        var variables = (OrphanVariables)ServiceProvider.DefaultProvider.GetService<IVariableProvider>();
        // The list is stored as a JSON string, the form in which the remote variable is read.
        variables.OrphanValues["adRemovalShowList"] = JsonSerializer.SerializeObject(showList);
        var upgrade = ShopSystem.instance!.GetShopItemModel("Upgrade.upgrade_small")!;
        upgrade._properties ??= new InspectorDictionary();
        // The item's own property names the popup to open, so it is added before Prepare runs and
        // before the button is clicked.
        upgrade._properties.items.Add(new InspectorDictionary.Entry(BoostScreen.PROPERTY_CONFIRMATION_POPUP, "popup_shop_confirmation_bundle"));
        upgrade.Prepare();
        var screen = Open(1);

        screen.NoAdsButtonClick();

        var arguments = ui.ArgumentsOf("popup_shop_confirmation_bundle");
        var copy = (ShopItemModel)arguments[BoostScreen.PARAM_SHOP_ITEM_MODEL]!;
        Assert.Equal(offered, copy.name);
        // The popup gets a copy, so marking it as a fixed item leaves the shop's own model
        // unmarked.
        Assert.NotSame(ShopSystem.instance.GetShopItemModel(copy.id!), copy);
        Assert.Equal(true, copy.properties![BoostScreen.PROPERTY_IS_FIXED_SHOP_ITEM]);
        Assert.Equal(".boost_screen", arguments[BoostScreen.PARAM_PROMPT_REASON]);
    }

    [Fact]
    public void The_duration_numbers_split_the_time_left()
    {
        var numbers = new NumberReplacer();
        // For 1 day, 2 hours and 3 minutes, "hours" is only the 2 beyond the full day, while
        // "totalHours" is 24 + 2 + 3/60 = 26.05.
        BoostScreen.SetDurationNumbers(numbers, new TimeSpan(1, 2, 3, 0));

        Assert.Equal((2.0, 26.05, 3.0, 0.0), (numbers["hours"], Math.Round(numbers["totalHours"], 2), numbers["minutes"], numbers["seconds"]));
    }

    /// <summary>
    /// Carries no behaviour; it only gives the message registration an observer object to belong
    /// to.
    /// </summary>
    private sealed class Token : IMessageObserver;
}
