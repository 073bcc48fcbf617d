using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>The top bar's wallet tooltip: what the airport earns per hour in cash, customers and upgrade currency.</summary>
public class TooltipWallet : Tooltip
{
    public const string KEY_CASH_PER_HOUR = "airport_cash_per_hour";
    public const string KEY_CUSTOMER_PER_HOUR = "airport_customer_per_hour";
    public const string KEY_UPGRADEABLE_PER_HOUR = "airport_upgradeable_per_hour";

    public AnyTextLabel? cashPerHourText;
    public AnyTextLabel? customerPerHourText;
    public AnyTextLabel? upgradePerHourText;
    public ShortNumberReplacer shortNumberReplacer = new();

    /// <summary>Writes the three rates; the spawner's own text is not used.</summary>
    public override void ReplaceTooltipLabel(string overrideTooltipLabel)
    {
        if (GameState.current?.currentAirport is not { } airport) return;
        shortNumberReplacer[KEY_CASH_PER_HOUR] = airport.PrimaryOutputPerSecond() * 3600;
        shortNumberReplacer[KEY_CUSTOMER_PER_HOUR] = airport.aircrafts.PrimaryOutputPerSecond() * 3600;
        shortNumberReplacer[KEY_UPGRADEABLE_PER_HOUR] = (airport.SecondaryOutputPerSecond() + airport.aircrafts.SecondaryOutputPerSecond()) * 3600;
        cashPerHourText?.LocalizeIfNotNull("wallet_tooltip_cash_per_hour", shortNumberReplacer);
        customerPerHourText?.LocalizeIfNotNull("wallet_tooltip_customer_per_hour", shortNumberReplacer);
        upgradePerHourText?.LocalizeIfNotNull("wallet_tooltip_upgradeable_per_hour", shortNumberReplacer);
    }
}
