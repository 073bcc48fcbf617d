using Orvia.Economy;
using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>The wallet key a currency number reads: an airport currency name means the airport current now.</summary>
public static class CurrencyArguments
{
    /// <summary>The key of the currency text, read once when the number is created; none for no text.</summary>
    public static HashedString? WalletKey(string? currency)
    {
        var key = AirportCurrencyKeys.CastAirportToGlobalCurrencyIfApplicable(currency);
        return string.IsNullOrEmpty(key) ? null : new HashedString(key);
    }
}
