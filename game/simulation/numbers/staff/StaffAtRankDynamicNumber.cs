/*
 * Initialize reads the filters once and takes a first count; each observed message then runs
 * Evaluate again, which recounts every owned card from scratch, so no running total has to be kept
 * in step.
 */
using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>The owned staff cards of the current airport of one type whose rank lies within the bounds given.</summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class StaffAtRankDynamicNumber : GameDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "StaffAtRank";

    /// <summary>
    /// Both bounds are inclusive and a null one leaves its side open. They compare the stored rank,
    /// not the rank + 1 that StaffRank reports: 2 and 2 count only cards StaffRank shows as 3.
    /// </summary>
    public int? minRank;
    public int? maxRank;

    /// <summary>Workers unless the argument names another type.</summary>
    public StaffType staffType;

    public override void Initialize(string? argument)
    {
        var arguments = NumberArguments.Parse(argument);
        minRank = arguments.GetNullableInt(ARG_MIN_RANK);
        maxRank = arguments.GetNullableInt(ARG_MAX_RANK);
        // A misspelt type name also parses to null, so it counts workers rather than nothing.
        staffType = StaffArguments.ParseStaffType(arguments.GetText(ARG_TYPE)) ?? StaffType.worker;
        Evaluate();
        Observe(AirportController.MESSAGE_WORKER_UPGRADED, Evaluate);
        Observe(NumberMessages.STAFF_UNLOCKED, Evaluate);
        Observe(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED, Evaluate);
    }

    private void Evaluate()
    {
        var airport = currentAirport;
        var workers = airport?.model?.workerModels;
        if (airport is null || workers is null)
        {
            value = 0;
            return;
        }
        var count = 0;
        foreach (var (id, rank) in airport.staffRanks)
        {
            // An owned id without a model here has no type to test, so it is left out.
            if (!workers.TryGetValue(id, out var worker) || worker is null || worker.staffType != staffType) continue;
            if (minRank is { } min && rank < min) continue;
            if (maxRank is { } max && rank > max) continue;
            count++;
        }
        value = count;
    }
}
