/*
 * Parses the item's query into a dictionary, has RepeatingAwardablesSystem construct a group from
 * it and registers that group with the same system; a wrong component count, a missing system or a
 * query yielding no group is logged and starts nothing.
 */
using Engine.Diagnostics;
using Vantor;

namespace Orvia.Economy;

/// <summary>Starts a repeating reward from the query in its single component ("fromPurchasable?id=…&amp;cycles=…").</summary>
public class RepeatingAwardablesAwardableHandler : TerminalAwardableHandler
{
    public RepeatingAwardablesAwardableHandler() : base(AwardableKind.repeatingAwardables)
    {
    }

    public override void Award(Awardable item, AwardContext context)
    {
        if (item.components is not { Length: 1 } components)
        {
            Log.Error($"[RepeatingAwardablesAwardableHandler] Expected 1 component, received {item.components?.Length ?? 0}");
            return;
        }
        // A null component is not rejected here: it goes on as an empty query, and the null check
        // on the group decides the outcome.
        var query = components[0] ?? string.Empty;
        if (!RepeatingAwardablesSystem.exists)
        {
            Log.Error("[RepeatingAwardablesAwardableHandler] There is no repeating reward system for query: " + query);
            return;
        }
        var system = RepeatingAwardablesSystem.instance!;
        var group = system.ConstructRepeatingAwardableGroup(SmartDictionary.ConstructFromQuery(query));
        if (group is null)
        {
            Log.Error("[RepeatingAwardablesAwardableHandler] No group was returned for query: " + query);
            return;
        }
        system.RegisterRepeatingAwardableGroup(group);
    }

    public override double GetAmountOwned(Awardable item) => 0;
}
