namespace Vantor;

/// <summary>
/// The saved values of the persistent numbers of a condition group, by member position; positions
/// without a persistent number hold 0. Once created for a group it follows their changes itself.
/// </summary>
public sealed class NumberConditionGroupSaveData
{
    public List<double>? lhs;
    public List<double>? rhs;

    /// <summary>Save data tracking the group's persistent numbers, or none when it has none.</summary>
    public static NumberConditionGroupSaveData? CreateForConditionGroup(ConditionGroup group)
    {
        NumberConditionGroupSaveData? data = null;
        for (var i = 0; i < group.conditions.Count; i++)
        {
            if (group.conditions[i] is not NumberCondition condition)
                continue;
            var position = i;
            if (condition.lhs is IPersistentDynamicNumber && condition.lhs is { } left)
            {
                data ??= new NumberConditionGroupSaveData();
                left.onValueChanged += n => data.lhs = Write(data.lhs, position, n.value);
                data.lhs = Write(data.lhs, position, left.value);
            }
            if (condition.rhs is IPersistentDynamicNumber && condition.rhs is { } right)
            {
                data ??= new NumberConditionGroupSaveData();
                right.onValueChanged += n => data.rhs = Write(data.rhs, position, n.value);
                data.rhs = Write(data.rhs, position, right.value);
            }
        }
        return data;
    }

    /// <summary>Gives the saved values back to the group's persistent numbers; unsaved positions are left alone.</summary>
    public void Apply(ConditionGroup group)
    {
        for (var i = 0; i < group.conditions.Count; i++)
        {
            if (group.conditions[i] is not NumberCondition condition)
                continue;
            if (condition.lhs is IPersistentDynamicNumber left && lhs is not null && i < lhs.Count)
                left.SetValue(lhs[i]);
            if (condition.rhs is IPersistentDynamicNumber right && rhs is not null && i < rhs.Count)
                right.SetValue(rhs[i]);
        }
    }

    public bool IsZeroOrEmpty() => (lhs ?? []).All(v => v == 0) && (rhs ?? []).All(v => v == 0);

    private static List<double> Write(List<double>? list, int position, double value)
    {
        list ??= [];
        while (list.Count <= position)
            list.Add(0);
        list[position] = value;
        return list;
    }
}
