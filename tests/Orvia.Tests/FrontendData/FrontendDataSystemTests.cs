/*
 * Checks the tables, icons and popup art that FrontendDataSystem loads for the current airport,
 * and the currency and airport tokens that the localizer fills into texts. xUnit creates the class
 * anew for each test, so every case gets its own fully loaded game and log. The tests then change
 * the current airport or dispatch the switch messages, and run frames where loading needs time.
 */
using Engine.Diagnostics;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.FrontendData;

public sealed class FrontendDataSystemTests : IDisposable
{
    private readonly MemoryLogSink log = new();
    private readonly IDisposable logScope;
    private readonly GameStart game;

    public FrontendDataSystemTests()
    {
        // The scope must open before the game starts, since one test searches the log for warnings
        // from the start itself.
        logScope = Log.BeginScope(log);
        game = new GameStart();
        Assert.True(game.RunUntilLoaded());
        // Gives the tests an airport to work with when the loaded state has none, as the airport
        // name token needs one.
        if (GameState.current.currentAirport is null)
            CurrentAirport.instance = new AirportController(GameplayDataSystem.instance!.LoadAirportModel(GameState.DefaultAirportID)!);
    }

    public void Dispose()
    {
        // The game goes first, so lines it writes while closing still reach this test's sink.
        game.Dispose();
        logScope.Dispose();
    }

    private static FrontendDataSystem Data => FrontendDataSystem.instance!;

    [Fact]
    public void At_the_home_airport_the_tables_and_the_art_load_and_the_system_is_ready()
    {
        Assert.Equal(SystemStatus.ready, Data.systemStatus);
        Assert.Equal(["common", "rare", "epic", "legendary", "unique"], Data.rarityOrder.Select(r => r.originalString));
        Assert.Equal("Diamonds", LocalizationSystem.localizer.Localize(Data.rewardWidgetModels["currency/diamonds"].nameLocalizationKey!));
        Assert.NotNull(Data.LoadStaffIcon("staff_manager_checkin"));
        Assert.NotNull(Data.rewardPopupBackground);
        Assert.NotNull(Data.rewardPopupDuct);
        Assert.NotNull(Data.worldMap);
        Assert.Null(Data.regionalShopAtlas);
        // The home shop bundle holds no shop icons, and needs none: its luggage is drawn in code, so a normal start warns of nothing.
        Assert.Null(Data.eventShopAtlas);
        // Only warnings and errors of the asset bundle system count here; other systems may log
        // theirs without failing the test.
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning && l.Message.StartsWith("[AssetBundleSystem]", StringComparison.Ordinal));
    }

    [Fact]
    public void Another_airport_asks_for_the_home_shop_atlas_too_and_without_its_staff_atlas_the_system_fails()
    {
        GameState.current.currentAirportID = "7_nowhere";
        Data.InitializeSystem();
        // Ends on success and failure alike; the status assertion below decides which it was.
        game.Host.RunUntil(() => Data.systemStatus != SystemStatus.initializing, 60);

        Assert.Equal(SystemStatus.failed, Data.systemStatus);
        Assert.Null(Data.LoadStaffIcon("staff_manager_checkin"));
        // Art loaded during the start must be gone too, so a failed system does not keep showing
        // the previous airport's.
        Assert.Null(Data.rewardPopupBackground);
    }

    [Fact]
    public void A_switch_releases_the_old_popup_art_and_loads_the_new_airports()
    {
        Messenger.Dispatch(AirportSwitchMessages.CHANGING_AIRPORT);
        // No frame has run since the message, so the release has to happen within the dispatch,
        // while the loading after CHANGED_AIRPORT may take several frames.
        Assert.Null(Data.rewardPopupBackground);
        Messenger.Dispatch(AirportSwitchMessages.CHANGED_AIRPORT);
        game.Host.RunUntil(() => Data.rewardPopupBackground is not null, 60);
        Assert.NotNull(Data.rewardPopupDuct);
        Assert.Equal(SystemStatus.ready, Data.systemStatus);
    }

    /// <summary>
    /// Token names match in any letter case. A currency that is missing, empty or unknown becomes a
    /// question mark, and other tags such as bold pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData("Get <CurrencyName currency=diamonds> now", "Get Diamonds now")]
    [InlineData("<currencyname currency=cash>!", "Cash!")]
    [InlineData("<CurrencyName currency=>", "?")]
    [InlineData("<CurrencyName>", "?")]
    [InlineData("<CurrencyName currency=nonsense>", "?")]
    [InlineData("Welcome to <AirportName>", "Welcome to Regional Airport")]
    [InlineData("<b>bold</b>", "<b>bold</b>")]
    public void Every_localised_text_names_currencies_and_the_current_airport(string text, string expected)
    {
        Assert.Equal(expected, LocalizationSystem.localizer.FormatText(text));
    }

    [Fact]
    public void Without_a_current_airport_the_airport_token_is_a_question_mark()
    {
        // Clearing the ID is enough; the airport controller itself need not be removed.
        GameState.current.currentAirportID = null;
        Assert.Equal("At ?", LocalizationSystem.localizer.FormatText("At <AirportName>"));
    }
}
