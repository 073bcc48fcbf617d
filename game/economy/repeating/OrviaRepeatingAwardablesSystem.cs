/*
 * Turns a payout notice into a single award call once the base class has handled it; without an
 * awarder it logs an error and grants nothing.
 */
using Engine.Diagnostics;
using Vantor;

namespace Orvia.Economy;

/// <summary>The game's repeating rewards: every payout grants the group's items, once per cycle paid.</summary>
public class OrviaRepeatingAwardablesSystem : RepeatingAwardablesSystem
{
    public const string AWARD_REASON = "Repeating Reward";

    public override void NotifyPayout(RepeatingAwardableGroup group, int cycles)
    {
        base.NotifyPayout(group, cycles);
        var awarder = OrviaRewardSystem.Awarder;
        if (awarder is null)
        {
            Log.Error($"[OrviaRepeatingAwardablesSystem] Could not pay \"{group.id}\" because there is no awarder");
            return;
        }
        var items = new List<Awardable>(group.items.Length);
        foreach (var item in group.items)
        {
            var copy = item;
            // The amount is scaled, not the entry repeated: 5 over 3 cycles becomes one entry of
            // 15.
            copy.quantity *= cycles;
            items.Add(copy);
        }
        // A fresh GUID per call keeps two payouts of the same group distinct.
        awarder.Award(items, AWARD_REASON, group.id?.originalString, Guid.NewGuid().ToString());
    }
}
