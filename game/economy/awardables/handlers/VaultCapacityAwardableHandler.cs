using System.Globalization;
using Engine.Diagnostics;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Economy;

/// <summary>
/// Enlarges the current airport's vault: its hours of paid absence (up to the remote maximum), or,
/// with the component "customerWallet", its customer capacity. Every grant is announced with
/// "vaultCapacityChanged".
/// </summary>
public class VaultCapacityAwardableHandler : TerminalAwardableHandler
{
    public const string MESSAGE_VAULT_CAPACITY_CHANGED = "vaultCapacityChanged";
    public const string PARAM_CAPACITY_KIND = "capacityKind";
    public const string OFFLINE_TIME_WIDGET_ID = "vaultCapacity";
    public const string HOURS_KEY = "hours";
    public const string MINUTES_KEY = "minutes";
    public const string QUANTITY_MINUTES_KEY = "vault/reward_widget_quantity_minutes";
    public const string QUANTITY_HOURS_KEY = "vault/reward_widget_quantity_hours";
    public const string QUANTITY_HOURS_AND_MINUTES_KEY = "vault/reward_widget_quantity_hours_and_minutes";

    /// <summary>This handler's own replacer, holding "hours" and "minutes" for the quantity text.</summary>
    public readonly NumberReplacer regularNumberReplacer;

    public VaultCapacityAwardableHandler() : base(AwardableKind.vaultCapacity)
    {
        regularNumberReplacer = new NumberReplacer();
    }

    /// <summary>The kind named by the single component (ignoring case, or by number); offline time otherwise.</summary>
    public static CapacityKind GetCapacityKind(Awardable item)
    {
        if (item.components is not { Length: 1 } components || components[0] is not { } text) return CapacityKind.offlineTime;
        foreach (var kind in Enum.GetValues<CapacityKind>())
        {
            if (string.Equals(text, kind.ToString(), StringComparison.OrdinalIgnoreCase)
                || text == ((int)kind).ToString(CultureInfo.InvariantCulture))
                return kind;
        }
        return CapacityKind.offlineTime;
    }

    public override void Award(Awardable item, AwardContext context)
    {
        var airport = GameState.current.currentAirport;
        if (airport is null)
        {
            Log.Error($"[VaultCapacityAwardableHandler] Could not grant \"{item}\" because there is no current airport");
            return;
        }
        var kind = GetCapacityKind(item);
        if (kind == CapacityKind.customerWallet)
        {
            airport.bonusCustomerCapacityEarned += item.quantity;
            airport.BuildModifiers();
        }
        else
        {
            AddVaultHours(airport, GetQuantity(item));
        }
        Messenger.Dispatch(MESSAGE_VAULT_CAPACITY_CHANGED, new SmartDictionary { [PARAM_CAPACITY_KIND] = kind });
    }

    public override double GetAmountOwned(Awardable item) => GameState.current.currentAirport?.vaultHoursCapacity ?? 0;

    public override RewardWidgetModel GetRewardWidgetModel(Awardable item)
    {
        if (GetCapacityKind(item) != CapacityKind.offlineTime) return base.GetRewardWidgetModel(item);
        var models = FrontendDataSystem.instance?.rewardWidgetModels;
        return models is not null && models.TryGetValue(OFFLINE_TIME_WIDGET_ID, out var model) ? model : default;
    }

    /// <summary>Offline time reads as hours and minutes; only hundredths of an hour count toward the minutes.</summary>
    public override string? GetQuantityText(Awardable item)
    {
        if (GetCapacityKind(item) != CapacityKind.offlineTime) return base.GetQuantityText(item);
        var quantity = GetQuantity(item);
        var hours = Math.Truncate(quantity);
        // Rounded before the cut so that 0.29 hours is 29 hundredths, not 28.999….
        var hundredths = Math.Truncate(Math.Round(quantity * 100, 6)) % 100;
        var minutes = Math.Truncate(hundredths * 0.01 * 60);
        var key = hours < 1 ? QUANTITY_MINUTES_KEY : minutes < 1 ? QUANTITY_HOURS_KEY : QUANTITY_HOURS_AND_MINUTES_KEY;
        regularNumberReplacer[HOURS_KEY] = hours;
        regularNumberReplacer[MINUTES_KEY] = minutes;
        return LocalizationSystem.localizer.Localize(key, regularNumberReplacer);
    }

    /// <summary>"reward_tooltip/vaultCapacity/" and the capacity kind's name.</summary>
    public override string GetTooltipLocalizationKey(Awardable item) =>
        string.Format(CultureInfo.InvariantCulture, "reward_tooltip/{0}/{1}", awardableKind, GetCapacityKind(item));

    // A vault that already held time has changed under the player's eyes; the vault popup shows it.
    private static void AddVaultHours(AirportController airport, double hours)
    {
        var state = GameState.current;
        if (airport.vaultHoursCapacity > 0) state.hasUnseenVaultChanges = true;
        airport.vaultHoursCapacity += hours;

        var maximum = double.NaN;
        if (ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables))
            maximum = variables!.GetDouble(OrphanConstants.vaultTimeMaxHours, double.NaN);
        if (double.IsNaN(maximum))
        {
            Log.Warning($"[VaultCapacityAwardableHandler] There is no \"{OrphanConstants.vaultTimeMaxHours}\"; the vault is capped at 0 hours");
            maximum = 0;
        }
        if (maximum < airport.vaultHoursCapacity) airport.vaultHoursCapacity = maximum;
    }
}
