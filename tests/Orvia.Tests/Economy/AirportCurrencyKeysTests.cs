/*
 * Checks the conversion between bare airport currency names and keys written as name@airport, in
 * both directions. The first class passes the airport to Join itself. The second calls the casts,
 * which take the airport from process-wide state, so its constructor sets that state before each
 * case and Dispose puts it back.
 */
using Orvia.Economy;

namespace Orvia.Tests.Economy;

public class AirportCurrencyKeysTests
{
    /// <summary>
    /// An enum value without a name is written as its number, so (AirportCurrency)9 gives
    /// "9@1_regional".
    /// </summary>
    [Theory]
    [InlineData(AirportCurrency.cash, "1_regional", "cash@1_regional")]
    [InlineData(AirportCurrency.upgrade, "1_regional", "upgrade@1_regional")]
    [InlineData(AirportCurrency.customer, "2_city", "customer@2_city")]
    [InlineData(AirportCurrency.point, "event_7", "point@event_7")]
    [InlineData(AirportCurrency.invalid, "1_regional", "invalid@1_regional")]
    [InlineData((AirportCurrency)9, "1_regional", "9@1_regional")]
    public void An_airport_currency_key_joins_the_name_and_the_airport(AirportCurrency currency, string airport, string expected)
    {
        // Kept keys: another airport's key asked first, and the same key asked again, read as they should.
        Assert.Equal($"{expected.Split('@')[0]}@other_airport", AirportCurrencyKeys.Join(currency, "other_airport").ToString());
        Assert.Equal(expected, AirportCurrencyKeys.Join(currency, airport).ToString());
        Assert.Equal(expected, AirportCurrencyKeys.Join(currency, airport).ToString());
    }
}

public class CurrencyKeyCastTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so these hold the values from before the
    /// test's own changes.
    /// </summary>
    private readonly GameState previousState = GameState.current;
    private readonly bool previousRunning = Engine.Device.ApplicationInfo.IsRunning;

    public CurrencyKeyCastTests()
    {
        GameState.current = new GameState { currentAirportID = "2_city" };
        Engine.Device.ApplicationInfo.IsRunning = true;
    }

    public void Dispose()
    {
        GameState.current = previousState;
        Engine.Device.ApplicationInfo.IsRunning = previousRunning;
    }

    /// <summary>
    /// Names match by exact case, and a number in text is read as the enum value, so "1" becomes
    /// upgrade. Text that is no bare airport currency, or that already has an airport, comes back
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("cash", "cash@2_city")]
    [InlineData("point", "point@2_city")]
    [InlineData("1", "upgrade@2_city")]
    [InlineData("diamonds", "diamonds")]
    [InlineData("Cash", "Cash")]
    [InlineData("cash@1_regional", "cash@1_regional")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void Bare_airport_currency_names_become_keys_of_the_current_airport(string? text, string? expected)
    {
        Assert.Equal(expected, AirportCurrencyKeys.CastAirportToGlobalCurrencyIfApplicable(text));
    }

    [Fact]
    public void Outside_a_running_game_the_home_airport_stands_in()
    {
        // The current airport is still "2_city" here, so the "1_regional" in the result shows that
        // the running flag decides.
        Engine.Device.ApplicationInfo.IsRunning = false;
        Assert.Equal("customer@1_regional", AirportCurrencyKeys.CastAirportToGlobalCurrencyIfApplicable("customer"));
    }

    /// <summary>
    /// The name ends at the first @, so "point@event@x" gives "point".
    /// </summary>
    [Theory]
    [InlineData("cash@2_city", "cash")]
    [InlineData("point@event@x", "point")]
    [InlineData("diamonds", "diamonds")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void Keys_cast_back_to_their_bare_name(string? text, string? expected)
    {
        Assert.Equal(expected, AirportCurrencyKeys.CastGlobalToAirportCurrencyIfApplicable(text));
    }
}
