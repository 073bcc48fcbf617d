using Engine.Diagnostics;
using Orvia.Achievements;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using Vantor.Achievements;
using Vantor.Economy.Dynamic.RFM;
using Vantor.Paperdoll;
using Vantor.Sideloading;
using Vantor.Testing;

namespace Orvia.Startup;

/// <summary>
/// Reads the built-in static data once on a worker while the window opens and the systems are built, and
/// throws the results away. The first read of a type through the shared serializer builds its contract
/// (reflection over every member, and a compiled accessor for each), which was about a quarter of the
/// boot's main thread; those contracts are kept by the serializer for the process, so the systems' own
/// reads on the main thread then only parse. Nothing the systems read changes: they still read every file
/// themselves, in their own order, from the copy (downloaded or built-in) they would have read.
/// </summary>
public static class StaticDataWarmUp
{
    /// <summary>One file of static data and the read the game makes of it (a list row by row, or one object).</summary>
    /// <param name="Keep">Reads the file for the system's own read to take (<see cref="ParsedAhead"/>); null for a reader of its own.</param>
    public sealed record Entry(string Path, Func<string, object?> Read, Action<string>? Keep = null);

    private static readonly object gate = new();
    private static Task? running;

    /// <summary>The files the boot reads, in about the order the systems read them.</summary>
    public static readonly IReadOnlyList<Entry> Entries =
    [
        Object<SLCatalog<CachableAssetModel>>(SideloaderCache.LOCAL_CATALOG_RESOURCE),
        Object<Dictionary<HashedString, object?>>(OrphanVariablesReader.DEFAULT_RESOURCE_PATH),
        Object<Dictionary<HashedString, OrviaAchievementModel?>>(AchievementServiceConfiguration.DEFAULT_JSON_FILE_PATH),
        Rows<NumberNameEntry>("StaticData/NumberNames"),
        Rows<TimeWarpModel?>("StaticData/TimeWarps"),
        Rows<double>("StaticData/EventMissedPlaneCosts"),
        Rows<PaperdollLoadout?>("StaticData/PaperdollLoadouts"),
        Rows<UIEntityData>(UISystem.DEFAULT_ENTITY_DATA_PATH),
        Rows<AbTestDefinition>("StaticData/LocalTests"),
        Object<AirportModel>("StaticData/Airports/1_regional"),
        Rows<FacilityModel>("StaticData/Airports/1_regional_facilities"),
        Rows<AirportRankModel>("StaticData/Airports/1_regional_ranks"),
        Rows<GoalModel>("StaticData/Airports/1_regional_goals"),
        Rows<CosmeticMapModel>("StaticData/Airports/1_regional_cosmetics"),
        Rows<AircraftModel>("StaticData/Airports/1_regional_aircraft"),
        Rows<WorkerModel>("StaticData/Airports/1_regional_staff"),
        Rows<WorkerUnlockModel>("StaticData/Airports/1_regional_workerRankUnlock"),
        Rows<CrewUnlockModel>("StaticData/Airports/1_regional_crewUnlock"),
        Rows<RotatingShopModel>("StaticData/Airports/1_regional_rotating_shop"),
        Rows<LeaderboardRewardModel>("StaticData/Airports/1_regional_leaderboard"),
        Rows<MilestoneRewardModel>("StaticData/Airports/1_regional_milestones"),
        Rows<Purchasable>("StaticData/Purchasables"),
        Rows<ScalablePurchasableTemplate>("StaticData/ScalablePurchasables"),
        Rows<GachaponSource?>("StaticData/GachaponSources_overlay_1_regional"),
        Rows<GachaponModel?>("StaticData/GachaponData_overlay_1_regional"),
        Rows<GachaponStackModel?>("StaticData/GachaponStackData_overlay_1_regional"),
        Rows<RewardWidgetModel>("StaticData/Reward Widgets"),
        Rows<RarityModel>("StaticData/Rarity"),
        Rows<RecencyBracket>("StaticData/RFM/RecencyBrackets"),
        Rows<FrequencyBracket>("StaticData/RFM/FrequencyBrackets"),
        Object<Dictionary<string, IapPriceBracketList>>("StaticData/RFM/IapPriceBracketsLists"),
        new("Storyboard Settings", Vantor.Storyboard.StoryboardSettingsReader.Read, Vantor.Storyboard.StoryboardSettingsReader.ReadAhead),
    ];

    /// <summary>
    /// Starts the reads on a worker, once a process: the contracts outlive every framework reset. The
    /// returned task ends when every file was read (a file missing or unreadable is passed over: the
    /// system that reads it reports it).
    /// </summary>
    public static Task Start()
    {
        lock (gate)
        {
            if (running is not null) return running;
            // The shared serializer is made here, on the caller's thread, so the worker warms the one
            // every later read uses rather than racing the main thread to make its own.
            _ = JsonSerializer.serializerWithTypeNameHandling;
            var root = Engine.Assets.Resources.ContentRoot;
            running = Task.Run(() => ReadAll(root, keep: true));
            return running;
        }
    }

    /// <summary>
    /// Reads every entry under <paramref name="contentRoot"/>; the paths of those that could not be read. With
    /// <paramref name="keep"/> each result waits for the system's own read of the file to take it.
    /// </summary>
    public static List<string> ReadAll(string contentRoot, bool keep = false)
    {
        // What is wrong with a file is the system's to report when it reads it, once.
        using var silent = Log.BeginScope(new Discard());
        var unread = new List<string>();
        foreach (var entry in Entries)
        {
            try
            {
                var file = System.IO.Path.Combine(contentRoot, entry.Path + ".json");
                var text = File.ReadAllText(file);
                if (keep && entry.Keep is { } keepFor) keepFor(text);
                else entry.Read(text);
            }
            catch (Exception)
            {
                // Only speed is lost: the system's own read of this file reports what is wrong with it.
                unread.Add(entry.Path);
            }
        }
        return unread;
    }

    private sealed class Discard : ILogSink
    {
        public void Write(LogLevel level, string message) { }
    }

    private static Entry Object<T>(string path) => new(path, text => JsonSerializer.DeserializeObject<T>(text), ParsedAhead.KeepObject<T>);

    private static Entry Rows<T>(string path) => new(path, text => JsonSerializer.DeserializeRows<T>(text, (_, _) => { }), ParsedAhead.KeepRows<T>);
}
