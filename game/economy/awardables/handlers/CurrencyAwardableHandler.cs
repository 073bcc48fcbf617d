using System.Globalization;
using Engine.Diagnostics;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Economy;

/// <summary>
/// Grants currencies into the game wallet. The key is a global currency name, a bare airport currency
/// name (the current airport's key for it) or a per-airport key. An item may instead ask for a multiple
/// of what the current airport earns in a span ("offlineEarnings" and the span); expanding it fixes
/// that amount into a plain currency item.
/// </summary>
public class CurrencyAwardableHandler : TerminalAwardableHandler
{
    public const string OFFLINE_EARNINGS = "offlineEarnings";
    public const string CLAIM_SOUND_PARAMETER = "CashOrJewels";

    public CurrencyAwardableHandler() : base(AwardableKind.currency)
    {
    }

    /// <summary>The claim sound's "CashOrJewels" value of a currency; none means no claim sound.</summary>
    public static float? GetClaimRewardSFX(string? currencyName) => currencyName switch
    {
        "cash" => 0f,
        "upgrade" => 0.5f,
        "customer" => 0.7f,
        "diamonds" => 1f,
        _ => null,
    };

    public static string? CastAirportToGlobalCurrencyIfApplicable(string? currency) =>
        AirportCurrencyKeys.CastAirportToGlobalCurrencyIfApplicable(currency);

    public static string? CastGlobalToAirportCurrencyIfApplicable(string? currency) =>
        AirportCurrencyKeys.CastGlobalToAirportCurrencyIfApplicable(currency);

    /// <summary>The widget model's icon when it names one, else the currency's painted icon.</summary>
    public override void GetIcon(Awardable item, HashedString? referencer, Action<Engine.Assets.Texture?>? callback)
    {
        if (!string.IsNullOrEmpty(GetRewardWidgetModel(item).iconPath))
        {
            base.GetIcon(item, referencer, callback);
            return;
        }
        var currency = item.components is { Length: > 0 } components ? components[0] : null;
        callback?.Invoke(CurrencyIcons.For(currency, 96f).Texture);
    }

    public override void Award(Awardable item, AwardContext context)
    {
        if (!TryGetWalletKey(item, out var key)) return;
        GameState.current.wallet.Change(key, GetQuantity(item));
    }

    public override double GetAmountOwned(Awardable item) =>
        TryGetWalletKey(item, out var key) ? GameState.current.wallet[key] : 0;

    public override bool IsExpandable(Awardable item) => item.components is { Length: > 1 };

    /// <summary>The item reduced to its key; the quantity is worked out when the expansion is read.</summary>
    public override IEnumerable<Awardable> Expand(Awardable item)
    {
        var plain = item;
        plain.components = item.components is { Length: > 0 } components ? [components[0]] : item.components;
        plain.quantity = GetQuantity(item);
        yield return plain;
    }

    /// <summary>
    /// The quantity, or for an offline-earnings item the quantity times what the current airport makes
    /// of that currency in the span, uncapped and never below the currency's remote minimum. Nothing in
    /// the airport changes.
    /// </summary>
    public override double GetQuantity(Awardable item)
    {
        var quantity = item.quantity;
        if (item.components is not { Length: > 2 } components || components[1] != OFFLINE_EARNINGS) return quantity;
        if (!TimeSpan.TryParse(components[2], CultureInfo.InvariantCulture, out var span)) return quantity;

        var seconds = span.TotalSeconds;
        var key = components[0];
        var airport = GameState.current.currentAirport;
        double scaled;
        string minimumKey;
        if (NamesCurrentAirportCurrency(key, AirportCurrency.cash))
        {
            scaled = quantity * (airport?.SimulateProductionOf(nameof(AirportCurrency.cash), seconds) ?? 0);
            minimumKey = OrphanConstants.minCashAwardable;
        }
        else if (NamesCurrentAirportCurrency(key, AirportCurrency.customer))
        {
            scaled = quantity * (airport?.SimulateProductionOf(nameof(AirportCurrency.customer), seconds) ?? 0);
            minimumKey = OrphanConstants.minCustomerAwardable;
        }
        else if (NamesCurrentAirportCurrency(key, AirportCurrency.upgrade))
        {
            var upgrade = airport?.SimulateProductionOf(nameof(AirportCurrency.upgrade), seconds) ?? 0;
            scaled = quantity * Math.Floor((float)upgrade);
            minimumKey = OrphanConstants.minUpgradeAwardable;
        }
        else
        {
            Log.Error("[CurrencyAwardableHandler] Unable to calculate offline earnings for currency " + key);
            return quantity;
        }
        var minimum = ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables)
            ? variables!.GetInt(minimumKey, 0)
            : 0;
        return Math.Max(scaled, minimum);
    }

    /// <summary>
    /// A key of another airport than the current one. The airport part is compared whole, so an
    /// airport whose id begins with the current id ("event_10" beside "event_1") counts as another.
    /// </summary>
    public override bool IsForAnotherAirport(Awardable item)
    {
        if (item.components is not { Length: > 0 } components) return false;
        var key = CastAirportToGlobalCurrencyIfApplicable(components[0]);
        if (key is null) return false;
        var at = key.IndexOf('@');
        if (at < 0) return false;
        var currentID = GameState.current.currentAirportID?.originalString ?? string.Empty;
        return !string.Equals(key[(at + 1)..], currentID, StringComparison.Ordinal);
    }

    /// <summary>Airport currencies have their widget models per airport ("currency/cash@1_regional").</summary>
    public override RewardWidgetModel GetRewardWidgetModel(Awardable item)
    {
        if (item.components is { Length: > 0 } components)
        {
            var copy = (string?[])components.Clone();
            copy[0] = CastAirportToGlobalCurrencyIfApplicable(copy[0]);
            item.components = copy;
        }
        return base.GetRewardWidgetModel(item);
    }

    private static bool NamesCurrentAirportCurrency(string? key, AirportCurrency currency)
    {
        if (key == currency.ToString()) return true;
        var airportID = GameState.current.currentAirportID;
        return !HashedString.IsNullOrEmpty(airportID) && key == AirportCurrencyKeys.Join(currency, airportID!).originalString;
    }

    // The wallet key of the item; a missing or empty key is reported and grants nothing.
    private static bool TryGetWalletKey(Awardable item, out string key)
    {
        key = string.Empty;
        if (item.components is not { Length: > 0 } components)
        {
            Log.Error($"[CurrencyAwardableHandler] Awardable had {item.components?.Length ?? 0} components, expected 1");
            return false;
        }
        var cast = CastAirportToGlobalCurrencyIfApplicable(components[0]);
        if (string.IsNullOrEmpty(cast))
        {
            Log.Error($"[CurrencyAwardableHandler] Awardable has no currency key: {item}");
            return false;
        }
        key = cast;
        return true;
    }
}
