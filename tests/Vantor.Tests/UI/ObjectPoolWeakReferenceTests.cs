/*
 * Checks a pool that finds its template through a project path instead of a direct reference. The
 * constructor registers two templates under resource paths, one poolable and one plain, and each
 * test then creates a pool whose path leads to one of them or to nothing. Loading happens while
 * the component is being added, so the template can be checked before any frame has run.
 */
using Engine.Diagnostics;
using Engine.Scenes;
using Vantor.Tests.Support;
using Vantor.UI;

namespace Vantor.Tests.UI;

public sealed class ObjectPoolWeakReferenceTests : EngineFixture
{
    /// <summary>
    /// Resolves to "Pools/Chip", the part after Resources without the extension, which must match
    /// the name registered in the constructor.
    /// </summary>
    private const string ChipPath = "Assets/Prefabs/Resources/Pools/Chip.prefab";

    private sealed class Chip : PoolableObject;

    public ObjectPoolWeakReferenceTests()
    {
        Host.Runtime.Templates.Register("Pools/Chip", () => new SceneObject("Chip").With<Chip>());
        Host.Runtime.Templates.Register("Pools/Plain", () => new SceneObject("Plain"));
    }

    private ObjectPoolWeakReference NewPool(string? path, int initialSize = 0) =>
        Add<ObjectPoolWeakReference>("chips", p =>
        {
            p.poolPrefab = path;
            p.initialSize = initialSize;
        });

    [Fact]
    public void The_template_named_by_its_path_is_loaded_before_the_pool_fills_and_copies_come_from_it()
    {
        var pool = NewPool(ChipPath, initialSize: 3);
        Assert.IsType<Chip>(pool.template);
        // The template sits two levels below the pool and is inactive in the hierarchy, so it
        // doesn't appear in the scene as a live object.
        Assert.False(pool.template!.SceneObject.ActiveInHierarchy);
        Assert.Same(pool.SceneObject, pool.template.SceneObject.Parent?.Parent);

        Host.RunFrame();
        Assert.Equal(3, pool.Count);
        var copy = pool.Pop();
        Assert.IsType<Chip>(copy);
        Assert.NotSame(pool.template, copy);
        var fresh = pool.InstantiatePoolableObject();
        // The template is hidden, yet a copy made from it must be active in itself, or callers
        // would receive invisible objects.
        Assert.True(fresh.SceneObject.ActiveSelf, "a copy made on demand starts hidden");
        Assert.DoesNotContain(Log.Sink.Lines, l => l.Level >= LogLevel.Error);
    }

    /// <summary>
    /// Null and empty paths share one message. The other two cases differ: nothing is registered
    /// under Missing, while Plain loads but carries no poolable component.
    /// </summary>
    [Theory]
    [InlineData(null, "[ObjectPoolWeakReference] Trying to initialize with a null path")]
    [InlineData("", "[ObjectPoolWeakReference] Trying to initialize with a null path")]
    [InlineData("Assets/Prefabs/Resources/Pools/Missing.prefab", "[ObjectPoolWeakReference] Unable to find asset at path \"Assets/Prefabs/Resources/Pools/Missing.prefab\"")]
    [InlineData("Assets/Prefabs/Resources/Pools/Plain.prefab", "[ObjectPoolWeakReference] The asset at path \"Assets/Prefabs/Resources/Pools/Plain.prefab\" is not a poolable object")]
    public void A_path_that_yields_no_poolable_template_is_reported_and_leaves_the_pool_without_one(string? path, string error)
    {
        var pool = NewPool(path);
        Assert.Null(pool.template);
        Assert.True(Log.Contains(error, LogLevel.Error), string.Join("\n", Log.Sink.Lines.Select(l => l.Message)));
    }
}
