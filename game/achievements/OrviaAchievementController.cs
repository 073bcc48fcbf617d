using Newtonsoft.Json;
using Vantor;
using Vantor.Achievements;

namespace Orvia.Achievements;

/// <summary>
/// The game's standing in one achievement: it remembers the day each milestone was claimed and announces
/// reached and claimed milestones on the message bus, which the badges and the record listen to.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public class OrviaAchievementController : AchievementController<OrviaAchievementModel>
{
    public const string MESSAGE_ACHIEVEMENT_COMPLETED = "achievementCompleted";
    public const string MESSAGE_ACHIEVEMENT_CLAIMED = "achievementClaimed";
    public const string PARAM_ACHIEVEMENT = "achievement";

    /// <summary>The game's achievements have at most this many milestones, one claim date each.</summary>
    public const int MaxMilestones = 5;

    [JsonProperty]
    public DateTime[] MilestoneClaimedDate = new DateTime[MaxMilestones];

    public bool IsMessaging = true;

    /// <summary>
    /// The claim date of a milestone; none for an index the stored dates do not reach (a save may hold
    /// fewer or more dates than the achievement has milestones).
    /// </summary>
    public DateTime? ClaimedDateAt(int index) =>
        index >= 0 && index < GetMilestoneCount() && MilestoneClaimedDate is { } dates && index < dates.Length ? dates[index] : null;

    public override void HandleMilestoneCriterionMet()
    {
        base.HandleMilestoneCriterionMet();
        if (IsMessaging) Messenger.Dispatch(MESSAGE_ACHIEVEMENT_COMPLETED, new SmartDictionary { [PARAM_ACHIEVEMENT] = this });
    }

    public override void SetClaimedMilestoneIndex(int index)
    {
        // Claimed together, dated together; an unclaim keeps the dates it had.
        var now = DateTime.Now;
        if (MilestoneClaimedDate is not { Length: MaxMilestones }) MilestoneClaimedDate = ResizedDates(MilestoneClaimedDate);
        for (var i = Math.Max(0, ClaimedMilestoneIndex + 1); i <= index && i < MilestoneClaimedDate.Length; i++) MilestoneClaimedDate[i] = now;
        base.SetClaimedMilestoneIndex(index);
        if (IsMessaging) Messenger.Dispatch(MESSAGE_ACHIEVEMENT_CLAIMED, new SmartDictionary { [PARAM_ACHIEVEMENT] = this });
    }

    /// <summary>The stored dates in a slot per milestone: a short or missing list is padded, a long one cut.</summary>
    private static DateTime[] ResizedDates(DateTime[]? stored)
    {
        var dates = new DateTime[MaxMilestones];
        if (stored is not null) Array.Copy(stored, dates, Math.Min(stored.Length, MaxMilestones));
        return dates;
    }
}
