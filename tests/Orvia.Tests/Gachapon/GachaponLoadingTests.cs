/*
 * Writes small JSON files into a temporary content folder, lets the draw system load them and
 * checks what reaches the store and the error log. An airport has three files, for sources, models
 * and stacks, whose names carry the airport's id. The tests enter at three levels:
 * LoadDataForAirport for one airport, ReloadData for the initial and the current one, and
 * InitializeSystem for the whole start. The content root is static, so it is set before loading
 * and put back afterwards.
 */
using Engine.Assets;
using Engine.Diagnostics;
using Orvia.Economy;
using TestSupport;
using Vantor;
using Vantor.GachaponRules;

namespace Orvia.Tests.Gachapon;

/// <summary>The per-airport gachapon files: reading their records and rule lists, which airports are read, and what is refused.</summary>
public class GachaponLoadingTests : GachaponFixture
{
    private readonly TempFolder content = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the root from before the
    /// test changes it.
    /// </summary>
    private readonly string previousRoot = Resources.ContentRoot;

    public GachaponLoadingTests()
    {
        Resources.ContentRoot = content.Path;
        Directory.CreateDirectory(content.File("StaticData"));
        ServiceProvider.DefaultProvider.SetService<IAssetLoader>(new LocalAssetLoaderService(new LocalAssetLoaderConfiguration()));
    }

