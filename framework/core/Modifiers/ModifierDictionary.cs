namespace Vantor;

/// <summary>
/// Every modifier of an airport, one list per kind. Producers ask for the aggregate of a kind over
/// the targets that name them. Lists stay once created, so clearing keeps the kinds known.
/// </summary>
public sealed class ModifierDictionary
{
    public readonly Dictionary<HashedString, ModifierList> modifierLists = [];

    public void AddModifier(Modifier modifier) => GetModifierList(modifier.kind).Add(modifier);

    /// <summary>The kind's list, created empty when the kind is new.</summary>
    public ModifierList GetModifierList(HashedString kind)
    {
        if (!modifierLists.TryGetValue(kind, out var list))
        {
            list = new ModifierList();
            modifierLists[kind] = list;
        }
        return list;
    }

    /// <summary>The kind's modifiers aimed at every target or at one of the given ones, in insertion order.</summary>
    public IEnumerable<Modifier> GetModifiers(HashedString kind, HashedString[] targets)
    {
        ArgumentNullException.ThrowIfNull(targets);
        return Select(kind, targets);
    }

    public static bool IsTargetInList(HashedString candidate, HashedString[] targets)
    {
        foreach (var target in targets)
        {
            if (target == candidate)
                return true;
        }
        return false;
    }

    /// <summary>Every matching modifier stacked onto <see cref="StackableNumber.identity"/>.</summary>
    public StackableNumber GetAggregatedModifier(HashedString kind, HashedString[] targets)
    {
        var aggregate = StackableNumber.identity;
        foreach (var modifier in GetModifiers(kind, targets))
            aggregate *= modifier.number;
        return aggregate;
    }

    public void Clear()
    {
        foreach (var list in modifierLists.Values)
            list.Clear();
    }

    private IEnumerable<Modifier> Select(HashedString kind, HashedString[] targets)
    {
        if (!modifierLists.TryGetValue(kind, out var list))
            yield break;
        foreach (var modifier in list)
        {
            if (HashedString.IsNullOrEmpty(modifier.target) || IsTargetInList(modifier.target!, targets))
                yield return modifier;
        }
    }
}
