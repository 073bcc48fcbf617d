using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>
/// A staff card's rank + 1 at the current airport, −1 while it is not owned. With no staff named,
/// −1 plus every owned card's rank + 1.
/// </summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class StaffRankDynamicNumber : GameDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "StaffRank";

    public HashedString? specificStaff;

    public override void Initialize(string? argument)
    {
        specificStaff = NumberArguments.Parse(argument).GetText(ARG_STAFF);
        Evaluate();
        Observe(AirportController.MESSAGE_WORKER_UPGRADED, Evaluate);
        Observe(NumberMessages.STAFF_UNLOCKED, Evaluate);
        Observe(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED, Evaluate);
    }

    private void Evaluate()
    {
        var ranks = currentAirport?.staffRanks;
        if (ranks is null) value = NOT_AVAILABLE;
        else if (specificStaff is not null) value = ranks.TryGetValue(specificStaff, out var rank) ? rank + 1 : NOT_AVAILABLE;
        else value = NOT_AVAILABLE + ranks.Values.Sum(rank => rank + 1.0);
    }
}
