namespace Vantor.Guidance;

/// <summary>The guidance's authored settings: groups of targets, whose order is the targets' priority.</summary>
public class GuidanceSettings
{
    public List<GuidanceTargetGroup?> groups = [];

    /// <summary>Every target entry of every present group, in order; missing entries inside a group included.</summary>
    public IEnumerable<GuidanceTargetModel?> GetTargetModels()
    {
        foreach (var group in groups)
        {
            if (group is null) continue;
            foreach (var target in group.targets) yield return target;
        }
    }

    /// <summary>The target's position in <see cref="GetTargetModels"/> (missing entries count), or -1.</summary>
    public int GetTargetGlobalIndex(GuidanceTargetModel? targetModel)
    {
        var index = 0;
        foreach (var model in GetTargetModels())
        {
            if (model is not null && ReferenceEquals(model, targetModel)) return index;
            index++;
        }
        return -1;
    }
}

/// <summary>A named group of targets.</summary>
public class GuidanceTargetGroup
{
    public string name = string.Empty;
    public List<GuidanceTargetModel?> targets = [];
}
