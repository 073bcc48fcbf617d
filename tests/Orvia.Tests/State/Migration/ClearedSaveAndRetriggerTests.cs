/*
 * Covers saves too old to migrate, the single granting of migration rewards, and the message that
 * runs the migration again. The first tests pass old containers to the fixture's Load and then
 * check grants, purchase statistics and the mailed letter. The re-run tests call UseRetrigger
 * first, because the scripted save and support systems are null until then, and afterwards send
 * the message with Retrigger. The scripted save system keeps a list instead of writing, so a
 * re-run is judged by that list, the save locks and the log.
 */
using Engine.Device;
using Vantor;
using static Orvia.Tests.State.Migration.OldSaveFixtures;

namespace Orvia.Tests.State.Migration;

/// <summary>A save too old to read is compensated; rewards are granted once; re-running the migration is a guarded developer tool.</summary>
public class ClearedSaveAndRetriggerTests : MigrationFixture
{
    private ScriptedSaveSystem? saves;
    private ScriptedSupport? support;

    [Fact]
    public void A_save_too_old_to_migrate_is_reset_with_its_store_purchases_restored_and_compensation_mailed()
    {
        var systemLoaderFinished = 0;
        // Registered before the load so that the finish messages sent during it are counted; two
        // are expected by the end.
        Messenger.RegisterObserver(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED, this, () => systemLoaderFinished++);

        Load(Container(GameStateService.SAVE_FORMAT_0_6_1, TooOld, PaidPurchases));

        // An empty game at the first airport, not the old state.
        Assert.Equal(0, GameState.current.wallet["cash@1_regional"]);
        // Two starter packs and a mega pack granted again, under one transaction; the free gift is not.
        Assert.True(Log.Contains("[MigrationUtility] Restored starter_pack"));
        // Matched by prefix, so whatever follows it in a grant's reason may vary.
        var restores = Grants.Where(g => g.Reason!.StartsWith(MigrationUtility.RESET_COMPENSATION_REASON, StringComparison.Ordinal)).ToList();
        Assert.Equal([300.0, 300.0, 1000.0], restores.SelectMany(g => g.Items).Select(a => a.quantity));
        Assert.All(restores, g => Assert.Equal(MigrationUtility.RESET_COMPENSATION_SOURCE, g.Source));
        Assert.Equal(2, Purchases.GetPurchasableStatistics("starter_pack", false)!.timesPurchased);
        // The date comes from the old purchase record, not from the moment of the restore.
        Assert.Equal(new DateTime(2019, 5, 1, 10, 0, 0), Purchases.GetPurchasableStatistics("starter_pack", false)!.lastTimePurchased);
        // Two starter packs and one mega pack all carry the pack tag, which gives 3, while only
        // the mega pack carries mega.
        Assert.Equal(3, Purchases.GetTimesTagPurchased("pack"));
        Assert.Equal(1, Purchases.GetTimesTagPurchased("mega"));
        // A paying player's letter: the larger hard currency and a time warp for each started five ranks (rank 7: two).
        var letter = Assert.Single(Mail.allLetters);
        Assert.True(letter.isUserDeletable);
        // Rank 7 has started two blocks of five ranks, and each is worth two time warps, hence 4.
        Assert.Equal([500.0, 4.0], letter.awardables!.Select(a => a.quantity));
        Assert.Equal(["diamonds", "timewarp_4hr"], letter.awardables!.Select(a => a[0]));
        Assert.Equal(2, systemLoaderFinished);
        // A cleared save is compensated, not migrated, so no migration step may have run.
        Assert.Empty(Migration.lastPassSteps);
        Messenger.RemoveObserver(this);
    }

