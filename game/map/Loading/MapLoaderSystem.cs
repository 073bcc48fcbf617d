using System.Collections;
using Engine.Diagnostics;
using Engine.Scenes;
using Vantor;

namespace Orvia;

/// <summary>
/// Loads what the airport map needs for the current airport — the map object, the facility icon atlas
/// and the templates of every cosmetic and facility — and keeps them for the process, until an airport
/// switch throws them away and loads the new airport's. It also hands out item templates by id and the
/// map object to the map screen.
/// </summary>
[DependsOnSystem(typeof(AssetBundleSystem))]
[DependsOnSystem(typeof(AssetLoader))]
[DependsOnSystem(typeof(SaveSystem))]
public class MapLoaderSystem : BehaviourSystem<MapLoaderSystem>, IMapSwitcher, IMapItemTemplateSource
{
    public const string Referencer = "MapLoaderSystem";

    /// <summary>When true a failed part counts as loaded, and the map does not wait for the item templates.</summary>
    public bool LoadMapWithError;

    public string airportLocation = "airports/";
    public string mapPrefabId = "Map";
    public string facilityAtlasID = RegisteredMapAssetSource.FacilityAtlasID;

    /// <summary>Where templates and the atlas come from; the registered builders unless the scene sets another.</summary>
    public IMapAssetSource assetSource = new RegisteredMapAssetSource();

    private SceneObject? mapInstance;
    private FacilityIconAtlas? facilityIconAtlas;
    private LoadedItems flagLoaded;
    private Routine? readinessRoutine;

    // Each load (the start, then every switch) has its own number, so a late answer of a thrown-away
    // load neither sets a flag nor fills a cache of the new airport.
    private int loadGeneration;
    private bool loadFailed;

    public string? CurentAirportIDLoaded { get; private set; }

    public LoadedItems FlagLoaded => flagLoaded;

    public Dictionary<string, SceneObject> mapItemsCosmetics { get; } = [];

    public Dictionary<string, SceneObject> mapItemsFacilities { get; } = [];

    private static AirportController? CurrentAirport => GameState.current.currentAirport;

    private static string CurrentAirportID => CurrentAirport?.id?.originalString ?? GameState.current.currentAirportID?.originalString ?? "";

