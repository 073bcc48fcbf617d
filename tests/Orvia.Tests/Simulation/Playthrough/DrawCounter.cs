using Orvia.Economy;
using Vantor;

namespace Orvia.Tests.Simulation.Playthrough;

/// <summary>The game's draw handler, counting the pulls asked for and the staff cards each gachapon's draws gave.</summary>
public sealed class DrawCounter : GachaponAwardableHandler
{
    private static readonly Awardable anyDraw = new(nameof(AwardableKind.gachaponPull), 1, null, "any");

    /// <summary>Pulls asked for, per gachapon.</summary>
    public SortedDictionary<string, double> pulls { get; } = new(StringComparer.Ordinal);

    /// <summary>Staff cards drawn, per gachapon.</summary>
    public SortedDictionary<string, double> cards { get; } = new(StringComparer.Ordinal);

    /// <summary>Puts a new one in the place of the awarder's own draw handler.</summary>
    public static DrawCounter ReplaceIn(IAwarder awarder)
    {
        var counter = new DrawCounter();
        counter.InstallIn(awarder);
        return counter;
    }

    /// <summary>Puts this counter in the place of the awarder's own draw handler (an awarder made anew, say), keeping the counts.</summary>
    public void InstallIn(IAwarder awarder)
    {
        while (awarder.GetHandlerForAwardable(anyDraw) is { } replaced) awarder.RemoveHandler(replaced);
        awarder.AddHandler(this);
    }

    /// <summary>The staff cards the gachapon's draws gave so far.</summary>
    public double CardsOf(string gachaponID) => cards.TryGetValue(gachaponID, out var count) ? count : 0;

    public override IEnumerable<Awardable> Expand(Awardable item)
    {
        var gachaponID = item.components is { Length: > 0 } components ? components[0] ?? string.Empty : string.Empty;
        pulls[gachaponID] = (pulls.TryGetValue(gachaponID, out var before) ? before : 0) + item.quantity;
        foreach (var reward in base.Expand(item))
        {
            if (reward.kind == nameof(AwardableKind.staffCard)) cards[gachaponID] = (cards.TryGetValue(gachaponID, out var had) ? had : 0) + reward.quantity;
            yield return reward;
        }
    }
}
