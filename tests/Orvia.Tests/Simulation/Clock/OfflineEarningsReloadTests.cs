using Engine.Diagnostics;
using Engine.Scenes;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Simulation.Clock;

/// <summary>The whole path in a running scene: play, save, time passes, reload, and the first frame pays the absence.</summary>
public class OfflineEarningsReloadTests : ClockSceneFixture
{
    private const double Hour = 3600;

    /// <summary>A new automated airport played on the game clock for the seconds given, then saved.</summary>
    private string PlayAndSave(double vaultHours, double playSeconds, double removerHours)
    {
        var airport = PlayAutomated(vaultHours);
        // A new airport has never produced: the clock's first frame starts it.
        airport.lastTimeUpdated = default;
        airport.aircrafts.lastTimeUpdated = default;
        // The remover counts down while the game runs; it has the hours given left at the save.
        GameState.current.temporaryAdRemoverSecondsRemaining = removerHours > 0 ? removerHours * Hour + playSeconds : 0;
        var clock = GameClock();

        RunFrames(5, 2);
        Assert.Equal(0, Cash);
        AnnounceMainScreenLoaded();
        var rate = CashPerSecond(airport);
        RunFrames(1, 2);
        RunFrames((int)(playSeconds / 2), 2);

        Assert.Equal(rate * (removerHours > 0 ? BoostMultiplier : 1) * playSeconds, Cash, 6);
        Assert.Equal(removerHours * Hour, GameState.current.temporaryAdRemoverSecondsRemaining, 6);

        var save = JsonSerializer.SerializeObject(GameState.current);
        EngineObject.Destroy(clock);
        Scope.Host.RunFrame();
        airport.Dispose();
        return save;
    }

    /// <summary>The saved game read back and made current as a game load does, with the clock object of the main scene.</summary>
    private AirportController Reload(string save)
    {
        GameState.current = JsonSerializer.DeserializeObject<GameState>(save);
        // The current airport is not saved; the load makes the test airport current.
        GameState.current.currentAirportID = AirportID;
        var airport = GameState.current.currentAirport!;
        // The airport's static data, which the game's data system binds by id.
        airport.model = AutomatedModel();
        CurrentAirport.instance = airport;
        airport.Initialize();
        GameClock();
        return airport;
    }

