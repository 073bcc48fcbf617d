/*
 * Exercises the object pool through the whole life of a copy: made or taken from the pool, handed
 * out, returned, and destroyed in or out of it. Each test builds its pools with one helper and
 * runs a frame before using them, since pre-filling happens as frames pass. Pools can also be
 * looked up statically by name and template type, so a destroyed pool has to vanish from that
 * lookup. Misuse shows up as logged errors, which the tests read from the fixture's log.
 */
using Engine.Diagnostics;
using Engine.Scenes;
using Vantor.Tests.Support;
using Vantor.UI;

namespace Vantor.Tests.UI;

public sealed class ObjectPoolTests : EngineFixture
{
    /// <summary>
    /// Two separate template types let the lookup test tell a match by name from a match by type.
    /// </summary>
    private sealed class Chip : PoolableObject;

    private sealed class Other : PoolableObject;

    private ObjectPool NewPool(string poolName, int initialSize = 0, int batch = 10, PoolableObject? template = null)
    {
        // Without a template from the caller, each pool gets a Chip template of its own.
        template ??= new SceneObject("chip template").AddComponent<Chip>();
        return Add<ObjectPool>(poolName, p =>
        {
            p.template = template;
            p.initialSize = initialSize;
            p.batchCreateSize = batch;
        });
    }

    [Fact]
    public void An_empty_pool_makes_a_copy_that_belongs_to_it_and_takes_it_back()
    {
        var pool = NewPool("chips");
        Host.RunFrame();
        Assert.Equal(0, pool.Count);

        // Nothing is waiting in the pool, so this call has to make a new copy and set its owner.
        var copy = pool.Pop();
        Assert.Same(pool, copy.pool);
        Assert.False(copy.isInPool);

        copy.ReturnToPool();
        Assert.True(copy.isInPool);
        Assert.Same(pool.SceneObject, copy.SceneObject.Parent);
        Assert.Equal(1, pool.Count);
    }

    [Fact]
    public void The_newest_copy_comes_out_first_and_a_second_return_is_reported_and_ignored()
    {
        var pool = NewPool("chips");
        Host.RunFrame();
        var a = pool.InstantiatePoolableObject();
        var b = pool.InstantiatePoolableObject();
        pool.Push(a);
        pool.Push(b);
        // b is already waiting, so this return must leave the count at 2; a second entry would let
        // two callers receive the same object.
        b.ReturnToPool();

        Assert.True(Log.Contains("ReturnToPool: Tried to pool an object that is already pooled", LogLevel.Error));
        Assert.Equal(2, pool.Count);
        Assert.Same(b, pool.Pop());
        Assert.Same(a, pool.Pop());
    }

    [Fact]
    public void A_copy_destroyed_while_it_waited_is_skipped_by_pop()
    {
        var pool = NewPool("chips");
        Host.RunFrame();
        var a = pool.InstantiatePoolableObject();
        var b = pool.InstantiatePoolableObject();
        pool.Push(a);
        pool.Push(b);
        // b is the newest entry and would come out next, so the following pop has to pass over a
        // dead object to reach a.
        EngineObject.DestroyImmediate(b.SceneObject);

        Assert.True(Log.Contains("Object inside pool destroyed", LogLevel.Error));
        Assert.Same(a, pool.Pop());
        // The pool is now empty, so this copy is a new one.
        Assert.True(pool.Pop().IsAlive);
    }

    [Fact]
    public void Pre_filling_makes_copies_in_batches_spread_over_the_delay()
    {
        var pool = NewPool("chips", initialSize: 25);
        Host.RunFrame();
        // The target of 25 is reached in batches of 10, 10 and 5: the first frame makes one full
        // batch, and later frames bring the count to 20 and then 25.
        Assert.Equal(10, pool.Count);
        Host.RunUntil(() => pool.Count == 20, maxFrames: 20);
        Host.RunUntil(() => pool.Count == 25, maxFrames: 20);
        // Further frames show that filling stops at the target and does not add another batch.
        Host.RunFrames(30);
        Assert.Equal(25, pool.Count);
        Assert.All(pool.SceneObject.Children, c => Assert.True(c.GetComponent<Chip>()!.isInPool));
    }

    [Fact]
    public void Pools_are_found_by_name_and_template_type()
    {
        var first = NewPool("chips");
        var second = NewPool("more chips");
        var others = NewPool("others", template: new SceneObject("other template").AddComponent<Other>());
        Host.RunFrame();

        // With no name given, the first pool with a fitting template wins, even though a second
        // Chip pool exists.
        Assert.Same(first, ObjectPool.GetPool<Chip>(null));
        Assert.Same(second, ObjectPool.GetPool<Chip>("more chips"));
        // The type asked for may be a base class of the template's type. A matching name with the
        // wrong type, as in the next check, finds nothing.
        Assert.Same(others, ObjectPool.GetPool<PoolableObject>("others"));
        Assert.Null(ObjectPool.GetPool<Other>("chips"));
        Assert.Null(ObjectPool.Pop<Chip>("nowhere"));
    }

    [Fact]
    public void A_copy_whose_pool_was_destroyed_stays_where_it_is_and_dies_quietly()
    {
        var pool = NewPool("chips");
        Host.RunFrame();
        var copy = pool.Pop();
        EngineObject.DestroyImmediate(pool.SceneObject);

        // With its owner gone the copy has nowhere to return to, so it keeps its place at the
        // scene root and no error is logged.
        copy.ReturnToPool();
        Assert.Null(copy.SceneObject.Parent);
        EngineObject.DestroyImmediate(copy.SceneObject);
        Assert.Empty(Log.Messages(LogLevel.Error));
        Assert.Null(ObjectPool.GetPool<Chip>("chips"));
    }

    /// <summary>Where a copy handed out by a pool dies: (destroy the copy's holder or the copy itself, the error expected).</summary>
    public static TheoryData<bool, string?> HandedOutCopyEnds => new()
    {
        // The screen holding both the pool and the copy is torn down: nothing was misused.
        { true, null },
        // Other code destroys a copy its pool still counts on getting back.
        { false, "Poolable object destroyed outside of pool" },
    };

    [Theory]
    [MemberData(nameof(HandedOutCopyEnds))]
    public void A_handed_out_copy_is_reported_only_when_it_dies_without_its_pool(bool destroyTheScreen, string? expectedError)
    {
        var screen = new SceneObject("screen");
        var pool = NewPool("chips");
        pool.SceneObject.SetParent(screen, keepWorldPosition: false);
        var layer = new SceneObject("top layer");
        layer.SetParent(screen, keepWorldPosition: false);
        // The layer comes first, so the copy's hooks run while its pool is still alive.
        layer.SetSiblingIndex(0);
        Host.RunFrame();
        var copy = pool.Pop();
        // The copy has to hang under the layer and not under its pool; that way it can be
        // destroyed alone or together with the whole screen.
        copy.SceneObject.SetParent(layer, keepWorldPosition: false);

        EngineObject.DestroyImmediate(destroyTheScreen ? screen : copy.SceneObject);

        var errors = Log.Messages(LogLevel.Error).ToList();
        if (expectedError is null) Assert.Empty(errors);
        else Assert.Contains(errors, e => e.Contains(expectedError, StringComparison.Ordinal));
    }
}
