/*
 * Stands in for a real awardable handler in tests: it accepts items of one kind, keeps each
 * granted item with its context, and counts how often it is asked to expand one.
 */
namespace Vantor.Tests.Economy;

/// <summary>A handler of one kind that records what it grants; optionally expands or throws.</summary>
internal sealed class RecordingHandler(string kind) : IAwardableHandler
{
    public List<(Awardable Item, AwardContext Context)> Awarded { get; } = [];

    public Func<Awardable, IEnumerable<Awardable>>? Expansion { get; init; }

    public bool ThrowOnAward { get; init; }

    public int Expansions { get; private set; }

    public bool CanHandle(Awardable item) => item.kind is not null && item.kind == kind;

    public void Award(Awardable item, AwardContext context)
    {
        // Throws before recording, so a failed grant leaves no trace in Awarded.
        if (ThrowOnAward) throw new InvalidOperationException("handler broke");
        Awarded.Add((item, context));
    }

    /// <summary>
    /// Items whose origin is "expanded" are not expanded again, which stops an Expansion that marks
    /// its results this way from running endlessly.
    /// </summary>
    public bool IsExpandable(Awardable item) => Expansion is not null && item.origin != "expanded";

    public IEnumerable<Awardable> Expand(Awardable item)
    {
        Expansions++;
        return Expansion!(item);
    }

    public double GetAmountOwned(Awardable item) => Awarded.Where(a => a.Item.kind == item.kind).Sum(a => a.Item.quantity);
}
