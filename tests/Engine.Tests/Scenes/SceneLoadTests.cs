/*
 * Checks what a scene load destroys, keeps and builds. The constructor registers two scenes as
 * builder callbacks, "Boot" and then "Main"; the tests load them by name and inspect the probes'
 * trace and the surviving objects.
 */
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public class SceneLoadTests : EngineFixture
{
    public SceneLoadTests()
    {
        Runtime.Scenes.Register("Boot", () =>
        {
            new SceneObject("Loader").AddComponent<Probe>();
            var systems = new SceneObject("Systems");
            systems.AddComponent<Probe>();
            SceneObject.DontDestroyOnLoad(systems);
        });
        Runtime.Scenes.Register("Main", () => new SceneObject("MainScreen").AddComponent<Probe>());
    }

    [Fact]
    public void Loading_a_scene_replaces_the_loaded_scenes_but_keeps_persistent_roots()
    {
        // Made before any load, so it belongs to no registered scene; loading Boot must still
        // remove it.
        var stray = new SceneObject("Stray");
        Runtime.LoadScene("Boot");
        Host.RunFrame();
        // Drops the entries from Boot's own start-up, leaving just those of the second load.
        Lines.Clear();

        Assert.True(Runtime.LoadScene("Main"));

        // The old scene is torn down before the new one is built. No Systems entry appears, and no
        // start either, since no frame has run since the load.
        Assert.Equal(["Loader.disable", "Loader.destroy", "MainScreen.create", "MainScreen.enable"], Lines);
        Assert.False(stray.IsAlive);
        Assert.Equal("Main", Runtime.ActiveScene.Name);
        Assert.Equal(["MainScreen"], Runtime.ActiveScene.Roots.Select(r => r.Name));
        Assert.NotNull(SceneObject.Find("Systems"));
        Assert.Same(Runtime.PersistentScene, SceneObject.Find("Systems")!.Scene);
    }

    [Fact]
    public void An_unknown_scene_is_refused_and_nothing_is_destroyed()
    {
        Runtime.LoadScene("Boot");
        Assert.False(Runtime.LoadScene("Nowhere"));
        Assert.NotNull(SceneObject.Find("Loader"));
    }

    [Fact]
    public void Only_roots_can_be_kept_across_loads()
    {
        var root = new SceneObject("Root");
        var child = new SceneObject("Child", root);
        // The child has a parent, so this call does not save it and it goes with its root.
        SceneObject.DontDestroyOnLoad(child);

        Runtime.LoadScene("Main");

        Assert.False(child.IsAlive);
    }

    [Fact]
    public void Scenes_have_build_indices_in_registration_order()
    {
        Assert.Equal(1, Runtime.Scenes.IndexOf("Main"));
        Assert.Equal(-1, Runtime.Scenes.IndexOf("Nowhere"));
    }
}
