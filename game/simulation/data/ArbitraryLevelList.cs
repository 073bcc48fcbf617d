using Newtonsoft.Json;
using Vantor;

namespace Orvia;

/// <summary>
/// Per-level values listed one by one (older facility data), with running totals so a range of
/// levels is summed in constant time.
/// </summary>
public class ArbitraryLevelList
{
    [JsonProperty("l")]
    public List<LevelEntry> levels = [];

    [JsonIgnore]
    public int levelCount => levels.Count;

    /// <summary>Appends a level, keeping the running total consistent.</summary>
    public void AddLevel(double value)
    {
        var total = levels.Count == 0 ? value : levels[^1].valueToLevel + value;
        levels.Add(new LevelEntry(value, total));
    }

    /// <summary>The modifier applied to the level's own value, or to the fallback outside the list.</summary>
    public double GetLevelValue(int level, StackableNumber modifier, double fallback)
    {
        var value = level >= 0 && level < levelCount ? levels[level].value : fallback;
        return modifier.ApplyTo(value);
    }

    /// <summary>
    /// The modifier applied to the sum of <paramref name="count"/> levels from
    /// <paramref name="startLevel"/> on, or to the fallback when the range leaves the list. A range
    /// that ends on the last listed level is inside the list: buying up to the last level costs what
    /// the list says.
    /// </summary>
    public double GetSummedLevelValues(int startLevel, int count, StackableNumber modifier, double fallback)
    {
        var end = (long)startLevel + count;
        if (startLevel < 0 || count <= 0 || startLevel >= levelCount || end > levelCount)
            return modifier.ApplyTo(fallback);
        var sum = levels[(int)end - 1].valueToLevel;
        if (startLevel >= 1) sum -= levels[startLevel - 1].valueToLevel;
        return modifier.ApplyTo(sum);
    }

    /// <summary>The most levels from <paramref name="startLevel"/> on whose summed value fits the budget.</summary>
    public int GetMostLevelsForBudget(int startLevel, double budget, StackableNumber modifier)
    {
        if (startLevel < 0 || startLevel >= levelCount) return 0;
        var result = 0;
        for (var bit = 30; bit >= 0; bit--)
        {
            var candidate = result | (1 << bit);
            // Past the list there is nothing to buy, whatever a modifier makes of the fallback.
            if ((long)startLevel + candidate > levelCount) continue;
            if (budget >= GetSummedLevelValues(startLevel, candidate, modifier, double.MaxValue))
                result = candidate;
        }
        return result;
    }
}
