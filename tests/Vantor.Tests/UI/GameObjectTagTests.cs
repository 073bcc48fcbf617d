/*
 * Checks how GameObjectTag registers scene objects under a text and finds them again by plain
 * name, by index or by a query such as name?id=7. Tagged creates an object and registers it with a
 * priority and optional arguments; the lookups then return lists ordered by priority. A query
 * filters the list of its name by those arguments. The last tests cover how entries leave the
 * static registry: when their object is destroyed, when a lookup meets a dead entry, or through
 * ForgetDestroyed.
 */
using Engine.Diagnostics;
using Engine.Scenes;
using Vantor.Tests.Support;
using Vantor.UI;

namespace Vantor.Tests.UI;

public sealed class GameObjectTagTests : EngineFixture
{
    // The registry lives for the process: every test uses names of its own.
    private readonly string name = "tag_" + Guid.NewGuid().ToString("N");

    private GameObjectTag Tagged(string objectName, string tag, int priority = 0, SmartDictionary? arguments = null) =>
        GameObjectTag.AddTag(new SceneObject(objectName), tag, priority, arguments);

    [Fact]
    public void Equal_priorities_keep_arrival_order_a_lower_one_comes_first_and_a_second_registration_adds_nothing()
    {
        var a = Tagged("a", name);
        var b = Tagged("b", name);
        var first = Tagged("first", name, priority: -1);
        // The tag was already registered by Tagged, so this call must leave the list at three
        // entries.
        b.AddTag();

        Assert.Equal([first, a, b], GameObjectTag.GetObjectsByTag(name)!);
        // Index 1 is a, not b, because the entry with priority -1 moved to the front.
        Assert.Same(a, GameObjectTag.GetObjectByTag(name, 1));
    }

    /// <summary>
    /// Two entries make 0 and 1 valid, so these are the nearest indexes outside. Both give null
    /// instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void An_index_outside_the_list_finds_nothing(int index)
    {
        Tagged("a", name);
        Tagged("b", name);
        Assert.Null(GameObjectTag.GetObjectByTag(name, index));
    }

    [Fact]
    public void An_unknown_plain_tag_is_none_and_an_unknown_query_is_an_empty_list()
    {
        // A caller has to handle both results: null for an unknown plain name, an empty list for a
        // query on it.
        Assert.Null(GameObjectTag.GetObjectsByTag(name));
        Assert.Empty(GameObjectTag.GetObjectsByTag(name + "?id=1")!);
    }

    /// <summary>
    /// Text matches without regard to case, so A1 finds a1 and TRUE finds true, but 1 does not
    /// stand for true. A term without an equals sign matches nothing: "goal_index=1&amp;id" is
    /// empty although the second object has both keys.
    /// </summary>
    [Theory]
    [InlineData("goal_index=1", "second")]
    [InlineData("id=A1", "first")]
    [InlineData("id=c3", "")]
    [InlineData("done=TRUE", "first")]
    [InlineData("done=1", "")]
    [InlineData("goal_index=1&id", "")]
    public void A_query_selects_the_objects_whose_arguments_match_each_term(string terms, string expected)
    {
        // The id is a HashedString here and a plain string on the second object, so a term has to
        // match either kind of value.
        Tagged("first", name, arguments: new SmartDictionary { ["id"] = new HashedString("a1"), ["goal_index"] = 0, ["done"] = true });
        Tagged("second", name, arguments: new SmartDictionary { ["id"] = "b2", ["goal_index"] = 1, ["done"] = false });
        // Has no arguments and must therefore be left out of each query.
        Tagged("bare", name);

        var found = GameObjectTag.GetObjectsByTag($"{name}?{terms}")!;

        Assert.Equal(expected, string.Join(",", found.Select(t => t.Name)));
    }

    [Fact]
    public void Inline_arguments_register_under_the_name_and_answer_both_the_plain_tag_and_a_query()
    {
        // The text is split at the question mark: the part before it names the list, and id=7
        // becomes an argument of the tag.
        var tagged = Tagged("seven", $"{name}?id=7");

        Assert.Same(tagged, GameObjectTag.GetObjectByTag(name, 0));
        Assert.Equal([tagged], GameObjectTag.GetObjectsByTag($"{name}?id=7")!);
        Assert.Empty(GameObjectTag.GetObjectsByTag($"{name}?id=8")!);
    }

    [Fact]
    public void A_question_mark_without_an_equals_sign_is_part_of_a_plain_name()
    {
        var tagged = Tagged("odd", name + "?");
        Assert.Same(tagged, GameObjectTag.GetObjectByTag(name + "?", 0));
        // The question mark stayed in the name, so nothing was registered under the name without
        // it.
        Assert.Null(GameObjectTag.GetObjectsByTag(name));
    }

    [Fact]
    public void A_destroyed_object_leaves_its_list_and_the_removal_of_a_dead_entry_is_warned_once()
    {
        var keep = Tagged("keep", name);
        var gone = Tagged("gone", name);
        // Destroying the object takes its entry out at once, so the next lookup has nothing to
        // prune.
        EngineObject.DestroyImmediate(gone.SceneObject);
        Assert.Equal([keep], GameObjectTag.GetObjectsByTag(name)!);

        // An entry whose tag text was cleared before it died cannot find its list: it is pruned at lookup.
        var dead = Tagged("dead", name);
        dead.tag = null;
        EngineObject.DestroyImmediate(dead.SceneObject);
        // This lookup removes the dead entry and logs the warning; the second one finds the list
        // already clean, which keeps the warnings at one.
        Assert.Equal([keep], GameObjectTag.GetObjectsByTag(name)!);
        Assert.Equal([keep], GameObjectTag.GetObjectsByTag(name)!);
        Assert.Single(Log.Messages(LogLevel.Warning), m => m == $"[GameObjectTag] Removed 1 dead \"{name}\" tags!");
    }

    // Apart, so that no local of the test keeps the tree alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference<SceneObject> TagUnderInactiveParentAndDestroy()
    {
        var parent = new SceneObject("pool");
        // The parent is switched off before the child is attached, so the child never becomes
        // active in the scene.
        parent.SetActive(false);
        var child = new SceneObject("icon");
        child.SetParent(parent, keepWorldPosition: false);
        GameObjectTag.AddTag(child, name);
        // Destroys the child along with its parent. The child's tag was never active, and its
        // entry stays behind in the registry until ForgetDestroyed is called.
        EngineObject.DestroyImmediate(parent);
        // A weak reference lets the caller see whether the tree was collected without keeping it
        // alive.
        return new WeakReference<SceneObject>(parent);
    }

    [Fact]
    public void A_tag_on_an_object_never_activated_is_forgotten_with_its_destroyed_tree()
    {
        // A live entry in the same list shows that forgetting removes only the destroyed one.
        var keep = Tagged("keep", name);
        var gone = TagUnderInactiveParentAndDestroy();

        // Has to come before the collection: while the registry refers to the tag, the tree stays
        // reachable and cannot be collected.
        GameObjectTag.ForgetDestroyed();
        GC.Collect();
        GC.WaitForPendingFinalizers();

        Assert.False(gone.TryGetTarget(out _), "the registry still holds the destroyed tree");
        Assert.Equal([keep], GameObjectTag.GetObjectsByTag(name)!);
        // Forgetting is silent, unlike the pruning at lookup, which logs a warning.
        Assert.Empty(Log.Messages(LogLevel.Warning));
    }
}
