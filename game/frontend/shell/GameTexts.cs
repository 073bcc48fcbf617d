using System.Globalization;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>The texts every screen shows the same way: amounts of currency and airport names.</summary>
public static class GameTexts
{
    public const string NoAirportText = "No airport loaded";

    /// <summary>The airport's localised name ("{id}/name"), or its id when the language has none.</summary>
    public static string AirportName(string? airportID)
    {
        if (string.IsNullOrEmpty(airportID)) return NoAirportText;
        var key = airportID + "/name";
        var localizer = LocalizationSystem.localizer;
        return localizer.ContainsKey(key) ? localizer.Localize(key) : airportID;
    }

    /// <summary>
    /// Whole amounts with thousands separators up to a million, then shortened by the language's named powers
    /// of ten ("1.3M", "179.8dt" for the largest amount a wallet holds); without a name, in scientific form.
    /// </summary>
    public static string Amount(double value)
    {
        if (Math.Abs(value) < 1_000_000) return Math.Floor(value).ToString("N0", CultureInfo.InvariantCulture);
        var sign = value < 0 ? "-" : "";
        LocalizationSystem.localizer.ShortenNumber(Math.Abs(value), out var scaled, out var name);
        if (name is null) return value.ToString("0.0E0", CultureInfo.InvariantCulture);
        return sign + scaled.ToString(scaled >= 100 ? "0" : "0.0", CultureInfo.InvariantCulture) + name;
    }

    /// <summary>A reward's amount as a reward chip shows it: vault time in hours and minutes (its handler's text), any other amount as a number.</summary>
    public static string RewardAmount(Awardable reward) =>
        reward.kind == nameof(AwardableKind.vaultCapacity)
        && OrviaRewardSystem.Awarder?.GetHandlerForAwardable(reward) is TerminalAwardableHandler handler
        && handler.GetQuantityText(reward) is { Length: > 0 } text
            ? text
            : Amount(reward.quantity);
}
