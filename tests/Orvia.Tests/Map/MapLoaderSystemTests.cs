/*
 * Tests how the map loader gathers an airport's cosmetics, facilities, icon atlas and map, and how
 * it ends as ready or failed. A fake asset source records each request and can leave a template
 * out or hold an answer back, which lets a test choose the order and outcome of loading. Tests
 * prepare the source and the airport model first, then call Start, run frames until the loader
 * settles and inspect its status, flags, dictionaries and log. Switching maps is driven by hand,
 * one step of the routine per frame.
 */
using System.Collections;
using Engine.Diagnostics;
using Engine.Scenes;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Map;

public sealed class MapLoaderSystemTests : IDisposable
{
    private readonly PlayingGame game = new();
    private readonly FakeSource source = new();
    private readonly MemoryLogSink log = new();
    private readonly IDisposable logScope;

    public MapLoaderSystemTests()
    {
        // The log scope and the current airport must be in place before a loader starts, so that
        // its messages land in the sink and it finds an airport to load.
        logScope = Log.BeginScope(log);
        GameState.current.airports[game.Airport.id!] = game.Airport;
        GameState.current.currentAirport = game.Airport;
    }

    public void Dispose()
    {
        // Closed in the reverse order of opening: the log scope was begun after the game was
        // created.
        logScope.Dispose();
        game.Dispose();
    }

    /// <summary>Answers every template and the atlas at once unless told that one is missing or held back.</summary>
    private sealed class FakeSource : IMapAssetSource
    {
        public readonly HashSet<string> missing = [];
        public readonly List<string> requested = [];
        /// <summary>
        /// A key put in before the request means that its answer is held. The request then replaces
        /// the value with the real answer, which the test can call later.
        /// </summary>
        public readonly Dictionary<string, Action> heldBack = [];
        public bool holdAtlas;
        public Action? pendingAtlas;

        public void LoadTemplate(string bundleID, string templateID, Action<SceneObject?> callback)
        {
            requested.Add(templateID);
            // Whether the template is missing is looked up when the answer runs, not when it is
            // requested. A held answer therefore follows the state of the missing set at the time
            // it is released.
            var answer = () => callback(missing.Contains(templateID) ? null : new SceneObject(templateID));
            if (heldBack.ContainsKey(templateID)) heldBack[templateID] = answer;
            else answer();
        }

        public void LoadAtlas(string bundleID, string atlasID, Action<FacilityIconAtlas?> callback)
        {
            var answer = () => callback(new FacilityIconAtlas(atlasID));
            if (holdAtlas) pendingAtlas = answer;
            else answer();
        }
    }

    /// <summary>
    /// The holder is inactive while the component is added and its fields are set, so that the
    /// loader does not start with its default source or settings. Activating it starts the load.
    /// With registeredTemplates, the loader keeps its own asset source instead of the fake one.
    /// </summary>
    private MapLoaderSystem Start(bool loadWithError = false, bool registeredTemplates = false, string mapPrefabId = "Map")
    {
        var holder = new SceneObject("Map Loader");
        holder.SetActive(false);
        var loader = holder.AddComponent<MapLoaderSystem>();
        loader.mapPrefabId = mapPrefabId;
        if (!registeredTemplates) loader.assetSource = source;
        loader.LoadMapWithError = loadWithError;
        holder.SetActive(true);
        return loader;
    }

    /// <summary>
    /// Stops at either final status or when the limit of 120 is reached. It does not report which,
    /// so callers must check the status themselves.
    /// </summary>
    private void RunUntilSettled(MapLoaderSystem loader) =>
        game.Game.Host.RunUntil(() => loader.systemStatus is SystemStatus.ready or SystemStatus.failed, 120);

    /// <summary>
    /// Looked up anew at each use, so it needs the first cosmetic and its first rank to have a
    /// template reference at that moment.
    /// </summary>
    private string FirstCosmeticTemplate => game.Airport.model!.cosmetics![0].ranks[0].templateReference!.originalString;

