namespace Vantor;

/// <summary>
/// Conditions joined by "and" or "or", owned by the group. An empty "and" is satisfied, an empty
/// "or" is not, and a missing member counts as unsatisfied. Groups nest.
/// </summary>
public class ConditionGroup : ICondition, IDisposable
{
    public enum Operation
    {
        and = 0,
        or = 1,
    }

    public readonly Operation operation;
    private bool _isSatisfied;
    private List<ICondition?>? _conditions;

    /// <summary>An empty group that is unsatisfied whatever the operation.</summary>
    public ConditionGroup(Operation operation)
    {
        this.operation = operation;
        _conditions = [];
    }

    public ConditionGroup(IEnumerable<ICondition?> conditions, Operation operation)
    {
        this.operation = operation;
        _conditions = [.. conditions];
        foreach (var member in _conditions)
        {
            if (member is not null)
                member.onSatisfactionChanged += OnMemberChanged;
        }
        Recompute();
    }

    public event Action<ICondition>? onSatisfactionChanged;

    /// <summary>The members in order; empty once the group is disposed.</summary>
    public IReadOnlyList<ICondition?> conditions => (IReadOnlyList<ICondition?>?)_conditions ?? [];

    public virtual bool isSatisfied
    {
        get => _isSatisfied;
        protected set
        {
            if (_isSatisfied == value)
                return;
            _isSatisfied = value;
            onSatisfactionChanged?.Invoke(this);
        }
    }

    /// <summary>An empty group fixed at the given satisfaction.</summary>
    public static ConditionGroup ConstructEmptyConditionGroup(bool isSatisfied) =>
        new([], isSatisfied ? Operation.and : Operation.or);

    /// <summary>Drops its own handlers, then disposes every member it owns.</summary>
    public virtual void Dispose()
    {
        onSatisfactionChanged = null;
        if (_conditions is not null)
        {
            foreach (var member in _conditions)
            {
                if (member is null)
                    continue;
                member.onSatisfactionChanged -= OnMemberChanged;
                (member as IDisposable)?.Dispose();
            }
            _conditions.Clear();
            _conditions = null;
        }
        GC.SuppressFinalize(this);
    }

    private void OnMemberChanged(ICondition _) => Recompute();

    private void Recompute()
    {
        var members = _conditions ?? [];
        bool result;
        if (operation == Operation.and)
        {
            result = true;
            foreach (var member in members)
                result &= member?.isSatisfied == true;
        }
        else
        {
            result = false;
            foreach (var member in members)
                result |= member?.isSatisfied == true;
        }
        isSatisfied = result;
    }
}
