using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>
/// A staff card's rank + 1 at the current airport, −1 when it is not owned. Without a card named,
/// the ranks + 1 of every owned card summed, counted from −1, so no cards at all is −1.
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
        if (ranks is null)
        {
            value = NOT_AVAILABLE;
            return;
        }
        if (specificStaff is not null)
        {
            value = ranks.TryGetValue(specificStaff, out var rank) ? rank + 1 : NOT_AVAILABLE;
            return;
        }
        double total = NOT_AVAILABLE;
        foreach (var rank in ranks.Values) total += rank + 1;
        value = total;
    }
}