    [Fact]
    public void The_home_airport_loads_every_part_and_the_map_comes_last()
    {
        var loader = Start();
        RunUntilSettled(loader);

        Assert.Equal(SystemStatus.ready, loader.systemStatus);
        Assert.Equal(LoadedItems.AllLoad, loader.FlagLoaded);
        // The last request being the map shows that it waits for the other parts.
        Assert.Equal("Map", source.requested[^1]);
        Assert.Equal(game.Airport.model!.cosmetics!.Count, loader.mapItemsCosmetics.Count);
        Assert.NotEmpty(loader.mapItemsFacilities);
        Assert.NotNull(loader.LoadFacilityIcon("facility_checkin_0"));

        // Asking twice must give the same object, so the loader hands out one map and does not
        // build another for each caller.
        SceneObject? first = null, second = null;
        loader.GetCurrentMap(map => first = map);
        loader.GetCurrentMap(map => second = map);
        Assert.NotNull(first);
        Assert.Same(first, second);
    }

    [Theory]
    [InlineData(true, SystemStatus.ready)]
    [InlineData(false, SystemStatus.failed)]
    public void The_registered_templates_load_the_home_airport_and_a_missing_map_template_fails_without_hanging(bool withMap, SystemStatus expected)
    {
        // Both registrations come before Start, because the loader looks for its templates as soon
        // as it is activated. The map is registered in either case, and the failing row asks for a
        // name that has no template.
        var templates = game.Game.Host.Runtime.Templates;
        MapItemTemplates.Register(templates);
        templates.Register(RegisteredMapAssetSource.PathOf("Map"), () => new SceneObject("Map"));
        var loader = Start(registeredTemplates: true, mapPrefabId: withMap ? "Map" : "No Such Map");
        RunUntilSettled(loader);

        Assert.Equal(expected, loader.systemStatus);
        Assert.Equal(withMap, CurrentMap(loader) is not null);
    }

    /// <summary>
    /// Relies on the callback running within the call. The result is null both when the loader
    /// answers null and when it does not answer at all.
    /// </summary>
    private static SceneObject? CurrentMap(MapLoaderSystem loader)
    {
        SceneObject? map = null;
        loader.GetCurrentMap(m => map = m);
        return map;
    }

    [Fact]
    public void A_template_that_does_not_come_fails_the_system_though_its_part_later_reports_success()
    {
        source.missing.Add(FirstCosmeticTemplate);
        var loader = Start();
        RunUntilSettled(loader);
        // The extra frames give the part time to report its success after the failure. The
        // Cosmetics flag is then set, yet the status must stay failed.
        game.Game.Host.RunFrames(3);

        Assert.Equal(SystemStatus.failed, loader.systemStatus);
        Assert.True(loader.FlagLoaded.HasFlag(LoadedItems.Cosmetics));
        Assert.True(log.Contains("[MapLoaderSystem] Unable to load Cosmetics", LogLevel.Error));
    }

    [Fact]
    public void A_cosmetic_without_a_template_id_fails_the_system_and_stops_the_requests()
    {
        var cosmetics = game.Airport.model!.cosmetics!;
        cosmetics[0].ranks[0].templateReference = null;
        var loader = Start();
        RunUntilSettled(loader);

        Assert.Equal(SystemStatus.failed, loader.systemStatus);
        // The second cosmetic is never requested, so the loop over the cosmetics ends at the first
        // one without an id.
        Assert.DoesNotContain(cosmetics[1].ranks[0].templateReference!.originalString, source.requested);
        Assert.True(log.Contains($"[MapLoaderSystem] Unable to load the cosmetic \"{cosmetics[0].id}\" not defined prefabid", LogLevel.Error));
    }

