/*
 * Checks the event records against fixed inputs: version bounds, dates, leaderboard tiers, reward
 * expansion and the on-disk reward cache. The tier tests share one list, and the cache tests each
 * work in a temporary data folder with the log captured. Tests that depend on the game version set
 * the static VantorInfo.gameVersion and put it back in a finally block, because the value outlives
 * the test. The tier rules are tried first on a small handmade table and then on the table shipped
 * with the island airport.
 */
using Orvia.Backend;
using Orvia.Tests.Support;
using TestSupport;
using Vantor;

namespace Orvia.Tests.Events;

/// <summary>The event records: usable versions, dates as UTC, tiers, best entries, expanded rewards and the reward cache.</summary>
public sealed class EventRecordTests
{
    /// <summary>
    /// Both bounds are inclusive and a null bound is open. A two-part version sorts below its
    /// three-part form, so a maximum of "1.5" shuts out game 1.5.0 while "1.5.0" lets it in. A
    /// bound that can't be read as a version ("soon") is ignored rather than failing the event, but
    /// an empty airport makes it unusable whatever the versions.
    /// </summary>
    [Theory]
    [InlineData("lte_island", "1.4", null, true)]
    [InlineData("lte_island", null, "1.5", false)]
    [InlineData("lte_island", null, "1.5.0", true)]
    [InlineData("lte_island", "1.6.0", null, false)]
    [InlineData("lte_island", "soon", null, true)]
    [InlineData("lte_island", "1.5.0", "1.5.0", true)]
    [InlineData("", null, null, false)]
    public void An_event_is_usable_when_it_names_an_airport_and_the_game_version_lies_within_its_bounds(string airport, string? min, string? max, bool usable)
    {
        var previous = VantorInfo.gameVersion;
        VantorInfo.gameVersion = "1.5.0";
        try
        {
            Assert.Equal(usable, new OrviaEventData { airportID = airport, minGameVersion = min, maxGameVersion = max }.IsUsable());
        }
        finally
        {
            VantorInfo.gameVersion = previous;
        }
    }

    // The bounds and the game's version are read once while they stay: a changed one is read again, never the one kept.
    [Theory]
    [InlineData("1.4", "1.6.0", "1.5.0", "1.5.0", false)]
    [InlineData("1.6.0", "1.4", "1.5.0", "1.5.0", true)]
    [InlineData("1.4", "1.4", "1.5.0", "1.3.0", false)]
    [InlineData("1.6.0", "1.6.0", "1.5.0", "1.7.0", true)]
    [InlineData("1.4", null, "1.5.0", "1.3.0", true)]
    public void A_changed_bound_or_game_version_is_read_again(string firstMin, string? thenMin, string firstVersion, string thenVersion, bool usableThen)
    {
        var previous = VantorInfo.gameVersion;
        try
        {
            var data = new OrviaEventData { airportID = "lte_island", minGameVersion = firstMin };
            VantorInfo.gameVersion = firstVersion;
            // The result is dropped on purpose: this first call makes the record read its bounds
            // and the game version, so the second call would expose a stale kept value. In the
            // first row 1.4 admits 1.5.0 here, and the new minimum 1.6.0 must then refuse it.
            data.IsUsable();

            data.minGameVersion = thenMin;
            VantorInfo.gameVersion = thenVersion;

            Assert.Equal(usableThen, data.IsUsable());
        }
        finally
        {
            VantorInfo.gameVersion = previous;
        }
    }

    /// <summary>
    /// The two lte_ airports must answer false and the regional one true, so progress at the latter
    /// survives a new playthrough.
    /// </summary>
    [Theory]
    [InlineData("lte_intro", false)]
    [InlineData("lte_island", false)]
    [InlineData("1_regional", true)]
    public void Only_event_airports_lose_their_data_between_playthroughs(string airport, bool keeps) =>
        Assert.Equal(keeps, new OrviaEventData { airportID = airport }.doesKeepDataBetweenPlaythroughs);

