using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>The names an achievement's text may mention: its airport's and that airport's currencies'.</summary>
public static class AchievementTexts
{
    public const string AIRPORT_ID_KEY = "airportID";
    public const string CURRENCY_NAME_KEY_PREFIX = "airport_currency_name_";

    private static readonly AirportCurrency[] currencies = [AirportCurrency.cash, AirportCurrency.upgrade, AirportCurrency.customer, AirportCurrency.point];

    /// <summary>Sets "airportID" and "airport_currency_name_…" for the airport in the replacer.</summary>
    public static TextReplacer FillAirportNames(TextReplacer replacer, string airportID)
    {
        replacer[AIRPORT_ID_KEY] = LocalizationSystem.localizer.Localize(OrviaEventTagCategory.AIRPORT_NAME_PREFIX + airportID);
        foreach (var currency in currencies)
        {
            // The wallet's own name of the airport's currency, as a reward of it would be named.
            var item = new Awardable(nameof(AwardableKind.currency), 0, null, AirportCurrencyKeys.Join(currency, airportID).originalString);
            var handler = OrviaRewardSystem.Awarder?.GetHandlerForAwardable(item) as TerminalAwardableHandler;
            replacer[CURRENCY_NAME_KEY_PREFIX + currency] = handler?.GetNameText(item) ?? "";
        }
        return replacer;
    }
}
