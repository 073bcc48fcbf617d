using Orvia.Economy;
using Orvia.Tests.Simulation.Airport;
using Vantor;

namespace Orvia.Tests.State.Migration;

/// <summary>
/// The game state's load and migration as the game runs them: the game-state service, the migration,
/// content locks, purchases with two store packs and a free gift, the mailbox and statistics, with
/// the home airport "1_regional" served as static data. <see cref="Load"/> reads a container the way
/// the save system does and then finishes start-up, which runs the migration or compensation.
/// </summary>
public class MigrationFixture : AirportFixture, IPurchasableProvider
{
    public const string Home = GameState.DefaultAirportID;

    protected static readonly Purchasable StarterPack = new()
    {
        id = "starter_pack",
        cost = new InAppPurchaseCost("iap.starter"),
        items = [new Awardable("currency", 300, null, "diamonds")],
        tags = ["pack"],
    };

    protected static readonly Purchasable MegaPack = new()
    {
        id = "mega_pack",
        cost = new InAppPurchaseCost("iap.mega"),
        items = [new Awardable("currency", 1000, null, "diamonds")],
        tags = ["pack", "mega"],
    };

    protected static readonly Purchasable FreeGift = new() { id = "free_gift", items = [new Awardable("currency", 5, null, "diamonds")] };

    protected GameStateService Service { get; }

    protected GameStateMigration Migration { get; }

    protected MailSystem Mail { get; }

    protected StatSystem Stats { get; }

    protected PurchaseSystem Purchases { get; }

    protected Dictionary<string, string> RemapTable { get; } = [];

    public MigrationFixture()
    {
        ServiceProvider.DefaultProvider.SetService<IVariableProvider>(new OrphanVariables(new()
        {
            ["vaultTimeMaxHours"] = 12.0,
            ["vaultMaxAutoFallbackRank"] = 2,
            [OrphanConstants.initialAirport] = Home,
            [OrphanConstants.airports] = $"""["{Home}"]""",
            [OrphanConstants.clearedSaveCompensationHC_freeUser] = """{"kind":"currency","quantity":100.0,"components":["diamonds"]}""",
            [OrphanConstants.clearedSaveCompensationHC_paidUser] = """{"kind":"currency","quantity":500.0,"components":["diamonds"]}""",
            [OrphanConstants.clearedSaveCompensationTimewarp] = """{"kind":"inventoryItem","quantity":2.0,"components":["timewarp_4hr"]}""",
        }));
        ServiceProvider.DefaultProvider.SetService<IAssetLoader>(new MigrationData(new AirportData(RegionalModel), RemapTable));
        Scope.Add<GameplayDataSystem>().InitializeSystem();
        Purchases = Scope.Add<OrviaPurchaseSystem>();
        Purchases.RegisterProvider(this);
        Stats = Scope.Add<StatSystem>();
        Mail = Scope.Add<MailSystem>();
        Migration = Scope.Add<GameStateMigration>();
        Service = Scope.Add<GameStateService>();
        Scope.Host.RunFrame();
    }

    public int providerPriority => 0;

    public Purchasable? GetPurchasable(HashedString? id) => GetPurchasables().FirstOrDefault(p => p.id == id);

    public IEnumerable<Purchasable> GetPurchasables() => [StarterPack, MegaPack, FreeGift];

    /// <summary>
    /// The home airport's data: a lobby whose second rank needs "facility/lobby_2", a bookshop behind
    /// "facility/bookshop", a terminal fused from both behind "facility/terminal_0" and "_1", three goals (the first pays a pilot card and opens the bookshop), rank-ups
    /// that pay content and a card, and the staff cards the old saves hold.
    /// </summary>
    protected static AirportModel RegionalModel()
    {
        var model = Model(
            RegionalFacility("lobby", 1, Rank(maximumLevel: 10), Rank(maximumLevel: 20, contentLock: "facility/lobby_2")),
            RegionalFacility("bookshop", 0, Rank(maximumLevel: 10, contentLock: "facility/bookshop")),
            RegionalFacility("terminal", 0, Rank(maximumLevel: 30, contentLock: "facility/terminal_0"), Rank(maximumLevel: 40, contentLock: "facility/terminal_1")));
        model.facilities![2].componentFacilities =
            [new ComponentFacilityRequirement { facilityID = $"lobby@{Home}" }, new ComponentFacilityRequirement { facilityID = $"bookshop@{Home}" }];
        model.ranks =
        [
            new AirportRankModel { minimumNonStoryGoals = 1, maximumActiveGoals = 1, rankUpRewards = [new Awardable("contentUnlock", 1, null, "cosmetics/fountain")] },
            new AirportRankModel { minimumNonStoryGoals = 1, maximumActiveGoals = 1, rankUpRewards = [new Awardable("staffCard", 1, null, "SC_rank_mechanic")] },
            new AirportRankModel { minimumNonStoryGoals = 1, maximumActiveGoals = 1 },
            new AirportRankModel(),
        ];
        model.goals =
        [
            Goal("goal0", new Awardable("staffCard", 1, null, "SC_goal_pilot"), new Awardable("contentUnlock", 1, null, "facility/bookshop")),
            Goal("goal1"),
            Goal("goal2"),
        ];
        model.workerModels = new[] { "SC_goal_pilot", "SC_rank_mechanic", "SC_regional_route_IAP_02_pilot_R", "SF_services_w_bookshop_C", "SC_new_chef" }
            .ToDictionary(id => new HashedString(id), id => new WorkerModel { id = id, rarityID = "common", ranks = [new WorkerRankModel { cardCost = 1 }, new WorkerRankModel { cardCost = 5 }, new WorkerRankModel { cardCost = 10 }] });
        return model;
    }

