/*
 * Boots the game in a headless host, loads the reset scene and checks that the second start
 * matches the first with the old run's objects gone. Two tests boot fully through StartScene and
 * know the new run by a SystemLoader other than the old one. The other two send the reset to an
 * empty scene, which is enough to check locks and tags. Loader, game state and message observers
 * are reached through statics, so what one test leaves there can reach the next; the shared
 * collection keeps its tests from running side by side.
 */
using Engine.Hosting;
using Engine.Scenes;
using Orvia;
using Orvia.Desktop.Boot;
using Orvia.Economy;
using Orvia.Startup;
using Vantor;

namespace Window.Tests;

/// <summary>The game restarted in place through the reset scene, as the app starts and restarts it.</summary>
[Collection(StartSceneCollection.Name)]
public class FrameworkResetTests
{
    // The systems load partly on workers (files, sounds): the wait is bounded in time, not in headless frames.
    private static readonly TimeSpan Boot = TimeSpan.FromSeconds(30);

    /// <summary>The reset scene set to load an empty scene at once; the answer tells whether that scene has loaded.</summary>
    private static Func<bool> ResetLeadsToAnEmptyScene(HeadlessHost host)
    {
        ResetScene.Register(host.Runtime.Scenes, "After Reset", delay: 0);
        var loaded = false;
        host.Runtime.Scenes.Register("After Reset", () => loaded = true);
        // The returned function reads the same captured variable the scene's callback sets, so it
        // can be polled as a wait condition.
        return () => loaded;
    }

    /// <summary>
    /// Sorted by name, so two runs compare equal even if their systems became ready in a different
    /// order. A loader must exist when this is called.
    /// </summary>
    private static List<string> ReadySystems() =>
        [.. SystemLoader.instance!.allLoadableEntries.Where(e => e.system.systemStatus == SystemStatus.ready).Select(e => e.system.GetType().Name).Order()];

    [Fact]
    public void After_a_reset_the_game_starts_again_as_the_first_time_with_nothing_of_the_old_run_left()
    {
        using var data = new TestSupport.TemporaryDataFolder();
        using var host = new HeadlessHost();
        // Disposal runs in reverse order: the shutdown first, then the host, and the data folder
        // last, so the folder still exists while the other two close.
        using var shutdown = new RuntimeShutdown(host.Runtime);
        GameState.current = new GameState();
        Assert.True(StartScene.Load(host.Runtime));
        Assert.True(host.RunUntil(() => SystemLoader.instance is { isLoadingComplete: true }, Boot));
        var firstReady = ReadySystems();
        // The old objects are kept here because the static instances point to the new run's
        // objects after the reset.
        var oldLoader = SystemLoader.instance!;
        var oldPurchases = PurchaseSystem.instance!;
        var oldRegistry = ServiceProvider.DefaultProvider;
        var oldAwarder = ServiceProvider.DefaultProvider.GetService<IAwarder>();
        var resetsAnnounced = 0;
        Messenger.RegisterObserver(VantorResetter.MESSAGE_STARTING_RESET, new Token(), () => resetsAnnounced++);

        Assert.True(host.Runtime.LoadScene(ResetScene.Name));
        // The old loader has already finished, so waiting for completion alone would succeed at
        // once; the wait must also see a different loader.
        Assert.True(host.RunUntil(() => SystemLoader.instance is { isLoadingComplete: true } loader && !ReferenceEquals(loader, oldLoader), Boot));

        Assert.Equal(1, resetsAnnounced);
        Assert.Equal(firstReady, ReadySystems());
        // The variable still holds a reference after the object is destroyed, so a null check
        // would prove nothing; the engine has to be asked.
        Assert.False(EngineObject.IsLive(oldPurchases));
        Assert.False(EngineObject.IsLive(oldLoader));
        Assert.NotSame(oldRegistry, ServiceProvider.DefaultProvider);
        Assert.NotSame(oldAwarder, ServiceProvider.DefaultProvider.GetService<IAwarder>());
        Assert.Same(OrviaRewardSystem.Awarder, ServiceProvider.DefaultProvider.GetService<IAwarder>());
        Assert.Single(EngineObject.FindObjectsOfType<SystemLoader>());
        Assert.NotNull(OrviaShopSystem.instance!.GetShopItemModel("Upgrade.upgrade_small"));

        // Only the new run's awarder hears the message: the item is granted once.
        var diamonds = GameState.current.wallet["diamonds"];
        Messenger.DispatchWithNamedParameters(AwardableServiceBootstrap.MessageGiveReward,
            AwardableServiceBootstrap.ParamKind, "currency", AwardableServiceBootstrap.ParamQuantity, 5.0, AwardableServiceBootstrap.ParamComponents, "diamonds");
        // If the old run's awarder were still listening too, the wallet would rise by 10 instead
        // of 5.
        Assert.Equal(diamonds + 5, GameState.current.wallet["diamonds"]);
        // The state is static, so it is replaced to keep this test's diamonds from the next one.
        GameState.current = new GameState();
    }

