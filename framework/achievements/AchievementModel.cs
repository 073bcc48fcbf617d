namespace Vantor.Achievements;

/// <summary>
/// One achievement as the static data describes it: a ladder of milestones over one progress number.
/// The file maps each achievement's id to its model; the id inside must equal that key, and an
/// achievement has one to five milestones.
/// </summary>
public class AchievementModel
{
    public HashedString? Id;
    public HashedString? DynamicNumberTypeID;
    public string? DynamicNumberParameters;
    public string? NumberDisplayLocKey;
    public AchievementMilestoneModel[]? Milestones;
    public double ProgressVisualBaseline;
}

/// <summary>One rung of an achievement: the value its progress must reach and what claiming it grants.</summary>
public class AchievementMilestoneModel
{
    public double Criterion;
    public Awardable[]? Awardables;

    /// <summary>Named by its criterion in logs.</summary>
    public override string ToString() => Criterion.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
