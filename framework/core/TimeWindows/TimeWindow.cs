namespace Vantor;

/// <summary>
/// The UTC times at which something is available: a list of rules that must all hold. Relative
/// rules count from the evaluated date, fixed the first time the window is asked about unless an
/// owner restores it from its save (owners listen to <see cref="onEvaluatedDateSet"/> to store it).
/// </summary>
public sealed class TimeWindow : IDisposable
{
    private static readonly TimeSpan searchHorizon = TimeSpan.FromDays(365);
    private static TypeActivator<ITimeWindowRule>? activator;

    private readonly List<ITimeWindowRule> ruleList;

    public TimeWindow(IEnumerable<ITimeWindowRule> rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        ruleList = [.. rules.Where(r => r is not null)];
    }

    public TimeWindow(DateTime evaluatedDate, IEnumerable<ITimeWindowRule> rules) : this(rules) =>
        SetEvaluatedDate(evaluatedDate);

    /// <summary>Each model becomes a rule in order; a model whose rule cannot be created is logged and left out.</summary>
    public TimeWindow(IEnumerable<TimeWindowRuleModel> models) : this(CreateRules(models))
    {
    }

    public TimeWindow(DateTime evaluatedDate, IEnumerable<TimeWindowRuleModel> models) : this(CreateRules(models)) =>
        SetEvaluatedDate(evaluatedDate);

    /// <summary>The rule classes by type id (the class name).</summary>
    public static TypeActivator<ITimeWindowRule> typeActivator => activator ??= new TypeActivator<ITimeWindowRule>();

    public DateTime evaluatedDate { get; private set; }

    public bool hasSetEvaluatedDate { get; private set; }

    public IReadOnlyList<ITimeWindowRule> rules => ruleList;

    public event TimeWindowEvaluatedDateSet? onEvaluatedDateSet;

    /// <summary>
    /// A new rule of the class registered under the id, built from the argument text; none when no
    /// class carries the id or the argument does not parse (both logged by the activator).
    /// </summary>
    public static ITimeWindowRule? CreateTimeRuleInstance(HashedString? ruleID, string? arguments) =>
        typeActivator.CreateInstance(ruleID!, arguments ?? string.Empty);

    public void SetEvaluatedDate(DateTime time)
    {
        evaluatedDate = UtcTime.Ensure(time);
        hasSetEvaluatedDate = true;
        onEvaluatedDateSet?.Invoke(this, evaluatedDate);
    }

    public void SetEvaluatedDateIfNotSet(DateTime time)
    {
        if (!hasSetEvaluatedDate) SetEvaluatedDate(time);
    }

    /// <summary>True when every rule holds; every rule is asked. An empty window is always valid.</summary>
    public bool IsTimeValid(DateTime time)
    {
        time = UtcTime.Ensure(time);
        SetEvaluatedDateIfNotSet(time);
        var valid = true;
        foreach (var rule in ruleList)
            valid &= rule.IsTimeValid(time, this);
        return valid;
    }

    /// <summary>The first valid time from <paramref name="time"/> on within a year, or none.</summary>
    public DateTime? GetNextValidTime(DateTime time)
    {
        time = UtcTime.Ensure(time);
        var limit = TimeWindowText.Add(time, searchHorizon);
        while (time < limit)
        {
            if (IsTimeValid(time)) return time;
            DateTime? latest = null;
            foreach (var rule in ruleList)
            {
                if (rule.GetNextValidTime(time, this) is { } next && next > time && (latest is null || next > latest))
                    latest = next;
            }
            if (latest is null) return null;
            time = latest.Value;
        }
        return null;
    }

    /// <summary><paramref name="time"/> itself when it is not valid, else the earliest later time a rule stops holding, or none.</summary>
    public DateTime? GetNextInvalidTime(DateTime time)
    {
        time = UtcTime.Ensure(time);
        if (!IsTimeValid(time)) return time;
        DateTime? earliest = null;
        foreach (var rule in ruleList)
        {
            if (rule.GetNextInvalidTime(time, this) is { } next && next > time && (earliest is null || next < earliest))
                earliest = next;
        }
        return earliest;
    }

    public void Dispose()
    {
        evaluatedDate = default;
        hasSetEvaluatedDate = false;
        ruleList.Clear();
        onEvaluatedDateSet = null;
    }

    private static IEnumerable<ITimeWindowRule> CreateRules(IEnumerable<TimeWindowRuleModel> models)
    {
        ArgumentNullException.ThrowIfNull(models);
        foreach (var model in models)
        {
            if (CreateTimeRuleInstance(model?.kind, model?.arg) is { } rule)
                yield return rule;
        }
    }
}
