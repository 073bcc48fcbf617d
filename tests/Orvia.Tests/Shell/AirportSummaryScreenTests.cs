/*
 * Checks the summary screen's number format on plain values, then starts a real game and compares
 * the screen's labels with the state of a new player.
 */
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Shell;

public sealed class AirportSummaryScreenTests
{
    /// <summary>
    /// Below a million the fraction is dropped and not rounded, so 1234.9 gives "1,234". Above it
    /// one decimal is kept and rounded, so 1,250,000 is 1.25 million and gives "1.3M".
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(1234.9, "1,234")]
    [InlineData(999_999, "999,999")]
    [InlineData(1_250_000, "1.3M")]
    [InlineData(42_000_000_000, "42.0B")]
    public void Amounts_are_whole_up_to_a_million_then_shortened(double value, string expected) =>
        Assert.Equal(expected, AirportSummaryScreen.Amount(value));

    [Fact]
    public void A_new_player_starts_on_the_home_airport_and_the_summary_shows_it()
    {
        using var log = new LogCapture();
        using var game = new GameStart();
        Assert.True(game.RunUntilLoaded());
        Assert.Equal("1_regional", GameState.current.currentAirport?.id?.originalString);

        var screen = AirportSummaryScreen.Build();
        Assert.Equal("Regional Airport", screen.airportNameLabel!.Text);
        Assert.Equal("Rank 1", screen.rankLabel!.Text);
        Assert.Equal("20", screen.diamondsLabel!.Text);

        GameState.current.wallet.Change("cash@1_regional", 1500);
        // The label is read only after a frame, which gives the screen the chance to pick up the
        // wallet change.
        game.Host.RunFrame();
        Assert.Equal("1,500", screen.cashLabel!.Text);
    }
}