    /// <summary>
    /// Each started block of five ranks is worth two time warps: ranks 1 and 5 are in the first
    /// block and give 2, rank 6 starts the second and gives 4, and rank 11 starts the third and
    /// gives 6. Rank 0 has started none.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    [InlineData(5, 2)]
    [InlineData(6, 4)]
    [InlineData(11, 6)]
    public void The_time_warp_of_a_free_players_letter_grows_with_each_started_five_ranks(int rank, double quantity)
    {
        // With two dollar signs, single braces are plain JSON and only the doubled pair inserts
        // the rank.
        var old = $$"""{ "airports": { "1_regional": { "id": "1_regional", "rank": {{rank}} } } }""";

        Load(Container(GameStateService.SAVE_FORMAT_0_6_0, old, FreePurchases));

        Assert.DoesNotContain(Grants, g => g.Reason!.StartsWith(MigrationUtility.RESET_COMPENSATION_REASON, StringComparison.Ordinal));
        Assert.Equal([100.0, quantity], Assert.Single(Mail.allLetters).awardables!.Select(a => a.quantity));
    }

    [Fact]
    public void The_letter_still_arrives_without_rewards_when_the_remote_variables_are_missing()
    {
        // Only the airport entries remain, so the game can still start while the values for the
        // letter's rewards are missing.
        ServiceProvider.DefaultProvider.SetService<IVariableProvider>(new OrphanVariables(new()
        {
            [OrphanConstants.initialAirport] = Home,
            [OrphanConstants.airports] = $"""["{Home}"]""",
        }));

        Load(Container(GameStateService.SAVE_FORMAT_0_6_0, TooOld));

        Assert.Empty(Assert.Single(Mail.allLetters).awardables ?? []);
        Assert.True(Log.Contains("[GameStateService] Could not build the rewards of the cleared-save letter"));
    }

    [Fact]
    public void The_migration_rewards_are_granted_once_and_never_again_by_a_later_pass_or_load()
    {
        Load(Container(GameStateService.SAVE_FORMAT_1_2_0, Routes));
        // Counts afresh at each call, so the same question can be asked before and after the later
        // passes.
        int AircraftGrants() => GrantsFor(GameStateMigration.MIGRATION_REASON).Count(a => a.kind == "aircraft");
        Assert.Equal(2, AircraftGrants());

        // Two ways to grant again are tried: a second pass over the same state, and then the load
        // of another save that needs migrating.
        Migration.Migrate();
        Load(Container(GameStateService.SAVE_FORMAT_1_13_0, Migratable));

        Assert.Equal(2, AircraftGrants());
        Assert.Null(GameStateService.migrationRewards);
    }

    /// <summary>
    /// A positive number is the format itself, and a negative one counts back from the current 41,
    /// so -5 gives 36. With no parameter, the format just before the current one, 40, is used.
    /// </summary>
    [Theory]
    [InlineData(null, 40)]
    [InlineData(-5, 36)]
    [InlineData(22, 22)]
    [InlineData(15, 15)]
    public void A_re_run_in_a_development_build_saves_under_the_format_and_reloads_the_local_save(int? parameter, int expected)
    {
        UseRetrigger();

        Retrigger(parameter);

        Assert.Equal([(expected, GameStateService.RETRIGGER_SAVE_REASON)], saves!.saves);
        // The lock remains after the re-run, so that the reload takes the local save.
        Assert.Contains(WorldService.SAVE_LOCK_FORCE_LOCAL, saves.saveLock);
    }

    /// <summary>
    /// 14 and 0 are too old to be read, 41 is the current format and would migrate nothing, and 42
    /// would count as a newer game. -41 counts back to 0 and is refused for the same reason as 0.
    /// </summary>
    [Theory]
    [InlineData(14)]
    [InlineData(0)]
    [InlineData(41)]
    [InlineData(42)]
    [InlineData(-41)]
    public void A_re_run_for_a_format_that_would_wipe_the_save_or_lock_saving_is_logged_and_ignored(int parameter)
    {
        UseRetrigger();

        Retrigger(parameter);

        Assert.Empty(saves!.saves);
        Assert.DoesNotContain(WorldService.SAVE_LOCK_FORCE_LOCAL, saves.saveLock);
        Assert.True(Log.Contains("[GameStateService] Ignoring \"retriggerMigration\" with save format"));
    }

