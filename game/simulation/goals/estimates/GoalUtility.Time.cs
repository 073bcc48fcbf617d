using Orvia.DynamicNumbers;

namespace Orvia;

public static partial class GoalUtility
{
    /// <summary>Stands for "never" in seconds: nothing produces what is needed.</summary>
    private const double Never = double.MaxValue;

    /// <summary>How long the goal should take at the present production; none when it cannot be estimated or never completes.</summary>
    public static TimeSpan? EstimateTimeToCompleteGoal(GoalController? goal)
    {
        TimeSpan? time;
        if (EstimateCashToCompleteGoal(goal) is { } cash) time = CalculateTimeToEarnCash(cash - cashInWallet, null);
        else if (goal?.subGoals is [{ } subGoal]) time = EstimateTimeToCompleteIrregularSubGoal(subGoal);
        else return null;
        return time == TimeSpan.MaxValue ? null : time;
    }

    /// <summary>The time an earn-currency or customer sub-goal needs; none for any other kind.</summary>
    public static TimeSpan? EstimateTimeToCompleteIrregularSubGoal(SubGoalController? subGoal)
    {
        if (subGoal?.model is not { } row || !IsEstimable(row.comparison)) return null;
        if (subGoal.numberCondition is not { lhs: { } lhs, rhs: { } rhs }) return null;
        var target = rhs.value;
        switch (lhs)
        {
            case EarnCurrencyDynamicNumber earn:
                var remaining = target - earn.value;
                if (earn.facilityController is { } facility) return CalculateTimeToEarnCash(remaining, facility);
                if (earn.aircraftController is { } aircraft) return CalculateTimeToEarnCustomers(remaining, aircraft);
                if (IsCustomerKey(earn.specificCurrency)) return CalculateTimeToEarnCustomers(remaining, null);
                return null;
            case CurrencyDynamicNumber currency when IsCustomerKey(currency.specificCurrency):
                return CalculateTimeToEarnCustomers(target - customersInWallet, null);
            default:
                return null;
        }
    }

    public static TimeSpan CalculateTimeToEarnCash(double amount, FacilityController? specificFacility) =>
        CalculateTimeToEarnPrimaryCurrency<FacilityModel, FacilityRankModel>(amount, currentAirportFacilities, specificFacility);

    public static TimeSpan CalculateTimeToEarnCustomers(double amount, AircraftController? specificAircraft) =>
        CalculateTimeToEarnPrimaryCurrency<AircraftModel, AircraftRankModel>(amount, currentAirportAircraft, specificAircraft);

    public static TimeSpan CalculateTimeToHaveCash(double target) => CalculateTimeToEarnCash(target - cashInWallet, null);

    public static TimeSpan CalculateTimeToHaveCustomers(double target) => CalculateTimeToEarnCustomers(target - customersInWallet, null);

    /// <summary>
    /// How long the producers take to make the amount: the automated ones at their steady rate,
    /// helped by the payout of each running manual cycle that ends sooner. The largest time span
    /// means never.
    /// </summary>
    public static TimeSpan CalculateTimeToEarnPrimaryCurrency<TModel, TRank>(double amount,
        IReadOnlyList<GeneratorController<TModel, TRank>> producers, GeneratorController<TModel, TRank>? specific)
        where TModel : GeneratorModel<TRank>
        where TRank : GeneratorRankModel
    {
        if (amount <= 0) return TimeSpan.Zero;
        var time = CalculateTimeToAutomaticallyProduce(amount, producers, specific);
        foreach (var producer in producers)
        {
            if (producer.isAutomated || !producer.isRunning || !(producer.cycleRemaining < time)) continue;
            if (specific is not null && !ReferenceEquals(producer, specific)) continue;
            amount -= producer.outputPerCycle;
            var rest = CalculateTimeToAutomaticallyProduce(amount, producers, specific);
            // Once a manual payout covers what is left, the goal is met when that cycle ends; with
            // automation still needed, no sooner than that payout either. An estimate never goes
            // below the cycle that pays it.
            if (amount <= 0)
            {
                time = Math.Max(producer.cycleRemaining, 0);
                break;
            }
            time = rest == Never ? Never : Math.Max(rest, producer.cycleRemaining);
        }
        return ToTimeSpan(time);
    }

    /// <summary>Seconds the automated producers (or the one named) take to make the amount; "never" without automated output.</summary>
    public static double CalculateTimeToAutomaticallyProduce<TModel, TRank>(double amount,
        IReadOnlyList<GeneratorController<TModel, TRank>> producers, GeneratorController<TModel, TRank>? specific)
        where TModel : GeneratorModel<TRank>
        where TRank : GeneratorRankModel
    {
        if (specific is null)
        {
            double rate = 0;
            foreach (var producer in producers)
            {
                if (producer.isAutomated) rate += CalculateOutputAdjustedForCrit(producer, producer.outputPerSecond);
            }
            return rate > 0 && !double.IsNaN(rate) ? amount / rate : Never;
        }
        if (!specific.isAutomated || !producers.Any(p => ReferenceEquals(p, specific))) return Never;
        var perCycle = CalculateOutputAdjustedForCrit(specific, specific.outputPerCycle);
        if (!(perCycle > 0)) return Never;
        var cycles = Math.Ceiling(amount / perCycle);
        return Math.Max(0, specific.cycleDuration * (cycles - 1)) + specific.cycleRemaining;
    }

    /// <summary>The expected output once criticals are counted at their chance and power.</summary>
    public static double CalculateOutputAdjustedForCrit<TModel, TRank>(GeneratorController<TModel, TRank> producer, double output)
        where TModel : GeneratorModel<TRank>
        where TRank : GeneratorRankModel =>
        (1 - producer.critChance) * output + producer.critChance * output * producer.critPower;

    // Seconds beyond what a time span holds (or not a number) read as never rather than overflowing.
    private static TimeSpan ToTimeSpan(double seconds)
    {
        if (double.IsNaN(seconds) || seconds >= TimeSpan.MaxValue.TotalSeconds) return TimeSpan.MaxValue;
        return seconds <= 0 ? TimeSpan.Zero : TimeSpan.FromSeconds(seconds);
    }
}
