namespace Vantor;

/// <summary>Grants, expands and counts the items of one kind.</summary>
public interface IAwardableHandler
{
    bool CanHandle(Awardable item);
    void Award(Awardable item, AwardContext context);
    bool IsExpandable(Awardable item);
    IEnumerable<Awardable> Expand(Awardable item);
    double GetAmountOwned(Awardable item);
}
