using System.Globalization;
using Engine.Diagnostics;
using Vantor;

namespace Orvia.Economy;

/// <summary>
/// The game's draw system. It loads the gachapon data of the initial airport and the current one
/// from their per-airport files, gives the "rare" stack a pull more for each owned variant of the
/// airport's "Unique" aircraft, draws the reward gachapons and the card-showcase ones, lists the
/// airport's free gachapons and tells what a surplus staff card is worth in upgrade stars. Reached
/// through <see cref="instance"/>, which is none while the scene holds no game draw system; the
/// reward handlers then report the draws they cannot make.
/// </summary>
// Weak: in the game both are there and start first; a scene without them (a tool, a test airport)
// still draws, with the remote variables read from the service registry.
[DependsOnSystem(typeof(OrphanVariablesBootstrap), isWeak: true)]
[DependsOnSystem(typeof(SaveSystem), isWeak: true)]
public class OrviaGachaponSystem : GachaponSystem
{
    public const string FILE_NAME_FORMAT = "{0}_overlay_{1}";
    public const string UNIQUE_AIRCRAFT_TAG = "Unique";

    /// <summary>The registered draw system when it is the game's, else none.</summary>
    public static new OrviaGachaponSystem? instance => exists ? GachaponSystem.instance as OrviaGachaponSystem : null;

    /// <summary>Stars per surplus staff card, by rarity index.</summary>
    public List<int> starConversion = [];

    /// <summary>Owned variants of the current airport's "Unique" aircraft, counted once at start.</summary>
    public int amountOfIAPAircraft;

    /// <summary>The airport whose gachapon data is always loaded, from the remote variables.</summary>
    public string? initialAirportID = string.Empty;

    public HashSet<HashedString> loadedAirports = [];

    /// <summary>Whether every airport the last reload asked for was read whole.</summary>
    private bool lastReloadComplete = true;

    /// <summary>
    /// Reads the initial airport, loads both airports' files, then the star conversion and the
    /// "Unique" variants. An airport whose three files are not all there fails the start.
    /// </summary>
    public override void InitializeSystem()
    {
        var variables = Variables;
        initialAirportID = variables?.GetString(OrphanConstants.initialAirport, null);
        ReloadData();
        ListenForDownloads();
        if (!lastReloadComplete)
        {
            systemStatus = SystemStatus.failed;
            return;
        }
        starConversion = ReadStarConversion(variables?.GetString(OrphanConstants.staffStarConversion, null));
        RecountUniqueAircraft();
        systemStatus = SystemStatus.ready;
    }

    /// <summary>
    /// Counts again the owned "Unique" variants of the current airport. Called at start and whenever one is
    /// awarded, so a player who buys one gets its extra rare pull at once rather than after a restart.
    /// </summary>
    public void RecountUniqueAircraft() => amountOfIAPAircraft = CountUniqueVariants(GameState.current.currentAirport);

