/*
 * Exercises the choice of a map position for an item: by airport rank, by content lock and by the
 * order in which the sets are searched. The small helpers build sets in memory, and a lookup
 * receives its rank and its open locks through the rules that Rank makes. The last two tests go
 * through MapPositionSets.Parse instead, first with damaged text and then with the home airport's
 * own files. xUnit makes a new instance for each case, so the log and the open locks start empty.
 */
using System.Text.Json;
using Orvia.Tests.Support;

namespace Orvia.Tests.Map;

public sealed class MapPositionTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly HashSet<string> unlocked = [];

    public void Dispose() => log.Dispose();

    /// <summary>
    /// The rules get the set's Contains method, not a copy of its content, so a lock added to the
    /// set counts as open in the lookups after it.
    /// </summary>
    private MapPositionRules Rank(int rank) => new(rank, unlocked.Contains);

    private static MapPosition At(float x, int rank = 0, string? contentLock = null) =>
        new() { x = x, AirportRank = rank, requiredContentLock = contentLock };

    private static MapPositionData Set(string id, params MapPosition[] positions) =>
        new() { ItemPositions = [new MapItemPosition { ID = id, positions = [.. positions] }] };

    /// <summary>
    /// With positions for rank 0 (x = 1) and rank 3 (x = 2), rank 2 still gets 1, rank 3 gets 2,
    /// and rank 9 stays at 2 because no later position exists.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(2, 1f)]
    [InlineData(3, 2f)]
    [InlineData(9, 2f)]
    public void TheLastPositionTheRankAllowsIsUsed(int rank, float x)
    {
        var set = Set("gates", At(1), At(2, rank: 3));

        Assert.Equal(x, set.GetPositionForItem("gates", null, Rank(rank))!.x);
    }

    [Fact]
    public void AFacilityWithNoLockTakesAnyOpenLockAndAClosedOneFallsBack()
    {
        var set = Set("cafe", At(1), At(2, contentLock: "wing"));

        // The closed "wing" position is passed over although it is last in the list; once its lock
        // is added below, the same call returns it.
        Assert.Equal(1f, set.GetPositionForItem("cafe", null, Rank(0))!.x);
        unlocked.Add("wing");
        Assert.Equal(2f, set.GetPositionForItem("cafe", null, Rank(0))!.x);
    }

    /// <summary>
    /// Both positions carry a lock, so asking with null matches neither and the answer falls back
    /// to the first, x = 1. Asking with the lock they share matches both, and the last one, x = 2,
    /// wins.
    /// </summary>
    [Fact]
    public void ACosmeticWithNoLockSkipsEveryLockedPositionEvenAnEmptyOne()
    {
        var set = Set("fountain", At(1, contentLock: ""), At(2, contentLock: ""));

        Assert.Equal(1f, set.GetPositionForCosmeticItem("fountain", null, Rank(5))!.x);
        Assert.Equal(2f, set.GetPositionForCosmeticItem("fountain", "", Rank(5))!.x);
    }

    [Fact]
    public void FacilitySetsAreSearchedBeforeCosmeticSetsAndAnUnknownKeyHasNone()
    {
        var sets = new MapPositionSets
        {
            FacilitiesPositions = [Set("shared", At(1))],
            CosmeticsPositions = [Set("shared", At(2)), Set("deck", At(3))],
        };

        Assert.Equal(1f, sets.GetPositionForItem("shared", null, Rank(0))!.x);
        // "deck" sits in the second cosmetic set, so the search must go on past a set that lacks
        // the key.
        Assert.Equal(3f, sets.GetPositionForItem("deck", null, Rank(0))!.x);
        Assert.Null(sets.GetPositionForItem("nowhere", null, Rank(0)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    public void ADamagedPositionFileIsLoggedAndGivesEmptySets(string json)
    {
        var sets = MapPositionSets.Parse(json, "test map");

        Assert.Empty(sets.FacilitiesPositions);
        Assert.True(log.Contains("[MapPositionSets] test map", LogLevel.Error));
    }

    [Fact]
    public void EveryFacilityAndCosmeticOfTheHomeAirportHasAPositionAtEveryRank()
    {
        var sets = MapPositionSets.Parse(RepositoryContent.ReadText("Bundles/airports/1_regional_map/MapPositions.json"), "1_regional");
        var ids = new[] { "1_regional_facilities.json", "1_regional_cosmetics.json" }
            .SelectMany(file => JsonDocument.Parse(RepositoryContent.ReadText("StaticData/Airports/" + file)).RootElement.EnumerateArray())
            .Select(item => item.GetProperty("id").GetString()!)
            .ToList();
        var ranks = JsonDocument.Parse(RepositoryContent.ReadText("StaticData/Airports/1_regional_ranks.json")).RootElement.GetArrayLength();

        // Guards the loops below, which would pass without checking anything if the lists were
        // read as empty. The number has to follow the content when an item is added or removed.
        Assert.Equal(15, ids.Count);
        for (var rank = 0; rank < ranks; rank++)
        {
            foreach (var id in ids)
            {
                var position = sets.GetPositionForItem(id, null, Rank(rank));
                Assert.NotNull(position);
                Assert.InRange(position.x, -540f, 540f);
                Assert.InRange(position.y, -1440f, 1440f);
            }
        }

        Assert.Empty(log.Messages(LogLevel.Warning));
    }
}
