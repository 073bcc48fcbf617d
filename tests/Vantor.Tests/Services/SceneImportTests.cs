/*
 * Checks that asking the importer for a marked scene class yields a subclass component already in
 * the scene, exactly once.
 */
using Vantor.Tests.Support;

namespace Vantor.Tests.Services;

public sealed class SceneImportTests : EngineFixture
{
    [Fact]
    public void A_scene_object_of_a_marked_subclass_is_imported_once()
    {
        var source = Add<GameSceneTestSource>();

        var imported = ReflectionTools.typeImporter.ImportObjects<SceneTestSource>().ToList();

        Assert.Same(source, Assert.Single(imported));
    }
}
