/*
 * Checks how the game state keeps money: airport currencies live in the wallet under a key made of
 * currency and airport id, such as cash@1_regional, while global ones use the currency alone. The
 * tests work on a bare GameState, without starting the game. They cover the sign rules of the
 * three operations, the refusal when no airport is current, enumeration, and a round trip through
 * JSON.
 */
using Engine.Diagnostics;
using Newtonsoft.Json.Linq;
using Orvia.Economy;
using Vantor;

namespace Orvia.Tests.State;

public class GameStateCurrencyTests
{
    /// <summary>A state playing an airport of that id, which it has visited.</summary>
    private static GameState Playing(string airportID)
    {
        // A current airport needs both steps: an entry in airports and the id naming it.
        var state = new GameState();
        state.airports[airportID] = new AirportController { id = airportID };
        state.currentAirportID = airportID;
        return state;
    }

    /// <summary>
    /// Add and Remove ignore the sign of the amount: from 100, adding -50 gives 150 and removing
    /// -50 gives 50. Change follows the sign, so -50 gives 50 and 50 gives 150.
    /// </summary>
    [Theory]
    [InlineData("Add", -50, 150)]
    [InlineData("Add", 50, 150)]
    [InlineData("Remove", -50, 50)]
    [InlineData("Remove", 50, 50)]
    [InlineData("Change", -50, 50)]
    [InlineData("Change", 50, 150)]
    public void Airport_currency_operations_use_the_current_airport_key(string operation, double amount, double expected)
    {
        var state = Playing("1_regional");
        state.wallet["cash@1_regional"] = 100;
        switch (operation)
        {
            case "Add": state.AddCurrency(AirportCurrency.cash, amount); break;
            case "Remove": state.RemoveCurrency(AirportCurrency.cash, amount); break;
            default: state.ChangeCurrency(AirportCurrency.cash, amount); break;
        }
        Assert.Equal(expected, state.GetCurrency(AirportCurrency.cash));
        Assert.Equal(expected, state.wallet["cash@1_regional"]);
    }

    [Fact]
    public void A_new_state_plays_the_home_airport_with_empty_wallets()
    {
        var state = new GameState();
        Assert.Equal("1_regional", state.currentAirportID!.ToString());
        Assert.Empty(state.wallet.currencies);
        Assert.Empty(state.inventory.currencies);
        // Each wallet has its own salt, so the two must not share one.
        Assert.NotEqual(state.wallet.salt, state.inventory.salt);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("1_regional")]
    public void Without_a_current_airport_amounts_read_zero_and_changes_are_refused(string? airport)
    {
        var sink = new MemoryLogSink();
        var logScope = Log.BeginScope(sink);
        try
        {
            // "1_regional" is named current but was never visited, so it is not the current airport either.
            var state = new GameState { currentAirportID = airport };
            // Money is placed under the very key the id would produce, which shows that the zero
            // below comes from the missing airport and not from an empty wallet.
            state.wallet[$"cash@{airport}"] = 5;
            Assert.Null(state.currentAirport);
            Assert.Equal(0, state.playerRank);
            Assert.Equal(0, state.GetCurrency(AirportCurrency.cash));
            state.AddCurrency(AirportCurrency.cash, 10);
            // The refused change leaves the 5 untouched and is reported as an error instead of an
            // exception.
            Assert.Equal(5, state.wallet[$"cash@{airport}"]);
            Assert.True(sink.Contains("[GameState]", LogLevel.Error));
        }
        finally
        {
            logScope.Dispose();
        }
    }

    [Fact]
    public void Enumerating_the_wallet_by_currency_skips_the_airport_keys()
    {
        var state = Playing("1_regional");
        state.wallet[Currency.diamonds] = 12;
        state.AddCurrency(AirportCurrency.cash, 500);
        // The wallet holds two entries, but the cash key carries an airport id and is no plain
        // Currency, so diamonds alone is listed.
        Assert.Equal(new[] { (Currency.diamonds, 12.0) }, state.wallet.ByEnum.Select(e => (e.Key, e.Value)));
    }

    [Fact]
    public void The_saved_state_carries_both_wallets_masked_and_never_the_airport_id()
    {
        var state = Playing("2_city");
        // Extreme and fractional amounts test the masking: long.MaxValue is rounded when it
        // becomes a double, so the check after reading compares with the same cast, and 3.75 must
        // keep its fraction.
        state.wallet[Currency.diamonds] = long.MaxValue;
        state.AddCurrency(AirportCurrency.upgrade, 3.75);
        state.inventory["timewarp_4hr"] = 2;

        var json = JsonSerializer.SerializeObject(state);
        var written = JObject.Parse(json);
        Assert.Null(written["currentAirportID"]);
        Assert.Equal(state.wallet.salt, (long)written["wallet"]!["salt"]!);

        var read = JsonSerializer.DeserializeObject<GameState>(json);
        // The state was saved while playing 2_city, but the id is not written, so reading gives
        // the home airport of a new state. The money of 2_city is still there under its own key.
        Assert.Equal("1_regional", read.currentAirportID!.ToString());
        Assert.Equal((double)long.MaxValue, read.wallet[Currency.diamonds]);
        Assert.Equal(3.75, read.wallet["upgrade@2_city"]);
        Assert.Equal(2, read.inventory["timewarp_4hr"]);
    }
}
