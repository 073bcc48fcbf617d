/*
 * Checks the scene-wide and the per-object lookups against one fixed tree. The constructor builds
 * it anew for each test case, as xUnit makes a new instance per case: root A holds B and the
 * inactive Hidden, and root C follows. Results are compared in hierarchy order, so the order of
 * creation in the constructor matters to the expected strings.
 */
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public class FindTests : EngineFixture
{
    private interface IMarked { }

    private class Shape : Component { }

    private sealed class Circle : Shape, IMarked { }

    private sealed class Square : Shape { }

    private readonly SceneObject hidden;

    public FindTests()
    {
        var a = new SceneObject("A").With<Square>();
        var b = new SceneObject("B", a).With<Circle>();
        hidden = new SceneObject("Hidden", a).With<Square>();
        hidden.SetActive(false);
        // Two components that are both a Shape sit on one object, so C must give two hits, in the
        // order they were added.
        new SceneObject("C").With<Shape>().With<Circle>();
        _ = b;
    }

    [Theory]
    [InlineData(false, "A:Square B:Circle C:Shape C:Circle")]
    [InlineData(true, "A:Square B:Circle Hidden:Square C:Shape C:Circle")]
    public void FindObjectsOfType_returns_subclasses_in_hierarchy_order(bool includeInactive, string expected)
    {
        // With inactive objects included, Hidden comes between B and C because it is a child of A.
        var found = SceneObject.FindObjectsOfType<Shape>(includeInactive);
        Assert.Equal(expected, string.Join(' ', found.Select(s => $"{s.Name}:{s.GetType().Name}")));
    }

    [Fact]
    public void Interfaces_are_found_too_and_the_first_one_comes_from_the_hierarchy_order()
    {
        // The interface is not tied to Component, hence the cast to read the name.
        Assert.Equal(["B", "C"], SceneObject.FindObjectsOfType<IMarked>().Select(m => ((Component)m).Name));
        Assert.Equal("B", SceneObject.FindFirstObjectOfType<Circle>()!.Name);
    }

    [Theory]
    [InlineData("B", "B")]
    [InlineData("A/B", "B")]
    [InlineData("/A/B", "B")]
    [InlineData("/B", null)]      // B is not a root
    [InlineData("Hidden", null)]  // inactive objects are not found
    [InlineData("A/Hidden", null)]
    [InlineData("Nowhere", null)]
    public void Find_looks_up_active_objects_by_name_or_path(string query, string? expected)
    {
        Assert.Equal(expected, SceneObject.Find(query)?.Name);
    }

    [Fact]
    public void Component_lookups_walk_the_object_its_parents_and_children()
    {
        var a = SceneObject.Find("A")!;
        var b = SceneObject.Find("A/B")!;

        Assert.Same(a.GetComponent<Square>(), b.GetComponentInParent<Square>());
        Assert.Same(b.GetComponent<Circle>(), a.GetComponentInChildren<Circle>());
        Assert.Equal(["A", "B"], a.GetComponentsInChildren<Shape>().Select(s => s.Name));
        Assert.Equal(["A", "B", "Hidden"], a.GetComponentsInChildren<Shape>(includeInactive: true).Select(s => s.Name));
        // Unlike SceneObject.Find, FindChild does return an inactive object.
        Assert.Same(hidden, a.FindChild("Hidden"));
        Assert.Equal(2, SceneObject.Find("C")!.GetComponents<Shape>().Count);
    }
}