    /// <summary>
    /// 14:00 at +02:00 and 07:00 at -05:00 are both 12:00 UTC. The last two texts carry no zone and
    /// must be taken as UTC, and 03/01 is read month first, as 1 March.
    /// </summary>
    [Theory]
    [InlineData("2026-03-01T12:00:00Z")]
    [InlineData("2026-03-01T14:00:00+02:00")]
    [InlineData("2026-03-01T07:00:00-05:00")]
    [InlineData("2026-03-01 12:00:00")]
    [InlineData("03/01/2026 12:00:00")]
    public void Event_dates_read_as_the_same_UTC_instant_whatever_their_suffix_and_the_local_zone(string text)
    {
        // Tokyo is nine hours ahead of UTC, so a text wrongly read as local time would come out as
        // 03:00 UTC and fail, even on a machine that itself runs in UTC.
        using var zone = new LocalTimeZoneScope("Asia/Tokyo");

        var date = new EventObject { StartDate = text }.EventStartDate;

        Assert.Equal(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc), date);
        // DateTime equality compares ticks and ignores the kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, date.Kind);
    }

    /// <summary>
    /// Order matters, since the first tier that fits wins. The absolute entries hold a place on the
    /// board; the others hold a percentage of its members.
    /// </summary>
    private static readonly List<LeaderboardRewardModel> Tiers =
    [
        new() { id = "first", position = 1, isAbsolute = true },
        new() { id = "top_3", position = 3, isAbsolute = true },
        new() { id = "top_10_percent", position = 10 },
        new() { id = "top_50_percent", position = 50 },
    ];

    /// <summary>
    /// With 40 members the 10 % tier ends at place 4 and the 50 % tier at place 20, so place 21
    /// gets -1. With 5 members 10 % is only half a place, which comes to a threshold of zero, and
    /// such a tier takes any position that gets that far down the list: places 4 and 5 both land in
    /// tier 2.
    /// </summary>
    [Theory]
    [InlineData(1, 40, 0)]
    [InlineData(3, 40, 1)]
    [InlineData(4, 40, 2)]
    [InlineData(20, 40, 3)]
    [InlineData(21, 40, -1)]
    [InlineData(4, 5, 2)]
    [InlineData(5, 5, 2)]
    public void A_position_takes_the_first_tier_whose_threshold_is_zero_or_reaches_it(int position, int members, int tier) =>
        Assert.Equal(tier, LeaderboardUtility.GetTierFromServerResponse(position, members, Tiers));

    /// <summary>
    /// Place 30 of 40 lies beyond the 50 % tier's limit of 20, so no tier is reached; the record
    /// then falls back to the last entry instead of answering null.
    /// </summary>
    [Theory]
    [InlineData(2, 40, "top_3")]
    [InlineData(30, 40, "top_50_percent")]
    public void The_best_entry_is_the_first_tier_reached_else_the_last(int position, int members, string expected)
    {
        var record = new EventRewardsData
        {
            eventRewardsModel = new EventRewardsModel { leaderboardRewardModels = Tiers },
            lastKnownLeaderboardPosition = position,
            lastKnownLeaderboardSize = members,
        };

        Assert.Equal(expected, record.GetBestLeaderboardEntry()!.id!.originalString);
    }

    [Fact]
    public void The_shipped_event_airport_orders_its_tiers_best_first_and_the_last_covers_everyone()
    {
        var tiers = Vantor.JsonSerializer.DeserializeObject<List<LeaderboardRewardModel>>(
            PublishedDownloads.ReadText("StaticData/Airports/lte_island_leaderboard"));

        Assert.True(tiers.Count >= 2);
        // Walks each place on boards of 1 to 200 members, because percentage thresholds shift with
        // the size and small boards bring them down to zero. No place may be left without a tier,
        // and place 1 must get tier 0 at each size.
        for (var members = 1; members <= 200; members++)
        {
            for (var position = 1; position <= members; position++)
                Assert.NotEqual(-1, LeaderboardUtility.GetTierFromServerResponse(position, members, tiers));
            Assert.Equal(0, LeaderboardUtility.GetTierFromServerResponse(1, members, tiers));
        }
        Assert.All(tiers, tier => Assert.NotEmpty(tier.awardables));
    }

    [Fact]
    public void Rewards_expand_once_and_come_back_from_a_save_without_expanding_again()
    {
        var record = new EventRewardsData
        {
            rewardsFromMilestones = [[new Awardable("currency", 10, null, "diamonds")]],
            rewardsFromLeaderboards = new() { ["first"] = [new Awardable("currency", 200, null, "diamonds")] },
        };
        // This first call does the expansion, with milestone rewards ahead of leaderboard rewards.
        Assert.Equal([10.0, 200.0], record.GetAllRewards().Select(r => r.quantity));

        // Changes the source after the expansion: if the record expanded again, a reward of 5
        // would join the 10 and the 200. The save is written after this change, so the loaded copy
        // is tested against it too.
        record.rewardsFromMilestones[0].Add(new Awardable("currency", 5, null, "diamonds"));
        var loaded = Vantor.JsonSerializer.DeserializeObject<EventRewardsData>(Vantor.JsonSerializer.SerializeObject(record));

        Assert.True(record.HasRewards());
        Assert.Equal([10.0, 200.0], record.GetAllRewards().Select(r => r.quantity));
        Assert.Equal([10.0, 200.0], loaded.GetAllRewards().Select(r => r.quantity));
    }

    [Fact]
    public void The_reward_cache_keeps_an_events_tables_and_answers_none_silently_for_one_never_cached()
    {
        using var data = new TestSupport.TemporaryDataFolder();
        using var log = new LogCapture();
        var tables = new EventRewardsModel { leaderboardRewardModels = Tiers, milestoneRewardModels = [new MilestoneRewardModel { rankRequired = 2 }] };

        EventCache.SaveEventRewardData("lte_island_202601110000", tables);
        var back = EventCache.LoadEventRewardData("lte_island_202601110000");
        // An event that was never saved is an ordinary case: it answers null and must leave no
        // error in the log.
        var never = EventCache.LoadEventRewardData("lte_island_209901010000");

        // Comparing the serialized texts covers the nested tiers and milestones without relying on
        // how the models define equality.
        Assert.Equal(Vantor.JsonSerializer.SerializeObject(tables), Vantor.JsonSerializer.SerializeObject(back));
        Assert.Null(never);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The ids cover parent steps, separators, absolute and drive paths, and the empty id. Each
    /// must be refused before a file name is made from it.
    /// </summary>
    [Theory]
    [InlineData("../escaped")]
    [InlineData("../../etc/passwd")]
    [InlineData("a/b")]
    [InlineData("/tmp/abs")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("c:\\x")]
    public void An_event_id_that_is_no_plain_name_never_builds_a_path_so_the_cache_stays_in_its_folder(string eventID)
    {
        using var data = new TestSupport.TemporaryDataFolder();
        using var log = new LogCapture();

        EventCache.SaveEventRewardData(eventID, new EventRewardsModel());

        Assert.Null(EventCache.GetPathForEvent(eventID));
        Assert.Null(EventCache.LoadEventRewardData(eventID));
        Assert.DoesNotContain(Directory.EnumerateFiles(data.Path, "*", SearchOption.AllDirectories), f => f.EndsWith(".dat", StringComparison.Ordinal));
        // Saving, asking for the path and loading all meet the same refused id, yet the log may
        // hold just one error for the three calls together.
        Assert.Contains("[EventCache] Refused", Assert.Single(log.Messages(LogLevel.Error)));
    }
}
