/*
 * Checks the parent and child structure of scene objects: sibling order, transforms passed down
 * from a parent, the guard against cycles, and the order of drawing. The drawing test reads the
 * calls recorded by the headless renderer, where each Box leaves its object's name as text.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public class HierarchyTests : EngineFixture
{
    private static string Names(IEnumerable<SceneObject> objects) => string.Join(' ', objects.Select(o => o.Name));

    [Fact]
    public void Sibling_order_can_be_read_and_changed()
    {
        var parent = new SceneObject("P") { new SceneObject("a"), new SceneObject("b"), new SceneObject("c") };
        var c = parent.GetChild(2);

        c.SetAsFirstSibling();
        Assert.Equal("c a b", Names(parent.Children));
        c.SetAsLastSibling();
        Assert.Equal("a b c", Names(parent.Children));
        // The index is the place in the resulting list: from "a b c", moving c to 1 gives "a c b".
        c.SetSiblingIndex(1);
        Assert.Equal("a c b", Names(parent.Children));
        Assert.Equal(1, c.SiblingIndex);
    }

    [Fact]
    public void World_position_follows_the_parents_rotation_and_scale()
    {
        var parent = new SceneObject("P");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("C", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // The local point (1, 0) is scaled by 2 to (2, 0), turned by 90 degrees to (0, 2), then
        // shifted by 10 to (10, 2).
        var position = child.Transform.Position;
        Assert.Equal(10f, position.X, 4);
        Assert.Equal(2f, position.Y, 4);

        // Without a parent, local values are world values, so the child must take over the
        // position, rotation and scale it had inherited.
        child.SetParent(null, keepWorldPosition: true);
        Assert.Equal(10f, child.Transform.LocalPosition.X, 4);
        Assert.Equal(2f, child.Transform.LocalPosition.Y, 4);
        Assert.Equal(90f, child.Transform.Rotation, 4);
        Assert.Equal(2f, child.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void An_object_cannot_be_moved_under_itself()
    {
        var parent = new SceneObject("P");
        var child = new SceneObject("C", parent);
        // The refused call does not throw; both links stay as they were.
        parent.SetParent(child);
        Assert.Null(parent.Parent);
        Assert.Same(parent, child.Parent);
    }

    private sealed class Box : Component, IDrawable
    {
        public void Draw(IRenderer renderer) => renderer.DrawText(Name, Vector2.Zero, null, 10, Color.White);
    }

    [Fact]
    public void Drawing_walks_active_enabled_objects_depth_first_with_later_siblings_on_top()
    {
        var back = new SceneObject("back").With<Box>();
        new SceneObject("backChild", back).With<Box>();
        new SceneObject("hidden", back).With<Box>().SetActive(false);
        var disabled = new SceneObject("disabled").With<Box>();
        disabled.GetComponent<Box>()!.Enabled = false;
        var kept = new SceneObject("kept").With<Box>();
        SceneObject.DontDestroyOnLoad(kept);
        new SceneObject("front").With<Box>();

        Host.RunFrame();

        // "kept" was created before "front" but is drawn after it, as persistent objects follow
        // those of the scene.
        Assert.Equal("back backChild front kept", string.Join(' ', Host.Renderer.Calls.Select(c => c.Text)));
    }
}
