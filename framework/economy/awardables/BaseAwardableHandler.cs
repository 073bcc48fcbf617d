namespace Vantor;

/// <summary>
/// Base of every handler. Concrete subclasses are created by the type importer, one each,
/// with no arguments, and added to the awarder at start-up.
/// </summary>
[ImportableType(ImportableTypeMethod.instantiate)]
public abstract class BaseAwardableHandler : IAwardableHandler
{
    public HashedString? awardableKind;

    protected BaseAwardableHandler(HashedString? awardableKind)
    {
        this.awardableKind = awardableKind;
    }

    public virtual bool CanHandle(Awardable item) =>
        ReferenceEquals(item.kind, awardableKind) ||
        (item.kind is not null && awardableKind is not null && item.kind.hash == awardableKind.hash);

    public abstract void Award(Awardable item, AwardContext context);

    public virtual bool IsExpandable(Awardable item) => false;

    public virtual IEnumerable<Awardable> Expand(Awardable item) =>
        throw new NotImplementedException($"[{GetType().Name}] Items of this kind cannot be expanded");

    public abstract double GetAmountOwned(Awardable item);
}
