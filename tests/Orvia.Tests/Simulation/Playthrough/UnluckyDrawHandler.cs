using Orvia.Economy;
using Vantor;

namespace Orvia.Tests.Simulation.Playthrough;

/// <summary>
/// Draws for a scene that has no draw system on purpose: each draw is counted and draws nothing,
/// where the game's draw handler would report the missing system as an error. The airport's
/// progress is meant not to depend on the luck of its staff draws.
/// </summary>
public sealed class UnluckyDrawHandler : IAwardableHandler
{
    private static readonly HashedString kind = nameof(AwardableKind.gachaponPull);

    /// <summary>Pulls asked for, per gachapon.</summary>
    public SortedDictionary<string, double> pulls { get; } = new(StringComparer.Ordinal);

    /// <summary>Puts a new one in the place of the awarder's own draw handler.</summary>
    public static UnluckyDrawHandler ReplaceIn(IAwarder awarder)
    {
        var handler = new UnluckyDrawHandler();
        while (awarder.GetHandlerForAwardable(new Awardable(kind, 1, null, "any")) is { } replaced)
            awarder.RemoveHandler(replaced);
        awarder.AddHandler(handler);
        return handler;
    }

    public bool CanHandle(Awardable item) => AwardableService.AreKindsSame(item.kind, kind);

    public bool IsExpandable(Awardable item) => true;

    public IEnumerable<Awardable> Expand(Awardable item)
    {
        Count(item);
        return [];
    }

    // A draw that reached the grant unexpanded draws nothing either.
    public void Award(Awardable item, AwardContext context) => Count(item);

    public double GetAmountOwned(Awardable item) => 0;

    private void Count(Awardable item)
    {
        var gachaponID = item.components is { Length: > 0 } components ? components[0] ?? string.Empty : string.Empty;
        pulls[gachaponID] = (pulls.TryGetValue(gachaponID, out var before) ? before : 0) + item.quantity;
    }
}
