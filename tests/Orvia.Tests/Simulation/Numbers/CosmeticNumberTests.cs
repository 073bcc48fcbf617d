/*
 * Checks four numbers about cosmetics: the rank held, the price of the next rank and two counts of
 * rank purchases. CosmeticsModel supplies a fixed set of cosmetics, and Bought places one in the
 * airport at a given level, writing both its controller and its stored rank. The rank number
 * answers to the stored cosmeticRank entry, while the price follows the controller's CurrentLevel.
 * The two counts start from what the airport already holds when their argument says migrate=true,
 * and from 0 otherwise.
 */
using Vantor;

namespace Orvia.Tests.Simulation.Numbers;

public class CosmeticNumberTests : NumberFixture
{
    private const string Locked = "map/locked";

    // fountain: three rows to buy, 100 / 200 / 300 cash. lights: two rows, the second taken for
    // free. locked: its first row waits for a content lock. free: its only row has no price.
    private static AirportModel CosmeticsModel(params FacilityModel[] facilities)
    {
        var model = Model(facilities);
        model.cosmetics =
        [
            Cosmetic("fountain", (true, 100), (true, 200), (true, 300)),
            Cosmetic("lights", (true, 50), (false, 0)),
            Cosmetic("locked", (true, 10)),
            Cosmetic("free", (true, -1)),
        ];
        // Index 2 is the cosmetic named locked, so the order of the list above matters here.
        model.cosmetics[2].ranks[0].requiredContentLock = Locked;
        return model;
    }

    /// <summary>
    /// A negative price stands for a row without a cost, which differs from a price of 0: the row
    /// (true, -1) gets a null cost, while (false, 0) gets a cost of 0 cash.
    /// </summary>
    private static CosmeticMapModel Cosmetic(string name, params (bool MustBuy, double Price)[] rows) => new()
    {
        id = $"{name}@{AirportID}",
        ranks = [.. rows.Select(r => new CosmeticRankModel
        {
            IsUnlockeable = r.MustBuy,
            cost = r.Price < 0 ? null : new SingleCurrencyCost($"cash@{AirportID}", r.Price),
        })],
    };

    /// <summary>
    /// The name must be one from CosmeticsModel, and the airport must be in play with that model,
    /// since the controller is built on the model looked up here. Level counts bought rows, so 2
    /// means that rows 0 and 1 are held.
    /// </summary>
    private static CosmeticMapController Bought(AirportController airport, string name, int level)
    {
        var controller = new CosmeticMapController(airport.GetCosmeticMapModel($"{name}@{AirportID}")!, level);
        airport.cosmeticControllers.Add(controller);
        airport.cosmeticRank[$"{name}@{AirportID}"] = level;
        return controller;
    }

    /// <summary>
    /// A missing entry reads as 0 when the first row is open to the player. It reads as -1 when a
    /// content lock holds that row, when the cosmetic is unknown or when the argument names none.
    /// </summary>
    [Theory]
    [InlineData("cosmetic=fountain@test", 2, 2)]
    [InlineData("cosmetic=fountain@test", 0, 0)]
    [InlineData("cosmetic=fountain@test", null, 0)]
    [InlineData("cosmetic=locked@test", null, -1)]
    [InlineData("cosmetic=unknown@test", null, -1)]
    [InlineData("", null, -1)]
    public void Cosmetic_rank_is_the_bought_rank_zero_when_it_can_be_unlocked_and_minus_one_otherwise(string argument, int? stored, double expected)
    {
        var airport = Play(CosmeticsModel());
        if (stored is { } rank) airport.cosmeticRank["fountain@test"] = rank;

        Assert.Equal(expected, Create("CosmeticRank", argument).value);
    }

    [Fact]
    public void Cosmetic_rank_follows_an_unlock_and_its_content_lock()
    {
        var airport = Play(CosmeticsModel());
        var rank = Create("CosmeticRank", "cosmetic=locked@test");
        var changes = Changes(rank);

        // Opening the lock moves the number from -1 to 0, but it is the loader message that makes
        // it look again. The stored rank is likewise set before the unlock message, because the
        // number reads it while handling that message.
        Content.UnlockContent(Locked);
        Send(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED.originalString);
        airport.cosmeticRank["locked@test"] = 1;
        Send("MESSAGE_UNLOCK_COSMETIC", "PARAM_COSMETIC_ID=locked@test");

        Assert.Equal([0.0, 1.0], changes);
    }

    [Fact]
    public void Cosmetic_rank_at_an_airport_without_cosmetics_is_minus_one()
    {
        var model = CosmeticsModel();
        model.cosmetics = null;
        Play(model);

        Assert.Equal(-1, Create("CosmeticRank", "cosmetic=fountain@test").value);
    }

