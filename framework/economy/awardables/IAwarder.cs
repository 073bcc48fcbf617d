/*
 * Grants, expands and merges reward items, passing each granted or expanded item to the handler
 * that GetHandlerForAwardable picks for it, so a kind's handler must be added before items of that
 * kind are awarded or expanded.
 */
namespace Vantor;

/// <summary>The single way rewards are granted: one handler per kind.</summary>
public interface IAwarder
{
    event OnAwarded OnAwarded;

    void AddHandler(IAwardableHandler handler);
    void RemoveHandler(IAwardableHandler handler);
    IAwardableHandler? GetHandlerForAwardable(Awardable item);

    void Award(string? reason, string? source, string? transactionID, params Awardable[] items);
    void Award(IReadOnlyList<Awardable> items, string? reason, string? source, string? transactionID);

    IEnumerable<Awardable> Expand(params Awardable[] items);
    IEnumerable<Awardable> Expand(IEnumerable<Awardable> items);

    List<Awardable> Collapse(IEnumerable<Awardable> items, CombineItemsDelegate? combine = null);
}