    protected override void OnStart()
    {
        // The templates live as long as this system, through the scene changes of the process.
        if (assetSource is RegisteredMapAssetSource registered) registered.keeper ??= SceneObject;
        ServiceProvider.DefaultProvider.SetService<IMapSwitcher>(this);
        ServiceProvider.DefaultProvider.SetService<IMapItemTemplateSource>(this);
        base.OnStart();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ServiceProvider.DefaultProvider.TryGetService<IMapSwitcher>(out var switcher) ? switcher : null, this))
        {
            ServiceProvider.DefaultProvider.RemoveService<IMapSwitcher>();
            ServiceProvider.DefaultProvider.RemoveService<IMapItemTemplateSource>();
        }

        base.OnDestroy();
    }

    public override void InitializeSystem()
    {
        systemStatus = SystemStatus.initializing;
        StartLoading();

        // Answers may come inside the requests, so a part may already have failed the system here.
        if (!loadFailed) readinessRoutine = StartRoutine(WaitUntilReady());
    }

    public string GetCurremtMapBundle() => "airports/" + CurrentAirportID + "_map";

    public bool AllAssetsLoaded() => (flagLoaded & LoadedItems.AllLoad) == LoadedItems.AllLoad;

    /// <summary>The map object when it is the current airport's; else a new hidden one from the map template, or none.</summary>
    public void GetCurrentMap(Action<SceneObject?> callback)
    {
        var airportID = CurrentAirportID;
        if (CurentAirportIDLoaded == airportID && mapInstance is { IsAlive: true })
        {
            callback(mapInstance);
            return;
        }

        var bundle = GetCurremtMapBundle();
        assetSource.LoadTemplate(bundle, mapPrefabId, template =>
        {
            if (template is null)
            {
                LogMissingTemplate(mapPrefabId, bundle);
                callback(null);
                return;
            }

            mapInstance = Instantiate(template, SceneObject);
            mapInstance.SetActive(false);
            CurentAirportIDLoaded = airportID;
            callback(mapInstance);
        });
    }

    /// <summary>Takes the map object back from the map screen, hidden at the origin under this system.</summary>
    public void RestoreMap()
    {
        if (mapInstance is not { IsAlive: true }) return;
        mapInstance.SetParent(SceneObject, keepWorldPosition: false);
        mapInstance.Transform.Position = default;
        mapInstance.SetActive(false);
    }

    /// <summary>An item template from the caches, or else from the bundle (then cached with the facilities).</summary>
    public void GetMapItem(string prefabID, string assetBundleID, Action<SceneObject?> callback)
    {
        if (mapItemsFacilities.TryGetValue(prefabID, out var cached) || mapItemsCosmetics.TryGetValue(prefabID, out cached))
        {
            callback(cached);
            return;
        }

        assetSource.LoadTemplate(assetBundleID, prefabID, template =>
        {
            if (template is null)
            {
                callback(null);
                LogMissingTemplate(prefabID, assetBundleID);
                return;
            }

            if (!mapItemsFacilities.TryGetValue(prefabID, out var known)) mapItemsFacilities[prefabID] = known = template;
            callback(known);
        });
    }

    /// <summary>The icon from the atlas; none while the atlas is not loaded.</summary>
    public FacilityIconSprite? LoadFacilityIcon(string? iconID) => facilityIconAtlas?.GetSprite(iconID);

    public string? GetIconIdFromComaString(string? iconID) => MapVariantIDs.Choose(iconID);

    public string? GetPrefabIdFromComaString(string? prefabsID) => MapVariantIDs.Choose(prefabsID);

    /// <summary>
    /// Replaces the old airport's map by the current airport's and waits until every part has loaded.
    /// A part that fails ends the wait too (the failure is logged and the system marked failed), so an
    /// airport switch never hangs on the map.
    /// </summary>
    public IEnumerator SwitchMap()
    {
        flagLoaded = LoadedItems.None;
        if (mapInstance is { IsAlive: true }) Destroy(mapInstance);
        mapInstance = null;
        CurentAirportIDLoaded = null;
        mapItemsCosmetics.Clear();
        mapItemsFacilities.Clear();
        foreach (var cosmetic in CurrentAirport?.model?.cosmetics ?? []) cosmetic?.Dispose();
        AssetBundleSystem.instance?.ReleaseAll(Referencer);

        var generation = StartLoading();
        while (generation == loadGeneration && !AllAssetsLoaded() && !loadFailed) yield return null;
        if (loadFailed) Log.Error($"[MapLoaderSystem] The map of airport \"{CurrentAirportID}\" did not load; the switch goes on without it");
    }

    /// <summary>Starts all four parts of a new load and returns its number.</summary>
    private int StartLoading()
    {
        var generation = ++loadGeneration;
        loadFailed = false;
        var bundle = GetCurremtMapBundle();
        StartRoutine(LoadMap(bundle, mapPrefabId, generation));
        LoadFacilityIconAtlas(generation);
        LoadCosmeticsPrefabs(bundle, generation);
        LoadFacilitiesPrefabs(bundle, generation);
        return generation;
    }

    private IEnumerator WaitUntilReady()
    {
        while (!AllAssetsLoaded()) yield return null;
        readinessRoutine = null;
        systemStatus = SystemStatus.ready;
    }

    private IEnumerator LoadMap(string bundleID, string mapPrefabID, int generation)
    {
        if (LoadMapWithError) yield return null;
        else
        {
            while ((flagLoaded & LoadedItems.LoadedCosmeticsAndFacilities) != LoadedItems.LoadedCosmeticsAndFacilities)
            {
                // A part that failed never sets its flag: this load will not need its map.
                if (generation != loadGeneration || loadFailed) yield break;
                yield return null;
            }
        }

        if (generation != loadGeneration) yield break;
        var airportID = CurrentAirportID;
        assetSource.LoadTemplate(bundleID, mapPrefabID, template =>
        {
            if (generation != loadGeneration) return;
            if (template is null)
            {
                LogMissingTemplate(mapPrefabID, bundleID);
                AssetsReady(false, LoadedItems.Map, generation);
                return;
            }

            // Left active, unlike a map made on request, so its terminal map starts at once.
            mapInstance = Instantiate(template, SceneObject);
            mapInstance.SetActive(true);
            CurentAirportIDLoaded = airportID;
            AssetsReady(true, LoadedItems.Map, generation);
        });
    }

    private void LoadFacilityIconAtlas(int generation)
    {
        var bundle = airportLocation + CurrentAirportID;
        assetSource.LoadAtlas(bundle, facilityAtlasID, atlas =>
        {
            if (generation != loadGeneration) return;
            if (atlas is null)
            {
                Log.Error($"[MapLoaderSystem] Unable to load the atlas \"{facilityAtlasID}\" from asset bundle \"{bundle}\"");
                AssetsReady(false, LoadedItems.Icons, generation);
                return;
            }

            facilityIconAtlas = atlas;
            AssetsReady(true, LoadedItems.Icons, generation);
        });
    }

    private void LoadCosmeticsPrefabs(string assetBundleID, int generation)
    {
        var airport = CurrentAirport;
        var cosmetics = airport?.model?.cosmetics ?? [];
        var remaining = cosmetics.Count;

        // Nothing to wait for: the part is loaded as it starts.
        if (remaining == 0)
        {
            AssetsReady(true, LoadedItems.Cosmetics, generation);
            return;
        }

        foreach (var cosmetic in cosmetics)
        {
            var id = CosmeticTemplateID(airport!, cosmetic);
            if (string.IsNullOrEmpty(id))
            {
                AssetsReady(false, LoadedItems.Cosmetics, generation);
                Log.Error($"[MapLoaderSystem] Unable to load the cosmetic \"{cosmetic?.id}\" not defined prefabid ");
                return;
            }

            assetSource.LoadTemplate(assetBundleID, id, template =>
            {
                if (generation != loadGeneration) return;
                if (template is null)
                {
                    Log.Warning("---------- cosmetics Prefab " + id + " doen't exist");
                    AssetsReady(false, LoadedItems.Cosmetics, generation);
                }
                else if (!mapItemsCosmetics.TryAdd(id, template))
                {
                    Log.Warning("---------- Prefab " + id + " already added to the list of cosmetic");
                }

                if (--remaining <= 0) AssetsReady(true, LoadedItems.Cosmetics, generation);
            });
        }
    }

    private static string? CosmeticTemplateID(AirportController airport, CosmeticMapModel? cosmetic)
    {
        if (cosmetic is null || cosmetic.ranks.Count == 0)
        {
            Log.Warning("--------------- LoadCosmeticsPrefabs cosmeticModel " + cosmetic?.id + "  error loading rank prefab");
            return null;
        }

        var level = Math.Clamp(airport.CosmeticCurrentRank(cosmetic), 0, cosmetic.ranks.Count - 1);
        if (level > 0 && cosmetic.Enabled(level)) return cosmetic.ranks[level].templateReference?.originalString;
        if (cosmetic.ranks[0].templateReference is { } first) return first.originalString;
        Log.Warning("--------------- LoadCosmeticsPrefabs cosmeticModel " + cosmetic.id + "  error loading rank prefab");
        return null;
    }

    private void LoadFacilitiesPrefabs(string assetBundleID, int generation)
    {
        var airport = CurrentAirport;
        var facilities = airport?.model?.facilities ?? [];
        var remaining = facilities.Count;
        if (remaining == 0)
        {
            AssetsReady(true, LoadedItems.Facilities, generation);
            return;
        }

        foreach (var facility in facilities)
        {
            var references = airport!.GetFacilityController(facility?.id) is { } opened
                ? opened.rankModel?.templateReference
                : facility?.ranks.FirstOrDefault()?.templateReference;
            if (references is null || references.Count == 0)
            {
                AssetsReady(false, LoadedItems.Facilities, generation);
                Log.Warning($"[MapLoaderSystem] Unable to load the Facility \"{facility?.id}\" not defined prefabid ");
                return;
            }

            var pending = references.Count;
            foreach (var reference in references.ToArray())
            {
                var id = GetPrefabIdFromComaString(reference?.originalString) ?? "";
                assetSource.LoadTemplate(assetBundleID, id, template =>
                {
                    if (generation != loadGeneration) return;
                    if (template is null)
                    {
                        Log.Warning("---------- facility Prefab " + id + " doen't exist");
                        AssetsReady(false, LoadedItems.Facilities, generation);
                    }
                    else if (!mapItemsFacilities.TryAdd(id, template))
                    {
                        Log.Warning("---------- Prefab " + id + " already added to the list of facilities");
                    }

                    if (--pending <= 0 && --remaining <= 0) AssetsReady(true, LoadedItems.Facilities, generation);
                });
            }
        }
    }

    /// <summary>Every part reports here: a success sets its flag; a failure fails the system unless failed parts count as loaded.</summary>
    private void AssetsReady(bool success, LoadedItems item, int generation)
    {
        if (generation != loadGeneration) return;
        if (success)
        {
            flagLoaded |= item;
            return;
        }

        Log.Error("[MapLoaderSystem] Unable to load " + item);
        if (LoadMapWithError)
        {
            flagLoaded |= item;
            return;
        }

        loadFailed = true;
        if (readinessRoutine is not null)
        {
            StopRoutine(readinessRoutine);
            readinessRoutine = null;
        }

        systemStatus = SystemStatus.failed;
    }

    private static void LogMissingTemplate(string templateID, string bundleID) =>
        Log.Error($"[MapLoaderSystem] Unable to load the prefab \"{templateID}\" from asset bundle \"{bundleID}\"");
}
