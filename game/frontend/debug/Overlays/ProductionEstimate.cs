using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>What an airport would produce over a span, without changing anything; the time debugger's estimate lines.</summary>
public static class ProductionEstimate
{
    /// <summary>
    /// A full simulation: every facility's primary (cash) or secondary (customers) output uncapped, and for
    /// customers every aircraft's primary output too. With <paramref name="isEstimate"/>, the opened facilities'
    /// rates per second times the span instead.
    /// </summary>
    public static double Sum(AirportController airport, double seconds, ReportingCurrency currency, bool isEstimate)
    {
        if (isEstimate) return seconds * SumPerSecond(airport, currency);
        double total = 0;
        foreach (var facility in airport.generators)
        {
            var result = facility.SimulateProduce(seconds, ProductionCap.uncapped);
            total += currency == ReportingCurrency.cash ? result.primaryCurrencyProduced : result.secondaryCurrencyProduced;
        }
        if (currency == ReportingCurrency.customers)
        {
            foreach (var aircraft in airport.aircrafts.generators)
                total += aircraft.SimulateProduce(seconds, ProductionCap.uncapped).primaryCurrencyProduced;
        }
        return total;
    }

    /// <summary>The opened facilities' primary (cash) or secondary (customers) output per second.</summary>
    public static double SumPerSecond(AirportController airport, ReportingCurrency currency)
    {
        double total = 0;
        foreach (var facility in airport.generators)
        {
            if (facility.level <= 0) continue;
            total += currency == ReportingCurrency.cash ? facility.outputPerSecond : facility.secondaryOutputPerSecond;
        }
        return total;
    }

    /// <summary>The amount as a cash reward's quantity text, the form both reporting currencies are shown in.</summary>
    public static string CashText(double amount)
    {
        var reward = new Awardable(nameof(AwardableKind.currency), amount, null, "cash");
        return OrviaRewardSystem.Awarder?.GetHandlerForAwardable(reward) is TerminalAwardableHandler handler && handler.GetQuantityText(reward) is { } text
            ? text
            : amount.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
    }
}