    /// <summary>
    /// The level serves as the index of the next row, so fountain at 1 costs 200. Nothing is for
    /// sale at level 3, past the last row, nor for a row without a cost, nor for lights, which has
    /// no controller in this airport.
    /// </summary>
    [Theory]
    [InlineData("fountain", 1, 200)]
    [InlineData("fountain", 3, NothingToBuy)]
    [InlineData("free", 0, NothingToBuy)]
    [InlineData("lights", null, NothingToBuy)]
    public void Cosmetic_rank_cost_prices_the_next_rank_and_nothing_without_one(string name, int? level, double expected)
    {
        var airport = Play(CosmeticsModel());
        if (level is { } bought) Bought(airport, name, bought);

        Assert.Equal(expected, Create("CosmeticRankCost", $"cosmetic={name}@test").value);
    }

    [Fact]
    public void Cosmetic_rank_cost_follows_an_upgrade_to_the_last_rank()
    {
        var airport = Play(CosmeticsModel());
        var fountain = Bought(airport, "fountain", 2);
        var cost = Create("CosmeticRankCost", "cosmetic=fountain@test");
        var changes = Changes(cost);
        Assert.Equal(300, cost.value);

        // The stored rank stays at 2 here, so the change from 300 shows that the price depends on
        // the controller's level.
        fountain.CurrentLevel = 3;
        Send("MESSAGE_UPGRADE_COSMETIC", "PARAM_COSMETIC_ID=fountain@test");

        Assert.Equal([NothingToBuy], changes);
    }

    /// <summary>
    /// Fountain adds its whole level of 3, while lights adds 0 because the last row it reached was
    /// free. The second row shows that letter case does not matter and that a cosmetic filter does
    /// not narrow the starting value. The words yes and 1 do not switch migration on.
    /// </summary>
    [Theory]
    [InlineData("migrate=true", 3)]
    [InlineData("migrate=TRUE&cosmetic=lights@test", 3)]
    [InlineData("migrate=yes", 0)]
    [InlineData("migrate=1", 0)]
    [InlineData("", 0)]
    public void Cosmetic_rank_up_with_migrate_starts_from_the_levels_of_cosmetics_whose_last_row_was_bought(string argument, double expected)
    {
        // fountain at 3, its third row bought; lights at 2, its second row taken for free.
        var airport = Play(CosmeticsModel(Facility("a", 1)));
        Bought(airport, "fountain", 3);
        Bought(airport, "lights", 2);

        Assert.Equal(expected, Create("CosmeticRankUp", argument).value);
    }

    [Fact]
    public void Cosmetic_ranks_purchased_with_migrate_starts_from_the_bought_rows_and_the_facility_ranks()
    {
        var airport = Play(CosmeticsModel(Facility("a", 1, Rank(), Rank())));
        // Facility ranks count from 0, so a raw rank of 1 stands for two rank rows and gives the 2
        // in the sum below.
        airport.GetFacilityController("a@test")!.rawRank = 1;
        Bought(airport, "fountain", 3);

        Assert.Equal(3 + 2, Create("CosmeticRanksPurchased", "migrate=true").value);
        Assert.Equal(0, Create("CosmeticRanksPurchased").value);
    }

    /// <summary>
    /// Here lights adds 1, unlike in CosmeticRankUp, because bought rows are counted one by one.
    /// The unknown component adds 0, and fused is not counted a second time when part names it.
    /// </summary>
    [Fact]
    public void Cosmetic_ranks_purchased_counts_the_rank_rows_of_fused_facilities_without_following_a_loop()
    {
        // fused (rank 0, open) was made of part (2 rows), which names fused again, and of unknown.
        var fused = WithComponents(Facility("fused", 1, Rank()), ("part", 0), ("unknown", 0));
        var part = WithComponents(Facility("part", 0, Rank(), Rank()), ("fused", 0));
        var airport = Play(CosmeticsModel(fused, part));
        Bought(airport, "lights", 2);

        // lights: one bought row; fused: rank 0 + 1, plus part's 2 rows.
        Assert.Equal(1 + 1 + 2, Create("CosmeticRanksPurchased", "migrate=true").value);
    }

    [Theory]
    [InlineData("CosmeticRank", "cosmetic=fountain@test", -1)]
    [InlineData("CosmeticRankCost", "cosmetic=fountain@test", NothingToBuy)]
    [InlineData("CosmeticRankUp", "migrate=true", 0)]
    [InlineData("CosmeticRanksPurchased", "migrate=true", 0)]
    public void Without_a_current_airport_the_cosmetic_numbers_take_their_empty_value(string typeID, string argument, double expected)
    {
        // A cosmetic is bought first, so the empty values below come from the missing airport and
        // not from an airport with nothing in it.
        var airport = Play(CosmeticsModel());
        Bought(airport, "fountain", 2);
        GameState.current.currentAirportID = null;

        Assert.Equal(expected, Create(typeID, argument).value);
    }
}
