using Vantor;

namespace Orvia.Economy;

/// <summary>A staff card whose cards would then exceed what its top rank needs cannot be drawn.</summary>
[ImportableType(ImportableTypeMethod.typeOnly)]
public class NotMaxGachaponRule : StaffItemRule
{
    public override bool IsValid(IGachaponPullData data)
    {
        // An item without a reward breaks the data's contract; it is judged as the other staff rules judge it.
        if (data.GetNewestGachaponItem().rewards is not { Count: > 0 } rewards) return false;
        var reward = rewards[0];
        if (reward.kind != nameof(AwardableKind.staffCard)) return true;
        var (airportModel, worker) = StaffCardAwardableHandler.ParseAwardable(reward);
        if (airportModel?.id is not { } airportID || !GameState.current.airports.TryGetValue(airportID, out var airport) || airport is null) return true;
        var workerID = worker?.id ?? reward.components?[0]?.Split('@')[0] ?? string.Empty;
        return AirportController.GetExcessWorkerCards(workerID, (int)reward.quantity, airport) < 1;
    }
}
