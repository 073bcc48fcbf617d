using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// Compares two dynamic numbers it owns and re-compares whenever either changes; raises
/// <see cref="onSatisfactionChanged"/> only when the result flips.
/// </summary>
public class NumberCondition : ICondition, IDisposable
{
    private bool _isSatisfied;
    public DynamicNumber? lhs;
    public DynamicNumber? rhs;
    public NumberComparison? comparison;

    public NumberCondition(DynamicNumber? lhs, DynamicNumber? rhs, NumberComparison? comparison)
    {
        this.lhs = lhs;
        this.rhs = rhs;
        this.comparison = comparison;
        if (lhs is null || rhs is null || comparison is null)
        {
            Log.Error("[NumberCondition] This number condition was incorrectly initialized and will always return false");
            return;
        }
        _isSatisfied = comparison(lhs.value, rhs.value);
        lhs.onValueChanged += OnNumberChanged;
        rhs.onValueChanged += OnNumberChanged;
    }

    public NumberCondition(NumberConditionModel model)
        : this(
            DynamicNumber.CreateInstance(model.lhsType ?? string.Empty, model.lhsArguments),
            DynamicNumber.CreateInstance(model.rhsType ?? string.Empty, model.rhsArguments),
            MathTools.GetMathComparator(model.comparison))
    {
    }

    public event Action<ICondition>? onSatisfactionChanged;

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

    /// <summary>One new condition per model, created as the sequence is walked.</summary>
    public static IEnumerable<NumberCondition> FromList(IEnumerable<NumberConditionModel> models)
    {
        foreach (var model in models)
            yield return new NumberCondition(model);
    }

    /// <summary>Compares again now; a missing number counts as 0.</summary>
    public void RecalculateValue()
    {
        if (comparison is null)
            return;
        isSatisfied = comparison(lhs?.value ?? 0, rhs?.value ?? 0);
    }

    /// <summary>Disposes both numbers and becomes unsatisfied without an event; its own handlers stay.</summary>
    public virtual void Dispose()
    {
        lhs?.Dispose();
        rhs?.Dispose();
        _isSatisfied = false;
        lhs = null;
        rhs = null;
        comparison = null;
        GC.SuppressFinalize(this);
    }

    private void OnNumberChanged(DynamicNumber _) => RecalculateValue();
}