    [Fact]
    public void After_a_reset_one_new_developer_menu_holds_the_new_runs_rows()
    {
        using var data = new TestSupport.TemporaryDataFolder();
        using var host = new HeadlessHost();
        using var shutdown = new RuntimeShutdown(host.Runtime);
        GameState.current = new GameState();
        Assert.True(StartScene.Load(host.Runtime));
        Assert.True(host.RunUntil(() => SystemLoader.instance is { isLoadingComplete: true }, Boot));
        var oldLoader = SystemLoader.instance!;
        var oldMenu = DebugUI.instance!;

        Assert.True(host.Runtime.LoadScene(ResetScene.Name));
        Assert.True(host.RunUntil(() => SystemLoader.instance is { isLoadingComplete: true } loader && !ReferenceEquals(loader, oldLoader), Boot));

        Assert.False(EngineObject.IsLive(oldMenu));
        // An old menu that outlived the reset would make two here.
        var menu = Assert.Single(EngineObject.FindObjectsOfType<DebugUI>());
        Assert.Same(DebugUI.instance, menu);
        Assert.Equal(["Actions", "Event"], menu.panels.Take(2).Select(p => p.displayName));
        // Finding this row shows that the event group's rows were added to the new menu, not lost
        // with the old one.
        Assert.NotNull(menu.FindPanel<ActionPanel>(null)!.GetCategoryView(Orvia.Frontend.EventObserver.DEBUG_GROUP).FindEntry("End Event"));
        GameState.current = new GameState();
    }

    [Fact]
    public void A_reset_waits_while_a_lock_is_held_and_names_the_lock()
    {
        using var host = new HeadlessHost();
        using var shutdown = new RuntimeShutdown(host.Runtime);
        using var log = new Engine.Diagnostics.LogCapture();
        var afterReset = ResetLeadsToAnEmptyScene(host);
        // The lock collection is static, hence the finally below: left in place after a failed
        // assertion, the lock would hold up later resets in the same process.
        VantorResetter.resetLock.Add("save in progress");
        try
        {
            Assert.True(host.Runtime.LoadScene(ResetScene.Name));
            // The reset has no delay, so ten frames without the next scene show that the lock is
            // what holds it.
            host.RunFrames(10);
            Assert.False(afterReset());
            Assert.True(log.Contains("[VantorResetter] Waiting to reset until the reset locks are removed:\n\tsave in progress\n", Engine.Diagnostics.LogLevel.Warning));
        }
        finally
        {
            VantorResetter.resetLock.Remove("save in progress");
        }
        // The scene is not loaded again: the reset already waiting goes on by itself once the lock
        // is gone.
        Assert.True(host.RunUntil(afterReset, 10));
        Assert.True(log.Contains("[VantorResetter] Reset complete, loading next scene"));
    }

    private sealed class Token : IMessageObserver;

    [Fact]
    public void A_reset_forgets_the_old_runs_destroyed_tags_so_the_next_lookup_warns_of_none()
    {
        using var host = new HeadlessHost();
        using var shutdown = new RuntimeShutdown(host.Runtime);
        using var log = new Engine.Diagnostics.LogCapture();
        var afterReset = ResetLeadsToAnEmptyScene(host);
        // A pooled icon: tagged under a parent never activated, so its destroy hook never runs.
        const string tag = "reset_test_pooled_icon";
        var pool = new SceneObject("pool");
        pool.SetActive(false);
        var icon = new SceneObject("icon");
        icon.SetParent(pool, keepWorldPosition: false);
        Vantor.UI.GameObjectTag.AddTag(icon, tag);
        // Destroying the pool takes the icon with it, but the tag stays registered because the
        // icon's destroy hook does not run.
        EngineObject.DestroyImmediate(pool);

        Assert.True(host.Runtime.LoadScene(ResetScene.Name));
        Assert.True(host.RunUntil(afterReset, 10));

        // This lookup has to come before the log check, since it is a lookup that reports the dead
        // tags it finds.
        Assert.Empty(Vantor.UI.GameObjectTag.GetObjectsByTag(tag)!);
        Assert.False(log.Contains("[GameObjectTag] Removed", Engine.Diagnostics.LogLevel.Warning), "the reset left the old run's dead tags for a lookup to find");
    }
}