    public static TheoryData<double, double, double, double, double, double> Absences => new()
    {
        // vault h, absence h, temporary remover h | boosted h, normal h paid, capped time h
        { 4, 5, 0, 0, 4, 4 },
        { 4, 3, 1, 1, 2, 3 },
        { 1, 3, 1, 1, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Absences))]
    public void Reloading_after_an_absence_pays_it_capped_by_the_vault_on_the_first_frame_after_the_main_screen_loads(
        double vaultHours, double absenceHours, double removerHours, double boostedHours, double normalHours, double cappedHours)
    {
        const double playSeconds = 20;
        var save = PlayAndSave(vaultHours, playSeconds, removerHours);
        var cashAtSave = Cash;
        var customersAtSave = Customers;
        var cappedAtSave = GameState.current.cappedProduceTime;
        var savedAt = Now;

        TimeProvider.currentTime = savedAt.AddHours(absenceHours);
        var airport = Reload(save);
        var rate = CashPerSecond(airport) / airport.currentAdBoostMultiplier;
        Scope.Host.RunFrames(3);
        Assert.Equal(cashAtSave, Cash);

        AnnounceMainScreenLoaded();
        Scope.Host.RunFrame();

        var offline = rate * Hour * (BoostMultiplier * boostedHours + normalHours);
        Assert.Equal(cashAtSave + offline, Cash, 6);
        Assert.Equal(customersAtSave + BaselineCustomersPerSecond * absenceHours * Hour, Customers, 6);
        Assert.Equal(cappedAtSave + TimeSpan.FromHours(cappedHours), GameState.current.cappedProduceTime);
        var popup = Assert.Single(WelcomeBacks);
        Assert.Equal(offline, (double)popup[AirportGameClockUpdater.PARAM_OFFLINE_EARNINGS_CASH]!, 6);
        Assert.Equal(TimeSpan.FromHours(absenceHours), popup[AirportGameClockUpdater.PARAM_TIME_OFFLINE]);
        Assert.Equal(removerHours > 0 ? [AirportGameClockUpdater.MESSAGE_AD_REMOVER_STATE_CHANGED, AdGameClock.MESSAGE_AD_BOOSTS_CHANGED] : [], AdMessages.Skip(removerHours > 0 ? 1 : 0));
        Assert.Equal(0, GameState.current.temporaryAdRemoverSecondsRemaining);
        Assert.Equal(1, airport.currentAdBoostMultiplier);

        // Then the game runs on frame by frame.
        RunFrames(5, 2);
        Assert.Equal(cashAtSave + offline + rate * 10, Cash, 6);
        Assert.Single(WelcomeBacks);
        Assert.Empty(Log.Messages(LogLevel.Error).Concat(Log.Messages(LogLevel.Exception)));
    }

    [SkippableFact]
    public void A_saved_time_written_with_a_zone_offset_pays_the_true_span_whatever_the_machine_zone()
    {
        var save = PlayAndSave(4, 20, 0);
        var savedAt = Now;
        Assert.Contains($"\"lastTimeUpdated\":\"{savedAt:yyyy-MM-ddTHH:mm:ss}Z\"", save);
        // The same instants, written with an offset of +02:00.
        var shifted = savedAt.AddHours(2).ToString("yyyy-MM-ddTHH:mm:ss", System.Globalization.CultureInfo.InvariantCulture) + "+02:00";
        save = save.Replace($"{savedAt:yyyy-MM-ddTHH:mm:ss}Z", shifted, StringComparison.Ordinal);
        var cashAtSave = Cash;

        using var zone = new LocalTimeZoneScope("Asia/Tokyo");
        Skip.If(TimeZoneInfo.Local.BaseUtcOffset == TimeSpan.Zero, "the machine's time zone cannot be changed here");
        TimeProvider.currentTime = savedAt.AddHours(1);
        var airport = Reload(save);
        var rate = CashPerSecond(airport);
        AnnounceMainScreenLoaded();
        Scope.Host.RunFrame();

        Assert.Equal(cashAtSave + rate * Hour, Cash, 6);
        Assert.Equal(TimeSpan.FromHours(1), Assert.Single(WelcomeBacks)[AirportGameClockUpdater.PARAM_TIME_OFFLINE]);
        Assert.Equal(DateTimeKind.Utc, airport.lastTimeUpdated.Kind);
    }

    [Fact]
    public void Time_held_by_set_time_enabled_is_never_paid()
    {
        var airport = PlayAutomated(4);
        GameClock();
        AnnounceMainScreenLoaded();
        var rate = CashPerSecond(airport);
        RunFrames(1, 2);

        Messenger.Dispatch(AirportGameClockUpdater.MESSAGE_SET_TIME_ENABLED, new SmartDictionary { [AirportGameClockUpdater.PARAM_IS_ENABLED] = false });
        RunFrames(300, 2);
        var held = Cash;
        Messenger.Dispatch(AirportGameClockUpdater.MESSAGE_SET_TIME_ENABLED);
        RunFrames(5, 2);

        Assert.Equal(rate * 2, held, 6);
        Assert.Equal(rate * 12, Cash, 6);
        Assert.Empty(WelcomeBacks);
    }

    [Fact]
    public void The_main_screen_announces_itself_then_its_airport()
    {
        PlayAutomated(4);
        var heard = new List<string>();
        var observer = new Observer();
        foreach (var name in new[] { Frontend.MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED, "mainScreenLoaded_test" })
            Messenger.RegisterObserver(name, observer, () => heard.Add(name));

        AnnounceMainScreenLoaded();

        Assert.Equal(["mainScreenLoaded", "mainScreenLoaded_test"], heard);
    }

    private sealed class Observer : IMessageObserver
    {
    }
}
