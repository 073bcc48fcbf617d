/*
 * Drives the prize wheel screen on a fully loaded headless game, with a clock set by the test, a
 * video provider finished by hand and a recorder of opened entities. xUnit makes a new instance,
 * and so a new game, for each test case. A test sets the airport's wheel and spins through Open,
 * acts on the screen, runs frames itself, then checks the airport, the wheel's entries and the
 * granted list. That list is filled from the reward system's award event, so it shows what was
 * really given, apart from what the screen displays.
 */
using Engine.UI;
using Orvia.Economy;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Wheel;

/// <summary>The prize wheel screen spawned as "screen_spin_wheel" on the game's own systems, at the home airport.</summary>
public sealed class SpinWheelScreenTests : IDisposable
{
    private static readonly DateTime Start = new(2030, 5, 1, 10, 0, 0, DateTimeKind.Utc);

    private readonly FixedTimeProvider clock = new() { currentTime = Start };
    private readonly PlayingGame game;
    private readonly UIRecorder ui;
    private readonly TestVideoProvider ads = new();
    private readonly List<(string? reason, Awardable item)> granted = [];

    public SpinWheelScreenTests()
    {
        // The clock goes in through the callback because PlayingGame runs the whole load inside
        // its constructor; added afterwards, it would miss the load.
        game = new PlayingGame(systems =>
        {
            var time = systems.GetComponent<TimeSystem>()!;
            time._activeTimeProviderName = FixedTimeProvider.NAME;
            time.AddTimeProvider(clock);
        });
        // Must come before the UIRecorder, which registers a bare view for any entity record whose
        // template is still missing. With the order turned round, the cast to SpinWheel in Open
        // could meet that bare view.
        SpinWheelTemplate.Register(game.Game.Host.Runtime.Templates);
        ui = new UIRecorder(game.Game.Host);
        AdvertisementService.AddProvider(ads);
        // PlayingGame has already awarded the first aircraft by now, so granted starts empty and
        // holds just what the test causes.
        OrviaRewardSystem.Awarder!.OnAwarded += Record;
    }

    public void Dispose()
    {
        OrviaRewardSystem.Awarder?.OnAwarded -= Record;
        AdvertisementService.RemoveProvider(ads);
        // The recorder goes before the game: it puts back the content root it found, which the
        // game had set, and the game then puts back the one from before the test.
        ui.Dispose();
        game.Dispose();
    }

    private AirportController Airport => game.Airport;

    /// <summary>
    /// Adds one entry per item, not per award, so the tests' Single checks also fail on one award
    /// that carries two items.
    /// </summary>
    private void Record(IReadOnlyList<Awardable> items, string? reason, string? source, string? transactionID)
    {
        foreach (var item in items) granted.Add((reason, item));
    }

    private void Run(int frames = 1) => game.Game.Host.RunFrames(frames);

    /// <summary>
    /// Puts a new wheel and the given spins on the airport before spawning, so the screen is built
    /// from them. Both refresh times lie ahead of the clock's start, by 20 and 2 hours.
    /// </summary>
    private SpinWheel Open(bool freeSpin, int spins)
    {
        var system = OrviaGachaponSystem.instance!;
        Airport.currentWheelRotation = system.SetupWheel(new TerminalGachaponPullData { rank = Airport.rank, model = GachaponData.instance.gachapons[Airport.gachaponWheelID] });
        Airport.hasFreeSpin = freeSpin;
        Airport.availableSpins = spins;
        Airport.gachaponWheelRefreshTime = Start.AddHours(20);
        Airport.gachaponSpinRefreshTime = Start.AddHours(2);
        // Keeps the log lines written while the screen is built, so that the assertion below can
        // print them when no screen came up.
        using var log = new Engine.Diagnostics.LogCapture();
        var controller = GameUI.Spawn(SpinWheelTemplate.EntityID)!;
        Run(2);
        var screen = (SpinWheel)controller.entity!;
        Assert.True(screen is not null, string.Join(" | ", log.Sink.Lines.Select(l => l.Message)));
        Assert.True(screen.adButton is not null, $"no spin button on {screen.SceneObject.Name}: {string.Join(",", screen.SceneObject.Children.Select(c => c.Name))}");
        return screen;
    }

