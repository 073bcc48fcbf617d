/*
 * Turns a query string naming an event airport into concrete rewards. ReadRecord parses the item,
 * Expand asks the airport model for milestone and leaderboard rewards, and the shared awarder
 * expands those lists in turn. Award is a fallback that expands the item itself and grants the
 * results one by one. The icon methods build the bundle name from the same parsed airport id, so
 * loading and releasing address the same asset.
 */
using System.Globalization;
using Engine.Assets;
using Engine.Diagnostics;
using Orvia.DynamicNumbers;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Economy;

/// <summary>
/// The rewards of a live event as one item ("airportID=…&amp;rank=…&amp;leaderboard=…"): it expands to the
/// milestone rewards earned at that rank and the leaderboard rewards for that place, as an ended event
/// pays them, and owns nothing itself.
/// </summary>
public class EventRewardBundleAwardableHandler : TerminalAwardableHandler
{
    public const string REASON = "eventRewardBundle";
    public const string SOURCE = "eventRewardBundle";
    public const string PREVIEW_BUNDLE_FORMAT = "airports/{0}_preview";
    public const string ICON_ASSET = "event_icon";
    /// <summary>
    /// Serves as both the board's size and the default place, so an item without "leaderboard"
    /// counts as 10000th of 10000.
    /// </summary>
    private const int UnknownLeaderboardSize = 10000;
    private const int GoalsRequired = 10;

    public EventRewardBundleAwardableHandler() : base(AwardableKind.eventRewardBundle)
    {
    }

    public override bool IsExpandable(Awardable item) => true;

    /// <summary>
    /// Does all its work at the call and returns one flat list, milestone rewards before
    /// leaderboard rewards. An unknown airport, or a missing data system or awarder, gives an empty
    /// list with no log entry from here.
    /// </summary>
    public override IEnumerable<Awardable> Expand(Awardable item)
    {
        var record = ReadRecord(item);
        if (record.airportID is null || GameplayDataSystem.instance?.LoadAirportModel(record.airportID) is not { } airport) return [];

        record.rewardsFromMilestones = [.. airport.GetEventMilestoneRewards(record.rankReached, record.lastKnownGoalsCompleted, record.lastKnownGoalsRequired)];
        record.rewardsFromLeaderboards = [];
        foreach (var (tierID, rewards) in airport.GetEventLeaderboardRewards(record.rankReached, record.lastKnownLeaderboardPosition, record.lastKnownLeaderboardSize))
        {
            // A tier without an id cannot key the record and its rewards are dropped; if an id
            // repeats, the later rewards replace the earlier ones.
            if (tierID is not null) record.rewardsFromLeaderboards[tierID] = rewards;
        }

        var awarder = OrviaRewardSystem.Awarder;
        if (awarder is null) return [];
        var expanded = new List<Awardable>();
        foreach (var list in record.rewardsFromMilestones) expanded.AddRange(awarder.Expand(list));
        foreach (var list in record.rewardsFromLeaderboards.Values) expanded.AddRange(awarder.Expand(list));
        return expanded;
    }

    /// <summary>
    /// Logs an error yet still pays. The context is not read: REASON and SOURCE stand in for its
    /// values, and each reward gets its own new transaction id.
    /// </summary>
    public override void Award(Awardable item, AwardContext context)
    {
        Log.Error($"[{nameof(EventRewardBundleAwardableHandler)}] Award should not be invoked directly. Instead this awardable type should be expanded");
        var awarder = OrviaRewardSystem.Awarder;
        if (awarder is null) return;
        foreach (var reward in Expand(item)) awarder.Award(REASON, SOURCE, Guid.NewGuid().ToString(), reward);
    }

    public override double GetAmountOwned(Awardable item) => 0;

    public override RewardWidgetModel GetRewardWidgetModel(Awardable item) => new()
    {
        id = nameof(AwardableKind.eventRewardBundle),
        quantityLocalizationKey = "empty",
        gradientColor = "#E28336",
        iconScale = 0.9f,
    };

    /// <summary>
    /// The callback receives null at once when there is no asset system or airport id, and also
    /// when the loaded sprite is null.
    /// </summary>
    public override void GetIcon(Awardable item, HashedString? referencer, Action<Texture?>? callback)
    {
        if (!AssetBundleSystem.exists || ReadRecord(item).airportID is not { } airportID)
        {
            callback?.Invoke(null);
            return;
        }
        AssetBundleSystem.instance!.LoadAsset<Sprite>(PreviewBundle(airportID), ICON_ASSET, referencer, sprite => callback?.Invoke(sprite?.Texture));
    }

    /// <summary>
    /// Must be given the same item and referencer as GetIcon, since bundle, asset and referencer
    /// together repeat that load.
    /// </summary>
    public override void ReleaseIcon(Awardable item, HashedString? referencer)
    {
        if (AssetBundleSystem.exists && ReadRecord(item).airportID is { } airportID)
            AssetBundleSystem.instance!.ReleaseAsset(PreviewBundle(airportID), ICON_ASSET, referencer);
    }

    /// <summary>The event as the item names it: its airport, the rank reached and the leaderboard place; none of its goals count.</summary>
    public static EventRewardsData ReadRecord(Awardable item)
    {
        // For example, "airportID=event_1&rank=5" gives rank 5, place 10000 and 0 of 10 goals;
        // without "rank" the rank is 1.
        var query = NumberArguments.Parse(item.components is { Length: > 0 } components ? components[0] : null);
        return new EventRewardsData
        {
            airportID = query.GetText("airportID"),
            rankReached = query.GetInt("rank", 1),
            lastKnownLeaderboardPosition = query.GetInt("leaderboard", UnknownLeaderboardSize),
            lastKnownLeaderboardSize = UnknownLeaderboardSize,
            lastKnownGoalsCompleted = 0,
            lastKnownGoalsRequired = GoalsRequired,
        };
    }

    private static string PreviewBundle(HashedString airportID) =>
        string.Format(CultureInfo.InvariantCulture, PREVIEW_BUNDLE_FORMAT, airportID);
}