    [Fact]
    public void With_failed_parts_counted_as_loaded_the_airport_still_becomes_ready()
    {
        // Both a part's template and the map itself are missing. With LoadMapWithError the loader
        // still becomes ready, and the missing map shows up in the log alone.
        source.missing.Add(FirstCosmeticTemplate);
        source.missing.Add("Map");
        var loader = Start(loadWithError: true);
        RunUntilSettled(loader);

        Assert.Equal(SystemStatus.ready, loader.systemStatus);
        Assert.True(log.Contains("[MapLoaderSystem] Unable to load the prefab \"Map\" from asset bundle \"airports/1_regional_map\"", LogLevel.Error));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void An_airport_with_no_cosmetics_or_no_facilities_has_that_part_loaded_at_once(bool noCosmetics, bool noFacilities)
    {
        var model = game.Airport.model!;
        // An empty list makes no request, so no answer will arrive to mark the part as loaded. The
        // loader has to set the flag itself, or it would never become ready.
        if (noCosmetics) model.cosmetics = [];
        if (noFacilities) model.facilities = [];
        var loader = Start();
        RunUntilSettled(loader);

        Assert.Equal(SystemStatus.ready, loader.systemStatus);
        Assert.Equal(LoadedItems.AllLoad, loader.FlagLoaded);
    }

    [Fact]
    public void A_facility_whose_one_template_does_not_come_still_counts_as_done()
    {
        var facility = game.Airport.model!.facilities!.First(f => game.Airport.GetFacilityController(f.id) is null);
        // Three ids for one rank, with the middle one missing: the failed answer for "b" must
        // count towards the three, or the facility would never be done, and "a" and "c" must still
        // be stored.
        facility.ranks[0].templateReference = ["a", "b", "c"];
        source.missing.Add("b");
        var loader = Start(loadWithError: true);
        RunUntilSettled(loader);

        Assert.True(loader.FlagLoaded.HasFlag(LoadedItems.Facilities));
        Assert.Contains("a", loader.mapItemsFacilities.Keys);
        Assert.Contains("c", loader.mapItemsFacilities.Keys);
    }

    [Fact]
    public void The_icon_is_none_until_the_atlas_arrives()
    {
        source.holdAtlas = true;
        var loader = Start();
        // The frames let the other parts answer, so the atlas is what keeps the loader
        // initializing until its held answer is released below.
        game.Game.Host.RunFrames(3);

        Assert.Null(loader.LoadFacilityIcon("facility_checkin_0"));
        Assert.Equal(SystemStatus.initializing, loader.systemStatus);
        source.pendingAtlas!();
        RunUntilSettled(loader);
        Assert.NotNull(loader.LoadFacilityIcon("facility_checkin_0"));
        Assert.Equal(SystemStatus.ready, loader.systemStatus);
    }

    [Fact]
    public void A_part_failing_during_a_switch_ends_the_wait_and_is_reported()
    {
        var loader = Start();
        RunUntilSettled(loader);
        var oldMap = loader.mapItemsCosmetics.Count;
        // Set after the first load has succeeded, so that only the reload during the switch fails.
        source.missing.Add(FirstCosmeticTemplate);

        var done = RunToEnd(loader.SwitchMap());

        Assert.True(done, "the switch never ended");
        Assert.Equal(SystemStatus.failed, loader.systemStatus);
        Assert.True(log.Contains("[MapLoaderSystem] The map of airport \"1_regional\" did not load", LogLevel.Error));
        // The switch cleared the old items, and the reload lacks the failed template, so fewer
        // cosmetics remain than before.
        Assert.True(oldMap > loader.mapItemsCosmetics.Count);
    }

    [Fact]
    public void A_switch_reloads_the_map_and_a_late_answer_of_the_old_load_is_dropped()
    {
        var held = FirstCosmeticTemplate;
        // This empty action is just a marker for holding. Once the loader has made its request,
        // the entry contains the real answer, which is why two frames run before it is read.
        source.heldBack[held] = () => { };
        var loader = Start(loadWithError: true);
        game.Game.Host.RunFrames(2);
        var stale = source.heldBack[held];
        // Without the key, the switch's own request for the same template is answered at once, and
        // only the old answer stays open.
        source.heldBack.Remove(held);

        Assert.True(RunToEnd(loader.SwitchMap()));
        // The old answer arrives when the new load has already stored that template. If it were
        // not dropped, the same key would be added a second time.
        stale();

        Assert.Equal(LoadedItems.AllLoad, loader.FlagLoaded);
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("already added", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("1_regional", "expanded", "a,b", "b")]
    [InlineData("1_regional", "normal", "a,b", "a")]
    [InlineData("1_regional", "expanded", "a", "a")]
    [InlineData("2_city", "expanded", "a,b", "a,b")]
    public void A_two_part_id_gives_the_variant_of_the_home_airport_map(string airport, string mapID, string id, string expected) =>
        Assert.Equal(expected, MapVariantIDs.Choose(id, airport, mapID));

    /// <summary>Runs a step routine one frame at a time, as the airport switcher does; false when it did not end.</summary>
    private bool RunToEnd(IEnumerator routine)
    {
        // Each step is followed by one frame, and whatever the routine yields is ignored. After
        // 120 steps without an end it gives up, so a switch that hangs fails the test instead of
        // blocking it.
        for (var frame = 0; frame < 120; frame++)
        {
            if (!routine.MoveNext()) return true;
            game.Game.Host.RunFrame();
        }

        return false;
    }
}
