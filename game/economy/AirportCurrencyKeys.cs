using System.Globalization;
using Vantor;

namespace Orvia.Economy;

/// <summary>
/// The per-airport wallet key scheme: an airport's own currencies live in the same wallet as the
/// global ones, under the currency name joined to the airport id ("cash@1_regional").
/// </summary>
public static class AirportCurrencyKeys
{
    public const string KeyFormat = "{0}@{1}";

    /// <summary>The wallet key of a currency name at an airport.</summary>
    public static HashedString Join(HashedString currencyName, HashedString airportID) =>
        string.Format(CultureInfo.InvariantCulture, KeyFormat, currencyName, airportID);

    /// <summary>The wallet key of an airport currency at an airport; values without a name use their number.</summary>
    public static HashedString Join(AirportCurrency currency, HashedString airportID) =>
        Join(currency.ToString(), airportID);
}