    [Fact]
    public void A_re_run_is_ignored_in_a_production_build()
    {
        UseRetrigger();
        var wasProduction = ApplicationInfo.IsProductionBuild;
        ApplicationInfo.IsProductionBuild = true;
        try
        {
            // 30 would be accepted in a development build, so only the production flag can stop it
            // here.
            Retrigger(30);
        }
        finally
        {
            ApplicationInfo.IsProductionBuild = wasProduction;
        }

        Assert.Empty(saves!.saves);
        Assert.True(Log.Contains("it is a development tool"));
    }

    [Fact]
    public void A_re_run_stops_while_saving_is_locked_or_when_the_support_profile_cannot_be_uploaded()
    {
        UseRetrigger();
        saves!.saveLock.Add("AirportSwitcher");
        Retrigger(30);
        Assert.True(Log.Contains("[GameStateService] Cannot retrigger migration while the save lock is locked"));

        // Lifting the lock lets the second attempt get as far as the upload, so that each refusal
        // is tested by itself.
        saves.saveLock.Clear();
        support!.uploadSucceeds = false;
        Retrigger(30);
        Assert.True(Log.Contains("[GameStateService] Could not upload player support profile, so retriggering migration might cause an infinite loop. Stopping."));

        Assert.Empty(saves.saves);
        // The format must still be the current one: stopping early must not leave later saves
        // marked with an old format.
        Assert.Equal(GameStateService.CURRENT_SAVE_FORMAT, saves.saveFormat);
        Assert.DoesNotContain(WorldService.SAVE_LOCK_FORCE_LOCAL, saves.saveLock);
    }

    private void UseRetrigger()
    {
        saves = Scope.Add<ScriptedSaveSystem>();
        // Set by hand so that the test can tell afterwards whether a stopped re-run left the
        // format alone.
        saves.saveFormat = GameStateService.CURRENT_SAVE_FORMAT;
        support = Scope.Add<ScriptedSupport>();
        Scope.Add<WorldService>();
    }

    // The message as data dispatches it, the parameter in the query part of its name.
    private void Retrigger(int? saveFormat)
    {
        var name = saveFormat is null ? GameStateService.MessageRetriggerMigration : $"{GameStateService.MessageRetriggerMigration}?saveFormat={saveFormat}";
        Messenger.Dispatch(name);
        // The re-run does not have to finish within the dispatch, so two frames pass before
        // anything is checked.
        Scope.Host.RunFrame();
        Scope.Host.RunFrame();
    }

    /// <summary>The save system, recording each save with the format it was made under.</summary>
    public sealed class ScriptedSaveSystem : SaveSystem
    {
        public readonly List<(int, string)> saves = [];

        public override bool Save(string? reason)
        {
            // The format is noted at the moment of the save, so a later change to saveFormat does
            // not alter the record. Returning true lets the caller go on as after a real save.
            saves.Add((saveFormat, reason ?? ""));
            return true;
        }
    }

    /// <summary>The support system, whose profile upload succeeds or fails as the test says.</summary>
    public sealed class ScriptedSupport : Vantor.PlayerSupport.PlayerSupportSystem
    {
        public bool uploadSucceeds = true;

        /// <summary>
        /// The callback is answered at once, within the call, so a test needs no extra waiting for
        /// the upload.
        /// </summary>
        public override void UploadSupportProfileIfDirty(Action<bool>? callback) => callback?.Invoke(uploadSucceeds);

        /// <summary>
        /// Reports success whatever uploadSucceeds says, so only the profile upload can make a
        /// re-run stop.
        /// </summary>
        public override void SetPropertyAndUpload<T>(HashedString key, T value, Action<bool> callback) => callback(true);
    }
}
