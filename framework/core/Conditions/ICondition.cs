namespace Vantor;

/// <summary>Something that is satisfied or not and says when that flips.</summary>
[PolymorphicData]
public interface ICondition
{
    bool isSatisfied { get; }

    event Action<ICondition>? onSatisfactionChanged;
}
