using System.Globalization;
using Engine.Device;
using Vantor;

namespace Orvia.Economy;

/// <summary>
/// The per-airport wallet key scheme: an airport's own currencies live in the same wallet as the
/// global ones, under the currency name joined to the airport id ("cash@1_regional").
/// </summary>
public static class AirportCurrencyKeys
{
    public const string KeyFormat = "{0}@{1}";

    // The values and their two spellings, made once: screens ask this for prices every frame.
    private static readonly AirportCurrency[] currencyValues = Enum.GetValues<AirportCurrency>();
    private static readonly string[] currencyNames = [.. currencyValues.Select(v => v.ToString())];
    private static readonly string[] currencyNumbers = [.. currencyValues.Select(v => ((int)v).ToString(CultureInfo.InvariantCulture))];

    /// <summary>The wallet key of a currency name at an airport.</summary>
    public static HashedString Join(HashedString currencyName, HashedString airportID) =>
        string.Format(CultureInfo.InvariantCulture, KeyFormat, currencyName, airportID);

    /// <summary>The wallet key of an airport currency at an airport; values without a name use their number.</summary>
    public static HashedString Join(AirportCurrency currency, HashedString airportID)
    {
        // The goal bars and price checks ask at every wallet change: the same few keys, each made once.
        if (joined.TryGetValue((currency, airportID), out var kept)) return kept;
        var key = Join(currency.ToString(), airportID);
        if (joined.Count < MaxJoined) joined.TryAdd((currency, airportID), key);
        return key;
    }

    // A pure function of its two values, so a kept key never goes stale; capped against ids made at run time.
    private const int MaxJoined = 1024;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(AirportCurrency Currency, HashedString Airport), HashedString> joined = new();

    /// <summary>
    /// A bare airport currency name ("cash", or its number) becomes the current airport's key for it;
    /// any other text, and an empty one, comes back unchanged. Outside a running game (tools) the
    /// home airport stands in.
    /// </summary>
    public static string? CastAirportToGlobalCurrencyIfApplicable(string? currency)
    {
        if (string.IsNullOrEmpty(currency) || !TryParseAirportCurrency(currency, out var airportCurrency)) return currency;
        if (!ApplicationInfo.IsRunning) return currency + "@" + GameState.DefaultAirportID;
        var airportID = GameState.current.currentAirportID;
        return HashedString.IsNullOrEmpty(airportID) ? currency : Join(airportCurrency, airportID!).ToString();
    }

    /// <summary>A per-airport key comes back as its bare currency name (the part before the first "@").</summary>
    public static string? CastGlobalToAirportCurrencyIfApplicable(string? currency)
    {
        if (string.IsNullOrEmpty(currency)) return currency;
        var at = currency.IndexOf('@');
        return at < 0 ? currency : currency[..at];
    }

    /// <summary>
    /// The airport currency a bare name or a per-airport key names (the part before the first "@"), read in
    /// place: the cosmetics' price checks ask at every wallet change.
    /// </summary>
    public static bool TryParseBareAirportCurrency(string? currency, out AirportCurrency parsed)
    {
        var name = currency.AsSpan();
        var at = name.IndexOf('@');
        return TryParseAirportCurrency(at < 0 ? name : name[..at], out parsed);
    }

    /// <summary>A value's exact name, or its number in decimal digits.</summary>
    public static bool TryParseAirportCurrency(string text, out AirportCurrency currency) => TryParseAirportCurrency(text.AsSpan(), out currency);

    /// <inheritdoc cref="TryParseAirportCurrency(string, out AirportCurrency)"/>
    public static bool TryParseAirportCurrency(ReadOnlySpan<char> text, out AirportCurrency currency)
    {
        for (var i = 0; i < currencyValues.Length; i++)
        {
            if (text.SequenceEqual(currencyNames[i]) || text.SequenceEqual(currencyNumbers[i]))
            {
                currency = currencyValues[i];
                return true;
            }
        }
        currency = AirportCurrency.invalid;
        return false;
    }
}
