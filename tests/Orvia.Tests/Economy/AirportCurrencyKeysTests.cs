using Orvia.Economy;

namespace Orvia.Tests.Economy;

public class AirportCurrencyKeysTests
{
    [Theory]
    [InlineData(AirportCurrency.cash, "1_regional", "cash@1_regional")]
    [InlineData(AirportCurrency.upgrade, "1_regional", "upgrade@1_regional")]
    [InlineData(AirportCurrency.customer, "2_city", "customer@2_city")]
    [InlineData(AirportCurrency.point, "event_7", "point@event_7")]
    [InlineData(AirportCurrency.invalid, "1_regional", "invalid@1_regional")]
    [InlineData((AirportCurrency)9, "1_regional", "9@1_regional")]
    public void An_airport_currency_key_joins_the_name_and_the_airport(AirportCurrency currency, string airport, string expected)
    {
        Assert.Equal(expected, AirportCurrencyKeys.Join(currency, airport).ToString());
    }
}