    private static IVariableProvider? Variables =>
        ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables) ? variables : null;

    private static List<int> ReadStarConversion(string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            Log.Error($"[OrviaGachaponSystem] The remote variable \"{OrphanConstants.staffStarConversion}\" is missing; surplus staff cards give no stars");
            return [];
        }
        try
        {
            return JsonSerializer.DeserializeObject<List<int>>(json) ?? [];
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            Log.Error($"[OrviaGachaponSystem] The remote variable \"{OrphanConstants.staffStarConversion}\" is not a list of integers ({e.Message}); surplus staff cards give no stars");
            return [];
        }
    }

    private static int CountUniqueVariants(AirportController? airport)
    {
        var count = 0;
        foreach (var aircraft in airport?.aircrafts.generators ?? [])
        {
            if (aircraft?.model?.tags.Contains(UNIQUE_AIRCRAFT_TAG) != true) continue;
            count += aircraft.normalVariationsOwned.Count + aircraft.premiumVariantionsOwned.Count;
        }
        return count;
    }

    /// <summary>The initial airport's files, then the current airport's, over an emptied store; the current airport's records win.</summary>
    public override void ReloadData()
    {
        ClearData();
        var complete = LoadDataForAirport(initialAirportID);
        complete &= LoadDataForAirport(GameState.current.currentAirportID);
        ChangeGachaponIDInSources();
        lastReloadComplete = complete;
    }

    public void ClearData()
    {
        GachaponData.instance.Clear();
        loadedAirports.Clear();
    }

    /// <summary>
    /// Reads the airport's three files (sources, models, stack models) into the store. Nothing for an
    /// empty id or one already loaded. The id may come from event data, so it names a file only when
    /// it is a plain name; otherwise nothing is read. False when the id is refused or a file is
    /// missing or unreadable; the files that did read are stored.
    /// </summary>
    public bool LoadDataForAirport(HashedString? airportID)
    {
        if (HashedString.IsNullOrEmpty(airportID) || loadedAirports.Contains(airportID!)) return true;
        loadedAirports.Add(airportID!);
        var id = airportID!.originalString;
        if (!IsPlainName(id, out var reason))
        {
            Log.Error($"[OrviaGachaponSystem] Refusing to load the gachapon data of the airport \"{id}\": {reason}");
            return false;
        }
        ServiceProvider.DefaultProvider.TryGetService<IAssetLoader>(out var loader);
        loader ??= AssetLoader.instance;
        var sourcesFile = FileFor(sourceResourcePath, id);
        var modelsFile = FileFor(resourcePath, id);
        var stacksFile = FileFor(stackResourcePath, id);
        var sources = loader?.LoadJson<List<GachaponSource?>>(sourcesFile);
        var models = loader?.LoadJson<List<GachaponModel?>>(modelsFile);
        var stacks = loader?.LoadJson<List<GachaponStackModel?>>(stacksFile);
        StoreSources(sources, sourcesFile);
        StoreModels(models, modelsFile);
        StoreStacks(stacks, stacksFile);
        var missing = new[] { (sources is null, sourcesFile), (models is null, modelsFile), (stacks is null, stacksFile) }
            .Where(f => f.Item1).Select(f => f.Item2).ToList();
        if (missing.Count == 0) return true;
        Log.Error($"[OrviaGachaponSystem] The gachapon data of the airport \"{id}\" is incomplete: could not load {string.Join(", ", missing.Select(f => "\"" + f + "\""))}");
        return false;
    }

    public static string FileFor(string path, string airportID) => string.Format(CultureInfo.InvariantCulture, FILE_NAME_FORMAT, path, airportID);

    /// <summary>A name that stays one file name inside its folder: no separators, no climbing, no drive, no NUL.</summary>
    private static bool IsPlainName(string id, out string reason)
    {
        reason = id.IndexOfAny(['/', '\\']) >= 0 ? "it contains a path separator"
            : id.Contains("..", StringComparison.Ordinal) ? "it contains \"..\""
            : id.IndexOfAny([':', '\0']) >= 0 ? "it contains a drive separator or a NUL character"
            : Path.IsPathRooted(id) ? "it is rooted"
            : string.IsNullOrWhiteSpace(id) ? "it is blank"
            : string.Empty;
        return reason.Length == 0;
    }

    /// <summary>Stars one surplus staff card of that rarity is worth; none when the list has no entry for it.</summary>
    public virtual int? GetStarConversion(Rarity rarity)
    {
        var index = (int)rarity;
        return index >= 0 && index < starConversion.Count ? starConversion[index] : null;
    }

    /// <summary>The ids of the current airport's free gachapons, in order; empty without the airport data value.</summary>
    public List<string> GetFreeGachaponList()
    {
        var text = GameState.current.currentAirport?.model?.orphanData?.GetValue<string?>(AirportConstants.freeGachaponList, null);
        if (string.IsNullOrEmpty(text)) return [];
        try
        {
            return JsonSerializer.DeserializeObject<List<string>>(text) ?? [];
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            Log.Error($"[OrviaGachaponSystem] The airport value \"{AirportConstants.freeGachaponList}\" is not a list of texts: {e.Message}");
            return [];
        }
    }

    /// <summary>
    /// The game's draw: stack by stack over the valid stacks, the "rare" stack taking the extra
    /// pulls when its pool is large enough; a stack without amounts makes its own pull count of plain
    /// pulls once; stack pulls whose share came out 0 are dropped. Without stacks, plain pulls.
    /// </summary>
    public override IEnumerable<GachaponItem> PullFromGachaponModel(IGachaponPullData data, int amountOfPulls) =>
        Draw(data, amountOfPulls, withExtrasAndDrops: true);

    /// <summary>The card-showcase draw: as the game's draw without the extra pulls and without dropping pulls of amount 0.</summary>
    public virtual IEnumerable<GachaponItem> PullForCardGachapon(IGachaponPullData data, int amountOfPulls) =>
        Draw(data, amountOfPulls, withExtrasAndDrops: false);

    private IEnumerable<GachaponItem> Draw(IGachaponPullData data, int amountOfPulls, bool withExtrasAndDrops)
    {
        var model = data.GetGachaponModel();
        if (model is not null && model.stackIDs.Count > 0)
        {
            foreach (var stack in GetValidGachaponStackData(model, data))
            {
                var pool = GetGachaponItemsByTier(model.gachaID, stack.tier, data);
                if (stack.minStackAmount < 1 && stack.maxStackAmount < 1)
                {
                    foreach (var item in PullWithoutStacks(data, stack.stackPulls, pool))
                        yield return item;
                    continue;
                }
                var drawn = withExtrasAndDrops ? WithExtraPulls(stack, pool.Count) : stack;
                foreach (var item in PullWithStacks(data, amountOfPulls, drawn, pool))
                {
                    if (withExtrasAndDrops && !(item.rewards is { Count: > 0 } rewards && rewards[0].quantity > 0)) continue;
                    yield return item;
                }
            }
        }
        else if (model is not null)
        {
            foreach (var item in PullWithoutStacks(data, amountOfPulls, GetSourceItemsFromGachapon(model.gachaID, data)))
                yield return item;
        }
        ResetContext(data);
    }

    /// <summary>The prize wheel holds exactly this many segments.</summary>
    public const int WHEEL_SEGMENT_COUNT = 8;
    public const float WHEEL_FILLER_WEIGHT = 50f;
    public const string WHEEL_FILLER_CURRENCY = "diamonds";

    /// <summary>
    /// The prize wheel's segments for the context's wheel gachapon: each valid stack draws its own pulls
    /// once from its tier, every drawn item with a positive "wheelWeight" becomes a segment of its first
    /// reward; the list is cut to eight, or topped up with single diamonds.
    /// </summary>
    public List<OrviaGachaponWheelEntry> SetupWheel(IGachaponPullData data)
    {
        var entries = new List<OrviaGachaponWheelEntry>();
        var model = data.GetGachaponModel();
        var stacks = GetValidGachaponStackData(model, data);
        GetSourceItemsFromGachapon(model?.gachaID, data);
        foreach (var stack in stacks)
        {
            var items = GetGachaponItemsByTier(model?.gachaID, stack.tier, data);
            foreach (var item in PullWithStacks(data, 1, stack, items))
            {
                var weight = item.metaData?.GetValue(ARG_WHEEL_WEIGHT, 0f) ?? 0f;
                if (!(weight > 0f) || item.rewards is not { Count: > 0 } rewards) continue;
                entries.Add(new OrviaGachaponWheelEntry { award = rewards[0], weight = weight, hasBeenAwarded = false });
            }
        }
        if (entries.Count > WHEEL_SEGMENT_COUNT) entries.RemoveRange(WHEEL_SEGMENT_COUNT, entries.Count - WHEEL_SEGMENT_COUNT);
        while (entries.Count < WHEEL_SEGMENT_COUNT)
            entries.Add(new OrviaGachaponWheelEntry
            {
                award = new Awardable(nameof(AwardableKind.currency), 1, null, WHEEL_FILLER_CURRENCY),
                weight = WHEEL_FILLER_WEIGHT,
                hasBeenAwarded = false,
            });
        return entries;
    }

    /// <summary>
    /// A copy of the stack with the owned "Unique" variants added to the pulls and to both positive
    /// bounds, for the "rare" stack when its pool holds more items than the raised pull count.
    /// </summary>
    public GachaponStackData WithExtraPulls(GachaponStackData stack, int poolCount)
    {
        var extra = stack.tier == nameof(TerminalTier.rare) ? amountOfIAPAircraft : 0;
        var added = poolCount >= stack.stackPulls + extra + 1 ? extra : 0;
        return new GachaponStackData(stack)
        {
            minStackAmount = stack.minStackAmount > 0 ? stack.minStackAmount + added : stack.minStackAmount,
            maxStackAmount = stack.maxStackAmount > 0 ? stack.maxStackAmount + added : stack.maxStackAmount,
            stackPulls = stack.stackPulls + added,
        };
    }
}