    /// <summary>Plays the spin's animation to its reveal and collects the prize.</summary>
    private void FinishSpin(SpinWheel screen)
    {
        // Bounded at 600 frames, so an animation that never reaches its reveal fails the next
        // assertion instead of hanging the run.
        for (var i = 0; i < 600 && !screen.rewardSequenceObj!.ActiveInHierarchy; i++) Run();
        Assert.True(screen.rewardSequenceObj!.ActiveInHierarchy, "the reveal did not open");
        screen.CloseRewardSequence();
        Run();
    }

    /// <summary>
    /// Follows one spin from payment to closed reveal. In the second row there is no free spin, so
    /// a video is asked for, and once it is watched the stored spins drop from 2 to 1. In the first
    /// row the free spin is used and both stored spins remain.
    /// </summary>
    [Theory]
    // free spin, stored spins, ad remover → spins after, free after, video asked, reason
    [InlineData(true, 2, false, 2, false, false, SpinWheel.REASON_FREE)]   // the free spin goes first
    [InlineData(false, 2, false, 1, false, true, SpinWheel.REASON_AD_WATCH)]
    [InlineData(false, 2, true, 1, false, false, SpinWheel.REASON_FREE)]   // the ad remover still spends a stored spin
    public void A_spin_is_paid_once_and_its_prize_granted_once_with_the_spin(bool free, int spins, bool adRemover, int spinsAfter, bool freeAfter, bool video, string reason)
    {
        if (adRemover) GameState.current.hasPermanentAdRemover = true;
        var screen = Open(free, spins);
        Assert.True(screen.adButton!.Interactable);

        screen.WatchAdSpin();
        Assert.Equal(video ? 1 : 0, ads.Shown.Count);
        if (video)
        {
            // Asking for the video must not start the spin; that waits for the provider's answer.
            Assert.False(screen.isSpinning);
            ads.Finish(watched: true);
            Run();
        }
        Assert.True(screen.isSpinning);
        var won = screen.entries[screen.winningIndex];
        // Paid and granted in the same step: a save taken now holds both.
        Assert.Equal((spinsAfter, freeAfter, true), (Airport.availableSpins, Airport.hasFreeSpin, won.hasBeenAwarded));
        Assert.Equal((reason, won.award.ToString()), (granted.Single().reason, granted.Single().item.ToString()));

        FinishSpin(screen);

        // Checked again after the reveal has closed, since collecting the prize must not grant it
        // a second time. Of the wheel's 8 entries, 7 are left.
        Assert.Single(granted);
        Assert.Equal(7, screen.unclaimedEntriesRemaining);
        Assert.False(screen.isSpinning);
    }

    /// <summary>
    /// The mark shows just in the last row, where a video would have to be watched. There the
    /// caption's centre must lie more than 10 units right of the button's; otherwise the two
    /// centres must agree within half a unit.
    /// </summary>
    [Theory]
    // free spin, ad remover → the video mark shows; the caption sits beside it, else centred on the button
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    public void The_spin_caption_is_centred_unless_the_video_mark_stands_beside_it(bool free, bool adRemover, bool videoMark)
    {
        GameState.current.hasPermanentAdRemover = adRemover;
        var screen = Open(free, spins: 2);
        Run(2);
        var button = screen.adButton!.SceneObject.RequireRectTransform().WorldRect;
        var caption = screen.spinCaption!.WorldRect;
        Assert.Equal(videoMark, screen.adIcon!.ActiveSelf);
        if (videoMark) Assert.True(caption.Center.X > button.Center.X + 10f, $"the caption {caption} leaves no room for the video mark on {button}");
        else Assert.True(MathF.Abs(caption.Center.X - button.Center.X) < 0.5f, $"the caption {caption} is off the centre of {button}");
    }

    [Fact]
    public void A_failed_video_spins_nothing_and_takes_nothing()
    {
        var screen = Open(freeSpin: false, spins: 2);

        screen.WatchAdSpin();
        ads.Finish(watched: false);
        Run();

        Assert.Equal((false, 2, 8), (screen.isSpinning, Airport.availableSpins, screen.unclaimedEntriesRemaining));
        Assert.Empty(granted);
        // Opened keeps entities that have since closed, so the wait shade may be listed; what
        // matters is that none is still alive.
        Assert.DoesNotContain(ui.Opened, c => c.id == OrviaShopController.POPUP_WAIT_SHADE && c.entity is { IsAlive: true });
    }