    private static FacilityModel RegionalFacility(string name, int initialLevel, params FacilityRankModel[] ranks) => new()
    {
        id = $"{name}@{Home}",
        airportID = Home,
        initialLevel = initialLevel,
        ranks = [.. ranks],
    };

    private static GoalModel Goal(string id, params Awardable[] awardables) => new()
    {
        id = id,
        awardables = awardables,
        subGoals = [new SubGoalModel { lhsType = "Constant", lhsArguments = "0", rhsType = "Constant", rhsArguments = "1", comparison = MathComparisonOperator.greaterThanEquals }],
    };

    /// <summary>A wallet as the game writes it, with salt 0 so that a fixture can spell its amounts.</summary>
    protected static string WalletJson(params (string key, double amount)[] entries) =>
        "{\"capInfinity\":true,\"salt\":0,\"currencies\":{"
        + string.Join(",", entries.Select(e => $"\"{e.key}\":{BitConverter.DoubleToInt64Bits(e.amount)}"))
        + "}}";

    /// <summary>A save container of that format holding the JSON texts as its entries, as a stored save is read back.</summary>
    protected static PersistentData Container(int format, string? gameState, string? purchaseStatistics = null, string? unlockedContent = null)
    {
        var document = new PersistentData();
        document.SaveObject(PersistentData.COMMON_KEY_SAVE_FORMAT, (long)format);
        if (gameState is not null) document.SaveObject(GameStateService.GAME_STATE_SAVE_KEY, Newtonsoft.Json.Linq.JToken.Parse(gameState));
        if (purchaseStatistics is not null) document.SaveObject(PurchaseSystem.SAVE_KEY_STATISTICS, Newtonsoft.Json.Linq.JToken.Parse(purchaseStatistics));
        if (unlockedContent is not null) document.SaveObject(LockedContentSystem.SAVE_KEY_UNLOCKED, Newtonsoft.Json.Linq.JToken.Parse(unlockedContent));
        return document;
    }

    /// <summary>Reads the container as the save system does (every source, then the load message) and finishes start-up.</summary>
    protected void Load(PersistentData document)
    {
        Content.LoadData(document);
        Purchases.LoadData(document);
        Mail.LoadData(document);
        Stats.LoadData(document);
        var resolution = Service.LoadData(document);
        if (resolution == PersistentLoadResolution.useEmpty)
        {
            // The save system loads a new, empty save of this build's format in its place.
            var empty = new PersistentData { saveFormat = GameStateService.CURRENT_SAVE_FORMAT };
            Content.LoadData(empty);
            Purchases.LoadData(empty);
            Mail.LoadData(empty);
            Service.LoadData(empty);
        }
        Messenger.Dispatch(SaveSystem.MESSAGE_GAME_LOADED);
        var loader = SystemLoader.exists ? SystemLoader.instance! : Scope.Add<SystemLoader>();
        Assert.True(Scope.Host.RunUntil(() => loader.isLoadingComplete && !loader.IsActiveAndEnabled));
        Scope.Host.RunFrame();
    }

    protected static AirportController HomeAirport => GameState.current.airports[Home];

    protected double Diamonds => GameState.current.wallet[nameof(Currency.diamonds)];

    protected List<Awardable> GrantsFor(string reason) => Grants.Where(g => g.Reason == reason).SelectMany(g => g.Items).ToList();

    /// <summary>The airport data, plus the staff id remap table when a test fills it.</summary>
    private sealed class MigrationData(AirportData airports, Dictionary<string, string> remap) : IAssetLoader
    {
        public T? LoadJson<T>(string id)
        {
            if (id != MigrationUtility.STAFF_ID_REMAPPER_PATH) return airports.LoadJson<T>(id);
            if (remap.Count == 0) return default;
            return JsonSerializer.DeserializeObject<T>(JsonSerializer.SerializeObject(remap));
        }

        public T? LoadAsset<T>(string id) where T : class => airports.LoadAsset<T>(id);

        public void LoadAssetAsync<T>(string id, Action<T?>? callback) where T : class => airports.LoadAssetAsync(id, callback);
    }
}
