using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>
/// Counts staff rank upgrades of the cards that pass every test given: the card's id, a facility it
/// may be equipped to, its type. With migrate set it starts from the ranks already owned.
/// </summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class StaffRankUpDynamicNumber : GameDynamicNumber, IPersistentDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "StaffRankUp";

    public HashedString? specificFacility;
    public HashedString? specificStaff;
    public StaffType? specificStaffType;

    public override void Initialize(string? argument)
    {
        var arguments = NumberArguments.Parse(argument);
        specificFacility = arguments.GetText(ARG_FACILITY);
        specificStaff = arguments.GetText(ARG_STAFF);
        specificStaffType = StaffArguments.ParseStaffType(arguments.GetText(ARG_SPECIFIC_TYPE));
        if (arguments.GetBool(ARG_MIGRATE)) Migrate();
        Observe(AirportController.MESSAGE_WORKER_UPGRADED, OnWorkerUpgraded);
    }

    public void SetValue(double value) => Restore(value);

    // Counters added after players had already upgraded start from what those players own.
    private void Migrate()
    {
        var ranks = currentAirport?.staffRanks;
        if (ranks is null) return;
        if (specificStaff is null) value = ranks.Values.Sum();
        else value = ranks.TryGetValue(specificStaff, out var rank) ? rank : 0;
    }

    private void OnWorkerUpgraded(SmartDictionary parameters)
    {
        var worker = MessageParameters.Object<WorkerModel>(parameters, AirportController.PARAM_WORKER_MODEL);
        if (worker is null) return;
        if (specificStaff is not null && worker.id != specificStaff) return;
        if (specificFacility is not null && !StaffArguments.UsableAt(worker, specificFacility)) return;
        if (specificStaffType is { } type && worker.staffType != type) return;
        value += 1;
    }
}