    [Theory]
    [InlineData(false, 0, false, false)] // nothing to spin with
    [InlineData(true, 0, false, true)]
    [InlineData(false, 1, false, true)]
    [InlineData(false, 1, true, false)]  // no video to watch
    public void The_spin_button_needs_a_spin_and_a_way_to_pay_for_it(bool free, int spins, bool noVideo, bool interactable)
    {
        // Set before the screen opens, so the button's first state already reflects it. The last
        // row has a stored spin but no video to pay for it, so the button stays disabled.
        ads.available = !noVideo;
        var screen = Open(free, spins);

        Assert.Equal(interactable, screen.adButton!.Interactable);
    }

    [Fact]
    public void A_reset_during_a_spin_waits_for_the_reveal_to_close_and_the_shown_prize_is_the_one_granted()
    {
        var screen = Open(freeSpin: true, spins: 0);
        screen.WatchAdSpin();
        var won = screen.entries[screen.winningIndex];
        // Kept by reference: the Same and NotSame checks below ask whether the wheel was replaced,
        // not whether its contents are equal.
        var shownWheel = screen.entries;

        Messenger.Dispatch(SpinWheel.MESSAGE_RESET_WHEEL);
        Run();
        Assert.Same(shownWheel, screen.entries);
        Assert.Same(shownWheel, Airport.currentWheelRotation);

        FinishSpin(screen);

        Assert.NotSame(shownWheel, Airport.currentWheelRotation);
        Assert.Equal(8, screen.unclaimedEntriesRemaining);
        // The spin used up the free one, so finding it again shows that the delayed reset ran in
        // full.
        Assert.True(Airport.hasFreeSpin);
        Assert.Equal(won.award.ToString(), granted.Single().item.ToString());
    }

    [Theory]
    [InlineData(false, "wheel_refresh", 40)]
    [InlineData(true, "wheel_refresh.Empty", 20)]
    public void A_fresh_wheel_is_bought_for_diamonds_and_an_emptied_wheel_buys_the_empty_form(bool emptied, string purchasable, int price)
    {
        var screen = Open(freeSpin: false, spins: 0);
        if (emptied) foreach (var entry in screen.entries) entry.hasBeenAwarded = true;
        // The entries were marked directly, behind the screen's back, so it has to work out its
        // weights again before the purchase. From 100 diamonds, the full wheel's refresh leaves 60
        // and the emptied one's 80.
        screen.SetupWeights();
        GameState.current.wallet["diamonds"] = 100;
        var before = screen.entries;
        var requests = new List<PurchaseRequest>();
        screen.shopController!.onPurchaseSuccessful += result => requests.Add(result.request);

        screen.StartWheelRefreshPurchase();
        Run(3);

        Assert.Equal(purchasable, Assert.Single(requests).purchasable!.id!.originalString);
        Assert.Equal(100 - price, GameState.current.wallet["diamonds"]);
        Assert.NotSame(before, Airport.currentWheelRotation);
        Assert.Equal((true, 8), (Airport.hasFreeSpin, screen.unclaimedEntriesRemaining));
    }

    [Fact]
    public void Winning_the_last_segment_offers_a_fresh_wheel_and_disables_the_spin()
    {
        var screen = Open(freeSpin: true, spins: 0);
        // Leaves entry 0 as the one unclaimed prize, which makes the winning index certain without
        // scripting the random draws.
        for (var i = 1; i < screen.entries.Count; i++) screen.entries[i].hasBeenAwarded = true;
        screen.SetupWeights();

        screen.WatchAdSpin();
        Assert.Equal(0, screen.winningIndex);
        FinishSpin(screen);

        Assert.Contains(UIConstants.popup_simple_okay_cost_variant, ui.OpenedIDs);
        Assert.False(screen.adButton!.Interactable);
    }

    [Fact]
    public void The_back_key_is_consumed_and_closes_the_screen_only_when_no_spin_runs()
    {
        var screen = Open(freeSpin: true, spins: 0);
        screen.WatchAdSpin();

        // True both times, as the key is consumed either way; whether the screen is still alive
        // afterwards tells the two cases apart.
        Assert.True(screen.OnCustomBackAction());
        Run();
        Assert.True(screen.IsAlive);

        FinishSpin(screen);
        Assert.True(screen.OnCustomBackAction());
        Run(3);
        Assert.False(screen.IsAlive);
    }
}
