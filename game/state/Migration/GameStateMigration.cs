using Engine.Diagnostics;
using Orvia.Economy;
using Vantor;

namespace Orvia;

/// <summary>
/// Brings a game state loaded from an older save format up to the current one, once every system
/// has started: a repair of facilities and cosmetics for saves up to 1.11, the standard steps every
/// migrated save gets, the grant of rewards the loader collected, and the steps of each release the
/// old save predates, always in that order. It also converts old airports while they load and
/// compensates a player whose save was too old to read. The game-state service hands over to it
/// through the service registry.
/// </summary>
public partial class GameStateMigration : BehaviourSingleton<GameStateMigration>, IGameStateMigration
{
    public const string MIGRATION_REASON = "Migration";
    public const string MIGRATION_SOURCE = "Migrator";

    private readonly List<string> stepsOfLastPass = [];

    /// <summary>The steps the last pass ran, in order; what support reads to see how a save was repaired.</summary>
    public IReadOnlyList<string> lastPassSteps => stepsOfLastPass;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (ReferenceEquals(instance, this)) ServiceProvider.DefaultProvider.SetService<IGameStateMigration>(this);
    }

    public override void Dispose()
    {
        if (ReferenceEquals(instance, this)
            && ServiceProvider.DefaultProvider.TryGetService<IGameStateMigration>(out var registered) && ReferenceEquals(registered, this))
            ServiceProvider.DefaultProvider.RemoveService<IGameStateMigration>();
        base.Dispose();
    }

    private static GameState state => GameState.current;

    private static AirportController? airport => GameState.current.currentAirport;

    private static int oldFormat => GameStateService.saveToMigrate?.saveFormat ?? 0;

    /// <summary>The indexes of the goals started and not yet claimed, in the airport's order.</summary>
    private static List<int> ActiveGoalIndexes() =>
        airport?.activeGoals.Where(g => g is not null).Select(g => g!.index).ToList() ?? [];

    public void Migrate()
    {
        stepsOfLastPass.Clear();
        var currentGoalIndexes = ActiveGoalIndexes();

        if (oldFormat <= GameStateService.SAVE_FORMAT_1_11_X) Run(nameof(Migrate_1_11_OrOlder_BeforeStandardCocktail), Migrate_1_11_OrOlder_BeforeStandardCocktail);

        Run(nameof(Migrate_GiveStaff), () => Migrate_GiveStaff(currentGoalIndexes));
        Run(nameof(Migrate_RemapStaffIDs), Migrate_RemapStaffIDs);
        Run(nameof(Migrate_RemoveNullStaff), Migrate_RemoveNullStaff);
        Run(nameof(Migrate_ResetCaches), Migrate_ResetCaches);
        Run(nameof(Migrate_MaxWorkers), Migrate_MaxWorkers);
        Run(nameof(Migrate_EventRewards), Migrate_EventRewards);
        Run(nameof(Migrate_Statistics), Migrate_Statistics);
        Run(nameof(Migrate_RemoveUnownedOrNonIapPurchasableStatistics), Migrate_RemoveUnownedOrNonIapPurchasableStatistics);
        Run(nameof(Migrate_RemoveOutOfAirportCosmetics), Migrate_RemoveOutOfAirportCosmetics);
        Run(nameof(Migrate_RecalculateNonPersistentGoals), Migrate_RecalculateNonPersistentGoals);
        Run(nameof(Migrate_CapMaxedOutGenerators), () =>
        {
            if (airport is null) return;
            Migrate_CapMaxedOutGenerators(airport.facilities);
            Migrate_CapMaxedOutGenerators(airport.aircrafts.generators);
        });
        Run(nameof(Migrate_GiveContentLocks), () => Migrate_GiveContentLocks(currentGoalIndexes));
        Run(nameof(Migrate_VaultTimeTopUp), Migrate_VaultTimeTopUp);
        Run(nameof(Migrate_EndInterstitialTest), Migrate_EndInterstitialTest);

        GrantMigrationRewards();

        RunIfAtMost(GameStateService.SAVE_FORMAT_0_7_2, nameof(Migrate_0_7_2_OrOlder), Migrate_0_7_2_OrOlder);
        RunIfAtMost(GameStateService.SAVE_FORMAT_0_8_0, nameof(Migrate_0_8_0_OrOlder), Migrate_0_8_0_OrOlder);
        RunIfAtMost(GameStateService.SAVE_FORMAT_1_4_0, nameof(Migrate_1_4_0_OrOlder), Migrate_1_4_0_OrOlder);
        RunIfAtMost(GameStateService.SAVE_FORMAT_1_5_0, nameof(Migrate_1_5_0_OrOlder), Migrate_1_5_0_OrOlder);
        RunIfAtMost(GameStateService.SAVE_FORMAT_1_6_1, nameof(Migrate_1_6_1_OrOlder), Migrate_1_6_1_OrOlder);
        RunIfAtMost(GameStateService.SAVE_FORMAT_1_7_X, nameof(Migrate_1_7_0_OrOlder), Migrate_1_7_0_OrOlder);
        RunIfAtMost(GameStateService.SAVE_FORMAT_1_11_X, nameof(Migrate_1_11_1_OrOlder), Migrate_1_11_1_OrOlder);
        RunIfAtMost(GameStateService.SAVE_FORMAT_1_13_0, nameof(Migrate_1_13_0_OrOlder), Migrate_1_13_0_OrOlder);
    }

    private void Run(string name, Action step)
    {
        step();
        stepsOfLastPass.Add(name);
    }

    // The old format is read again before each test, as the save container is the one truth.
    private void RunIfAtMost(int threshold, string name, Action step)
    {
        if (oldFormat <= threshold) Run(name, step);
    }

    /// <summary>
    /// The rewards the loader collected for removed aircraft, in one grant. They are then cleared, so
    /// neither a later pass nor a restart in the same process grants them a second time.
    /// </summary>
    private void GrantMigrationRewards()
    {
        var rewards = GameStateService.migrationRewards;
        if (rewards is not { Count: > 0 }) return;
        var granted = rewards.ToList();
        GameStateService.ClearMigrationRewards();
        Award(granted, MIGRATION_REASON, MIGRATION_SOURCE);
        stepsOfLastPass.Add(nameof(GrantMigrationRewards));
    }

    private static void Award(IReadOnlyList<Awardable> items, string reason, string source)
    {
        var awarder = OrviaRewardSystem.Awarder;
        if (awarder is null)
        {
            Log.Error($"[GameStateService] Migrate: There is no awarder; could not grant {string.Join(", ", items)}");
            return;
        }
        awarder.Award(items, reason, source, Guid.NewGuid().ToString());
    }

    private static void Grant(Awardable item) => Award([item], MIGRATION_REASON, MIGRATION_SOURCE);

    /// <summary>Unlocks the content unless it is open already; each unlock is logged and announced.</summary>
    private static void GiveContentLock(HashedString? contentLock)
    {
        if (HashedString.IsNullOrEmpty(contentLock) || !LockedContentSystem.exists) return;
        var content = LockedContentSystem.instance!;
        if (content.IsContentUnlocked(contentLock)) return;
        Log.Info($"[GameStateService] Migrate: Unlocking the content <b>\"{contentLock}\"</b>");
        content.UnlockContent(contentLock);
    }

    private static void RemoveContentIDsWithPrefix(string prefix)
    {
        if (LockedContentSystem.exists) LockedContentSystem.instance!.RemoveContentIDsWithPrefix(prefix);
    }

    private static bool IsContentUnlocked(HashedString? id) => LockedContentSystem.exists && LockedContentSystem.instance!.IsContentUnlocked(id);
}
