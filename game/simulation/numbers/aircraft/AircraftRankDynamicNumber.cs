/*
 * Recomputes an aircraft's rank from the current airport instead of counting messages, so the
 * value can also fall. Evaluate sets the value, and ListenForUnlock reads it to decide whether to
 * follow the first rank's conditions. Initialize therefore evaluates before listening, and a
 * change in those conditions leads back to Evaluate.
 */
using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>
/// An aircraft's rank + 1 at the current airport, −1 while it is not owned. While not owned it
/// also follows the requirements of the aircraft's first rank. No aircraft named leaves it at 0.
/// </summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class AircraftRankDynamicNumber : GameDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "AircraftRank";

    public HashedString? specificAircraft;
    public ConditionGroup? conditionGroup;

    public override void Initialize(string? argument)
    {
        specificAircraft = NumberArguments.Parse(argument).GetText(ARG_AIRCRAFT);
        if (specificAircraft is null) return;
        Evaluate();
        ListenForUnlock();
        Observe(AircraftController.MESSAGE_AIRCRAFT_RANK_UPGRADED, Evaluate);
        Observe(NumberMessages.AIRCRAFT_UNLOCKED, Evaluate);
        Observe(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED, ListenForUnlock);
        Observe(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED, Evaluate);
    }

    protected override void Unbind()
    {
        if (conditionGroup is not null) conditionGroup.onSatisfactionChanged -= OnConditionsChanged;
        conditionGroup = null;
    }

    private void Evaluate()
    {
        var owned = currentAirport?.aircrafts?.GetGeneratorController(specificAircraft);
        // Rank 0 gives 1, which keeps an owned aircraft at its first rank apart from the 0 of an
        // unnamed one.
        value = owned is null ? NOT_AVAILABLE : owned.rank + 1;
    }

    private void ListenForUnlock()
    {
        if (value != NOT_AVAILABLE) return;
        var model = currentAirport?.model?.aircraftModels?.FirstOrDefault(a => a is not null && a.id == specificAircraft);
        // The group already followed is skipped, as subscribing again would run the handler twice
        // per change.
        if (model is not { ranks.Count: > 0 } || model.ranks[0].conditions is not { } group || ReferenceEquals(group, conditionGroup)) return;
        // Drops the handler from the earlier group before the field is overwritten; afterwards
        // that group could no longer be reached to unsubscribe.
        Unbind();
        conditionGroup = group;
        group.onSatisfactionChanged += OnConditionsChanged;
    }

    private void OnConditionsChanged(ICondition _)
    {
        if (!isDisposed) Evaluate();
    }
}
