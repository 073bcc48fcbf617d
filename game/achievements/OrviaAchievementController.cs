using Newtonsoft.Json;
using Vantor;
using Vantor.Achievements;

namespace Orvia.Achievements;

/// <summary>
/// The game's standing in one achievement: it follows its airport, remembers when each milestone was
/// claimed, and announces completions and claims on the message bus for the badges, the toast and analytics.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public class OrviaAchievementController : AchievementController<OrviaAchievementModel>
{
    public const string MESSAGE_ACHIEVEMENT_COMPLETED = "achievementCompleted";
    public const string MESSAGE_ACHIEVEMENT_CLAIMED = "achievementClaimed";
    public const string PARAM_ACHIEVEMENT = "achievement";

    /// <summary>The game's achievements have at most this many milestones: one claim date each.</summary>
    public const int ClaimedDateSlots = AchievementModelRules.MAX_MILESTONES;

    /// <summary>When each milestone was claimed, by milestone index; the default date where never claimed.</summary>
    [JsonProperty]
    public DateTime[] MilestoneClaimedDate = new DateTime[ClaimedDateSlots];

    /// <summary>While true the controller dispatches its completion and claim messages.</summary>
    public bool IsMessaging = true;

    /// <summary>The same bound under the record's name for it.</summary>
    public const int MaxMilestones = ClaimedDateSlots;

    /// <summary>
    /// The claim date of a milestone; none for an index the stored dates do not reach (a save may hold
    /// fewer or more dates than the achievement has milestones).
    /// </summary>
    public DateTime? ClaimedDateAt(int index) =>
        index >= 0 && index < GetMilestoneCount() && MilestoneClaimedDate is { } dates && index < dates.Length ? dates[index] : null;

    public override void Initialize(OrviaAchievementModel? model)
    {
        PadClaimedDates();
        base.Initialize(model);
    }

    /// <summary>A damaged save can hold fewer slots (or none); the record reads every slot of the five.</summary>
    private void PadClaimedDates()
    {
        if (MilestoneClaimedDate is { Length: >= ClaimedDateSlots }) return;
        var slots = new DateTime[ClaimedDateSlots];
        MilestoneClaimedDate?.CopyTo(slots, 0);
        MilestoneClaimedDate = slots;
    }

    public override void HandleMilestoneCriterionMet()
    {
        base.HandleMilestoneCriterionMet();
        if (IsMessaging) Messenger.DispatchWithNamedParameters(MESSAGE_ACHIEVEMENT_COMPLETED, PARAM_ACHIEVEMENT, this);
    }

    public override void SetClaimedMilestoneIndex(int index)
    {
        // One moment for every milestone of the claim. Only milestones that exist get a date: a claim past
        // the last one, or a save with fewer slots, must not index past them.
        PadClaimedDates();
        var now = DeviceClock.localNow;
        var last = Math.Min(Math.Min(index, FinalMilestoneIndex), MilestoneClaimedDate.Length - 1);
        for (var i = Math.Max(0, ClaimedMilestoneIndex + 1); i <= last; i++) MilestoneClaimedDate[i] = now;
        base.SetClaimedMilestoneIndex(index);
        if (IsMessaging) Messenger.DispatchWithNamedParameters(MESSAGE_ACHIEVEMENT_CLAIMED, PARAM_ACHIEVEMENT, this);
    }

    /// <summary>Active exactly while its airport is the current one; without an id, the game state's current airport.</summary>
    public override void UpdateActiveStatus(object? arguments)
    {
        var airport = arguments switch
        {
            HashedString id => id,
            string text => (HashedString?)text,
            _ => GameState.current?.currentAirportID,
        };
        IsActive = Model?.AirportID == airport;
    }
}