    public override void Dispose()
    {
        Resources.ContentRoot = previousRoot;
        content.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The name must match what the loader asks for: Write("GachaponData", "home", json) fills
    /// StaticData/GachaponData_overlay_home.json.
    /// </summary>
    private void Write(string file, string airport, string json) =>
        File.WriteAllText(content.File($"StaticData/{file}_overlay_{airport}.json"), json);

    /// <summary>
    /// Writes all three files, since a start with one of them missing fails; a test passes only the
    /// lists it is about and the others stay empty.
    /// </summary>
    private void WriteAirport(string airport, string sources = "[]", string models = "[]", string stacks = "[]")
    {
        Write("GachaponSources", airport, sources);
        Write("GachaponData", airport, models);
        Write("GachaponStackData", airport, stacks);
    }

    /// <summary>
    /// With two dollar signs only doubled braces insert a value and single ones are plain JSON. The
    /// rules go in as raw JSON, not as a quoted string.
    /// </summary>
    private static string Model(string id, string rules) =>
        $$"""[{ "gachaID": "{{id}}", "sources": [{ "sourceID": "s", "rules": [] }], "stackIDs": [], "rules": {{rules}} }]""";

    /// <summary>
    /// Twelve entries go in and six come out, in their order. The assembly after the comma may be
    /// Orvia or Vantor, a bare class name is enough, and min and max are read as minRank and
    /// maxRank. The last range gives max 4 and then maxRank 9, and ends as 2 to 9.
    /// </summary>
    [Fact]
    public void Rule_lists_resolve_the_rule_classes_by_long_name_or_short_id_and_leave_out_anything_else()
    {
        WriteAirport("a", models: Model("g", """
            [
              { "$type": "Vantor.GachaponRules.UnownedWeightModifyRule, Orvia" },
              { "$type": "Vantor.GachaponRules.NoDuplicateGachaponRule,Vantor" },
              { "$type": "WorkerUnlockByRankRule" },
              { "$type": "Orvia.Economy.MinMaxRankGachaponRule, Orvia", "minRank": 3, "maxRank": 7 },
              { "$type": "Orvia.Economy.MinMaxRankGachaponRule, Orvia", "min": 2, "max": 4 },
              { "$type": "Orvia.Economy.MinMaxRankGachaponRule, Orvia", "min": 2, "max": 4, "maxRank": 9 },
              { "$type": "System.IO.FileInfo, System.Runtime", "fileName": "/etc/passwd" },
              { "$type": "Orvia.Economy.OrviaGachaponSystem, Orvia" },
              { "$type": "Orvia.Economy.NotMaxGachaponRule, Vantor" },
              { "minRank": 1 },
              42,
              null
            ]
            """));

        Assert.True(System.LoadDataForAirport("a"));

        var rules = Store.gachapons["g"].rules;
        Assert.Equal([typeof(UnownedWeightModifyRule), typeof(NoDuplicateGachaponRule), typeof(WorkerUnlockByRankRule),
            typeof(MinMaxRankGachaponRule), typeof(MinMaxRankGachaponRule), typeof(MinMaxRankGachaponRule)], rules.Select(r => r.GetType()));
        Assert.Equal([(3, 7), (2, 4), (2, 9)], rules.OfType<MinMaxRankGachaponRule>().Select(r => (r.minRank, r.maxRank)));
        // Written back, the list names each class by its long name and reads as the same rules.
        var again = JsonSerializer.DeserializeObject<GachaponModel>(JsonSerializer.SerializeObject(Store.gachapons["g"]));
        Assert.Equal(rules.Select(r => r.GetType()), again.rules.Select(r => r.GetType()));
        Assert.Equal([(3, 7), (2, 4), (2, 9)], again.rules.OfType<MinMaxRankGachaponRule>().Select(r => (r.minRank, r.maxRank)));
        // An entry without a type name is reported by its JSON kind: the object with only minRank
        // as Object, 42 as Integer and null as Null. Single also requires exactly one message for
        // each.
        foreach (var unknown in new[] { "System.IO.FileInfo, System.Runtime", "Orvia.Economy.OrviaGachaponSystem, Orvia", "Orvia.Economy.NotMaxGachaponRule, Vantor", "Object", "Integer", "Null" })
            Assert.Contains($"Unknown IGachaponRule type \"{unknown}\"", Log.Messages(LogLevel.Error).Single(m => m.Contains(unknown, StringComparison.Ordinal)));
    }

    /// <summary>
    /// Unlike an unknown rule type, which costs only that rule, a known rule with an unreadable
    /// member costs its whole record. Rows count from 0, and the load still succeeds.
    /// </summary>
    [Fact]
    public void A_rule_whose_members_do_not_read_fails_its_record_and_the_other_records_load()
    {
        WriteAirport("a", models: """
            [
              { "gachaID": "bad", "sources": [], "stackIDs": [], "rules": [{ "$type": "MinMaxRankGachaponRule", "minRank": "high" }] },
              { "gachaID": "good", "sources": [], "stackIDs": [], "rules": [] }
            ]
            """);

        Assert.True(System.LoadDataForAirport("a"));

        Assert.Equal(["good"], Store.gachapons.Keys.Select(k => k.originalString));
        Assert.Contains(Log.Messages(LogLevel.Error), m => m.Contains("Skipping row 0", StringComparison.Ordinal));
    }

    /// <summary>
    /// Of six items only "ok" remains: a weight must be a number not below zero, and rewards must
    /// be present and not negative. Stack bounds may be negative, as -2 to 0 in "fine", but a pull
    /// count or an amount of 2147483647, the largest int, is refused.
    /// </summary>
    [Fact]
    public void Items_that_break_the_draw_are_left_out_and_stacks_beyond_every_bound_are_refused()
    {
        WriteAirport("a",
            sources: """
                [{ "id": "s", "gachaponItems": [
                  { "id": "ok", "tier": "common", "weight": 1, "rewards": [{ "kind": "currency", "quantity": 1, "components": ["diamonds"] }] },
                  { "id": "negative", "tier": "common", "weight": -1, "rewards": [{ "kind": "currency", "quantity": 1, "components": ["diamonds"] }] },
                  { "id": "nan", "tier": "common", "weight": NaN, "rewards": [{ "kind": "currency", "quantity": 1, "components": ["diamonds"] }] },
                  { "id": "empty", "tier": "common", "weight": 1, "rewards": [] },
                  { "id": "missing", "tier": "common", "weight": 1 },
                  { "id": "owes", "tier": "common", "weight": 1, "rewards": [{ "kind": "currency", "quantity": -5, "components": ["diamonds"] }] }
                ] },
                { "id": "items", "gachaponItems": [] },
                { "gachaponItems": [] }]
                """,
            stacks: """
                [{ "stackID": "fine", "gachaponStackDatas": [{ "tier": "common", "stackPulls": 3, "minStackAmount": -2, "maxStackAmount": 0 }], "rules": [] },
                 { "stackID": "endless", "gachaponStackDatas": [{ "tier": "common", "stackPulls": 2147483647, "minStackAmount": 1, "maxStackAmount": 1 }], "rules": [] },
                 { "stackID": "huge", "gachaponStackDatas": [{ "tier": "common", "stackPulls": 1, "minStackAmount": 1, "maxStackAmount": 2147483647 }], "rules": [] }]
                """);

        Assert.True(System.LoadDataForAirport("a"));

        // The source "items" has an empty list and the third has no id, so neither is stored.
        Assert.Equal(["s"], Store.gachaSources.Keys.Select(k => k.originalString));
        Assert.Equal(["ok"], Store.gachaSources["s"].gachaponItems.Select(i => i.id!.originalString));
        Assert.Equal(["fine"], Store.gachaStacks.Keys.Select(k => k.originalString));
        Assert.Equal(5, Log.Messages(LogLevel.Error).Count(m => m.Contains("[GachaponSystem] Leaving out the item", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Records are keyed by id and the later one wins, both between airports, where the initial one
    /// is read first, and within a file. So "shared" ends with the second event record, while
    /// "home_only" stays because nothing replaces it.
    /// </summary>
    [Fact]
    public void Both_airports_load_once_each_and_the_current_airports_records_win()
    {
        WriteAirport("home", models: """[{ "gachaID": "shared", "sources": [], "stackIDs": ["home"], "rules": [] }, { "gachaID": "home_only", "sources": [], "stackIDs": [], "rules": [] }]""");
        WriteAirport("event", models: """[{ "gachaID": "shared", "sources": [], "stackIDs": ["event"], "rules": [] }, { "gachaID": "shared", "sources": [], "stackIDs": ["event", "later"], "rules": [] }]""");
        System.initialAirportID = "home";
        GameState.current.currentAirportID = "event";

        System.ReloadData();

        Assert.Equal(["event", "later"], Store.gachapons["shared"].stackIDs.Select(s => s.originalString));
        Assert.True(Store.gachapons.ContainsKey("home_only"));
        Assert.Equal(["home", "event"], System.loadedAirports.Select(a => a.originalString));

        // A second load without clearing reads nothing: a changed file is not seen.
        WriteAirport("home", models: "[]");
        Assert.True(System.LoadDataForAirport("home"));
        Assert.True(Store.gachapons.ContainsKey("home_only"));
    }

    /// <summary>
    /// The list is a JSON array held as a string. It is returned as written, so
    /// "goal_complete_basic" appears though no such model was loaded, and text that is not a list
    /// gives an empty result.
    /// </summary>
    [Fact]
    public void The_initial_airport_when_current_is_read_once_and_its_free_gachapons_are_listed_in_order()
    {
        WriteAirport(AirportID, models: Model("g", "[]"));
        System.initialAirportID = AirportID;
        GameState.current.currentAirportID = AirportID;
        Airport.model!.orphanData = new SmartDictionary { [AirportConstants.freeGachaponList] = "[\"g\",\"goal_complete_basic\"]" };

        System.ReloadData();

        Assert.Equal([AirportID], System.loadedAirports.Select(a => a.originalString));
        Assert.Empty(Log.Messages(LogLevel.Error));
        Assert.Equal(["g", "goal_complete_basic"], System.GetFreeGachaponList());
        Airport.model.orphanData[AirportConstants.freeGachaponList] = "not a list";
        Assert.Empty(System.GetFreeGachaponList());
    }

    /// <summary>
    /// Each id would change the path it is put into, by stepping up, by a separator or drive, or by
    /// a null character.
    /// </summary>
    [Theory]
    [InlineData("..")]
    [InlineData("../StaticData/x")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\..\\b")]
    [InlineData("C:evil")]
    [InlineData("nul\0byte")]
    public void A_hostile_airport_id_loads_nothing_and_is_logged(string airportID)
    {
        WriteAirport("x");
        // The very name that the id ".." produces once ".json" follows it, so a missing sources
        // file cannot be what keeps the store empty.
        File.WriteAllText(content.File("StaticData/GachaponSources_overlay_...json"), "[]");

        Assert.False(System.LoadDataForAirport(airportID));

        Assert.Empty(Store.gachaSources);
        Assert.Contains(Log.Messages(LogLevel.Error), m => m.StartsWith("[OrviaGachaponSystem] Refusing to load the gachapon data of the airport", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each file is removed in turn while the other two and both variables are in place, so it
    /// alone can be the cause. The start does not throw; it ends as failed and logs the path
    /// without its extension.
    /// </summary>
    [Theory]
    [InlineData("GachaponSources")]
    [InlineData("GachaponData")]
    [InlineData("GachaponStackData")]
    public void An_airport_missing_one_of_its_three_files_fails_the_start(string missing)
    {
        WriteAirport("home", models: Model("g", "[]"));
        File.Delete(content.File($"StaticData/{missing}_overlay_home.json"));
        ServiceProvider.DefaultProvider.SetService<IVariableProvider>(new OrphanVariables(new()
        {
            [OrphanConstants.initialAirport] = "home",
            [OrphanConstants.staffStarConversion] = "[1,3,6,15,30]",
        }));

        System.InitializeSystem();

        Assert.Equal(SystemStatus.failed, System.systemStatus);
        Assert.Contains(Log.Messages(LogLevel.Error), m => m.Contains($"could not load \"StaticData/{missing}_overlay_home\"", StringComparison.Ordinal));
    }

    [Fact]
    public void The_start_reads_the_star_conversion_and_counts_the_owned_variants_of_unique_aircraft()
    {
        WriteAirport("home");
        WriteAirport(AirportID);
        ServiceProvider.DefaultProvider.SetService<IVariableProvider>(new OrphanVariables(new()
        {
            [OrphanConstants.initialAirport] = "home",
            [OrphanConstants.staffStarConversion] = "[1,3,6,15,30]",
        }));
        // The aircraft tagged Unique counts 2 normal and 1 premium variant, 3 in all; the three
        // variants of the untagged one are not counted.
        Airport.aircrafts.generators.Add(new AircraftController(new AircraftModel { id = "vip", tags = ["Unique"] }) { normalVariationsOwned = [0, 1], premiumVariantionsOwned = [1] });
        Airport.aircrafts.generators.Add(new AircraftController(new AircraftModel { id = "plain" }) { normalVariationsOwned = [0, 1, 2] });

        System.InitializeSystem();

        Assert.Equal(SystemStatus.ready, System.systemStatus);
        Assert.Equal(3, System.amountOfIAPAircraft);
        // Rarities take the entries in numeric order, the lowest 1 and the highest 30; a value
        // without an entry, such as 5, gives null.
        Assert.Equal([1, 3, 6, 15, 30], Enum.GetValues<Rarity>().Select(r => System.GetStarConversion(r)!.Value));
        Assert.Null(System.GetStarConversion((Rarity)5));
    }
}
