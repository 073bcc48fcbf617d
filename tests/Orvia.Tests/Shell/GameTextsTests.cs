/*
 * Checks the text helpers for amounts, airport names and reward chips. Amounts need only the
 * number names installed, while airport names and rewards are read after a full game start, once
 * the language and game data are loaded.
 */
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Shell;

public sealed class GameTextsTests
{
    /// <summary>
    /// Below a million the fraction is cut off: 1234.9 gives "1,234". Above it the value is scaled
    /// and rounded, so 1,250,000 gives "1.3M". Three leading digits leave no room for a decimal, so
    /// double.MaxValue, about 1.797e308, reads "180dt".
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(1234.9, "1,234")]
    [InlineData(999_999, "999,999")]
    [InlineData(1_250_000, "1.3M")]
    [InlineData(42_000_000_000, "42.0B")]
    [InlineData(9_223_372_036_854_775_808d, "9.2ab")]
    [InlineData(1e300, "1.0dr")]
    [InlineData(double.MaxValue, "180dt")]
    [InlineData(-2_500_000, "-2.5M")]
    public void Amounts_are_whole_up_to_a_million_then_shortened(double value, string expected)
    {
        using var names = ShippedNumberNames.Installed();
        Assert.Equal(expected, GameTexts.Amount(value));
    }

    [Fact]
    public void A_new_player_starts_on_the_home_airport_whose_name_comes_from_the_language()
    {
        using var log = new LogCapture();
        using var game = new GameStart();
        Assert.True(game.RunUntilLoaded());

        Assert.Equal("1_regional", GameState.current.currentAirport?.id?.originalString);
        Assert.Equal("Regional Airport", GameTexts.AirportName("1_regional"));
        // An id without a name is shown as it is, while null gets the fixed no-airport text.
        Assert.Equal("9_nowhere", GameTexts.AirportName("9_nowhere"));
        Assert.Equal(GameTexts.NoAirportText, GameTexts.AirportName(null));
    }

    /// <summary>
    /// Vault quantities are in hours and a zero part is left out: 0.5 gives "30m", 1.0 gives "1h",
    /// 1.5 gives "1h 30m".
    /// </summary>
    [Theory]
    [InlineData("vaultCapacity", 0.5, "offlineTime", "30m")]
    [InlineData("vaultCapacity", 1.0, "offlineTime", "1h")]
    [InlineData("vaultCapacity", 1.5, "offlineTime", "1h 30m")]
    [InlineData("currency", 10.0, "diamonds", "10")]
    public void A_reward_chip_reads_vault_time_as_hours_and_minutes_and_other_rewards_as_numbers(string kind, double quantity, string component, string expected)
    {
        using var game = new GameStart();
        Assert.True(game.RunUntilLoaded());

        Assert.Equal(expected, GameTexts.RewardAmount(new Awardable(kind, quantity, null, component)));
    }
}
