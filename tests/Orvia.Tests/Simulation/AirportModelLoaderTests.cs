/*
 * Checks which files the airport loader asks for, how it joins them into one model, and when it
 * keeps that model. The static data is held in memory and records each request, so the tests can
 * compare names, order and number of reads. A model is put together from a main file and separate
 * part files, and is kept until a file belonging to it is reported as changed. The last test reads
 * JSON without the loader, to show the defaults of the model types themselves.
 */
using Orvia.Tests.Support;

namespace Orvia.Tests.Simulation;

public class AirportModelLoaderTests
{
    private const string Base = "StaticData/Airports/";

    /// <summary>
    /// Holds a main file with just an id, so every part file is missing. With two dollar signs,
    /// only double braces are filled in and single ones stay JSON.
    /// </summary>
    private static MemoryStaticData OneAirport(string id) => new MemoryStaticData().Add(Base + id, $$"""{"id":"{{id}}"}""");

    [Theory]
    [InlineData("1_regional", "_b", "_b")]
    [InlineData("1_regional", "", "")]
    [InlineData("2_city", "_b", "")]
    public void Only_the_home_airport_takes_the_suffix_and_only_on_the_varying_files(string airport, string abSuffix, string suffix)
    {
        var data = OneAirport(airport);
        new AirportModelLoader(data, () => abSuffix).LoadAirportModel(airport);

        var b = Base + airport;
        // The whole list is compared in order. The main, aircraft, leaderboard and milestones
        // files never take the suffix, and for 2_city no file does, even when "_b" is set.
        Assert.Equal(
            [
                b, b + "_facilities" + suffix, b + "_ranks" + suffix, b + "_goals" + suffix, b + "_cosmetics" + suffix,
                b + "_aircraft", b + "_staff" + suffix, b + "_workerRankUnlock" + suffix, b + "_crewUnlock" + suffix,
                b + "_rotating_shop" + suffix, b + "_leaderboard", b + "_milestones",
            ],
            data.Requests);
    }

    [Theory]
    [InlineData("""{"id":null}""")]
    [InlineData("""{}""")]
    [InlineData("""{"id":"2_city"}""")]
    public void A_main_file_that_names_no_id_or_another_one_is_read_as_the_airport_asked_for(string main)
    {
        // Opened before the load so that it catches the error the loader writes.
        using var log = new Engine.Diagnostics.LogCapture();
        var data = new MemoryStaticData().Add(Base + "1_regional", main);

        var model = new AirportModelLoader(data, () => "").LoadAirportModel("1_regional")!;

        // The requested id wins over the one in the file, so a wrong or missing id is reported but
        // does not stop the load.
        Assert.Equal("1_regional", model.id!.originalString);
        Assert.True(log.Contains("[AirportModelLoader] The airport file", Engine.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void A_loaded_model_is_cached_and_a_missing_main_file_is_read_again_next_time()
    {
        var data = OneAirport("1_regional");
        var loader = new AirportModelLoader(data, () => "");

        var first = loader.LoadAirportModel("1_regional");
        var reads = data.Requests.Count;
        Assert.Same(first, loader.LoadAirportModel("1_regional"));
        // An unchanged count shows that the second load read no file at all, not even the main
        // one.
        Assert.Equal(reads, data.Requests.Count);

        Assert.Null(loader.LoadAirportModel("9_missing"));
        Assert.Null(loader.LoadAirportModel("9_missing"));
        // A failed load is not remembered, so the file can arrive later and be found, as the last
        // lines of this test check.
        Assert.Equal(2, data.Requests.Count(r => r == Base + "9_missing"));

        data.Add(Base + "9_missing", """{"id":"9_missing"}""");
        Assert.NotNull(loader.LoadAirportModel("9_missing"));
    }

    [Theory]
    [InlineData("StaticData/Airports/lte_island", true)]
    [InlineData("StaticData/Airports/lte_island_goals", true)]
    [InlineData("StaticData/Airports/lte_island2", false)]
    [InlineData("StaticData/GachaponData_overlay_lte_island", false)]
    public void A_downloaded_file_of_an_airport_makes_its_kept_model_be_read_again(string file, bool readAgain)
    {
        var data = OneAirport("lte_island");
        var loader = new AirportModelLoader(data, () => "");
        var early = loader.LoadAirportModel("lte_island");

        // Added after the first load, so the goals are visible only if the model is really built
        // again.
        data.Add(Base + "lte_island_goals", """[{"id":"g"}]""");
        // The name must be that of the airport itself or of one of its parts. lte_island2 merely
        // begins with the same letters, and the overlay file lies outside the airports folder, so
        // both leave the kept model alone.
        loader.ForgetModelsReadFrom(file);
        var next = loader.LoadAirportModel("lte_island")!;

        Assert.Equal(readAgain, !ReferenceEquals(early, next));
        Assert.Equal(readAgain, next.goals is { Count: 1 });
    }

    [Fact]
    public void Part_files_replace_the_main_file_and_a_missing_one_leaves_its_member_absent()
    {
        var data = new MemoryStaticData()
            .Add(Base + "1_regional", """{"id":"1_regional","goals":null,"ranks":[{"maximumActiveGoals":9}],"facilities":[{"id":"x"}]}""")
            .Add(Base + "1_regional_ranks", """[{"minimumNonStoryGoals":2,"maximumActiveGoals":3}]""")
            .Add(Base + "1_regional_staff", """[{"id":"a","iconKey":"first"},{"id":"b"},{"id":"a","iconKey":"second"}]""");
        var model = new AirportModelLoader(data, () => "").LoadAirportModel("1_regional")!;

        // The value 3 comes from the ranks file; the 9 written in the main file is discarded.
        Assert.Equal(3, Assert.Single(model.ranks!).maximumActiveGoals);
        // The main file does list a facility, but without a facilities file the member is null and
        // not that list. Code that uses a loaded model must expect null here.
        Assert.Null(model.facilities);
        Assert.Null(model.goals);
        // Staff are keyed by id, so the three entries become two, and the later "a" replaces the
        // earlier one.
        Assert.Equal(2, model.workerModels!.Count);
        Assert.Equal("second", model.workerModels["a"].iconKey);
        // The container exists even when no reward file was found; only its members are null.
        Assert.NotNull(model.eventRewards);
        Assert.Null(model.eventRewards!.leaderboardRewardModels);
    }

    [Fact]
    public void A_null_member_of_the_main_file_keeps_its_default()
    {
        // Plain reading ignores an explicit null and keeps the empty list, unlike the loader,
        // which sets goals to null when their file is missing.
        var model = Vantor.JsonSerializer.DeserializeObject<AirportModel>("""{"id":null,"goals":null}""");
        Assert.NotNull(model.goals);
        Assert.Empty(model.goals!);

        // The JSON names differ from the members: subs fills subGoals, rewards fills awardables
        // and unlocks fills unlockContentOnStart. The nulls leave empty collections that can be
        // looped over without a check.
        var goal = Vantor.JsonSerializer.DeserializeObject<GoalModel>("""{"id":"g","subs":null,"rewards":null,"unlocks":["a/b"]}""");
        Assert.Empty(goal.subGoals);
        Assert.Empty(goal.awardables);
        Assert.Equal(["a/b"], goal.unlockContentOnStart);
    }
}
