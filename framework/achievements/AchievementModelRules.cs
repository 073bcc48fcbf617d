namespace Vantor.Achievements;

/// <summary>What an achievement of the static data must be for the service to take it.</summary>
public static class AchievementModelRules
{
    /// <summary>The most milestones an achievement may have: its stamps and badges show no more.</summary>
    public const int MAX_MILESTONES = 5;

    /// <summary>Why the entry cannot be used, or none when it can.</summary>
    public static string? Violation(HashedString key, AchievementModel? model)
    {
        if (model is null) return "it is empty";
        if (model.Id is not null && model.Id != key) return $"it names itself \"{model.Id}\"";
        var count = model.Milestones?.Length ?? 0;
        if (count == 0) return "it has no milestones";
        if (count > MAX_MILESTONES) return $"it has {count} milestones, more than {MAX_MILESTONES}";
        return null;
    }
}
