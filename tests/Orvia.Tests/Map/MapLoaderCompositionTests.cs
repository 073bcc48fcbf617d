/*
 * Starts the whole game and checks that the map loader becomes ready, is the registered template
 * source and delivers a terminal map. The test then changes scene and asks the same loader for
 * item art again, to prove that its templates are not destroyed with the scene they were built in.
 */
using Engine.Scenes;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Map;

// The map loader as the game's composition starts it, on the registered templates.
public sealed class MapLoaderCompositionTests : IDisposable
{
    private readonly GameStart game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_boot_loads_the_map_with_its_terminal_map_and_the_item_art_outlives_the_scene_change()
    {
        Assert.True(game.RunUntilLoaded());
        var loader = MapLoaderSystem.instance!;
        Assert.Equal(SystemStatus.ready, loader.systemStatus);
        Assert.Same(loader, ServiceProvider.DefaultProvider.GetService<IMapItemTemplateSource>());
        SceneObject? map = null;
        loader.GetCurrentMap(m => map = m);
        var terminal = map!.GetComponent<TerminalMap>()!;
        // The terminal map's facility controllers are expected after these two frames, not as soon
        // as the map is handed over.
        game.Host.RunFrames(2);
        Assert.NotEmpty(terminal.facilityControllers);

        // The systems must be kept before the scene change, or the loader would be destroyed with
        // the old scene.
        EngineObject.DontDestroyOnLoad(game.Systems);
        game.Host.Runtime.Scenes.Register("Elsewhere", () => { });
        Assert.True(game.Host.Runtime.LoadScene("Elsewhere"));
        game.Host.RunFrames(2);

        var art = loader.mapItemsFacilities.First();
        SceneObject? answer = null;
        loader.GetMapItem(art.Key, "airports/1_regional_map", template => answer = template);
        // A destroyed template can still be a non-null reference, so being alive is checked as
        // well.
        Assert.True(answer is { IsAlive: true }, $"the template of {art.Key} went with the scene it was built in");
        Assert.True(map.IsAlive);
    }
}
