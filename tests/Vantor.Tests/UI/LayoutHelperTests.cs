/*
 * Checks the small helpers that layout code leans on: partial copies of vectors and colours,
 * conversion of project paths to resource paths, scene references, corner displacements and the
 * freezing of a layout group. The first three need no scene objects. The last two build boxes on
 * the fixture's canvas, and the layout group test runs a frame first so that the group has sized
 * its rows.
 */
using System.Numerics;
using Engine.UI;
using Vantor.UI;

namespace Vantor.Tests.UI;

public sealed class LayoutHelperTests : UIFixture
{
    [Fact]
    public void Vector_and_colour_copies_replace_only_the_given_components()
    {
        Assert.Equal(new Vector3(1, 9, 3), new Vector3(1, 2, 3).WhereY(9));
        Assert.Equal(new Vector3(1, 2, 3), new Vector3(1, 2, 3).Where());
        Assert.Equal(new Vector3(7, 2, 8), new Vector3(1, 2, 3).Where(x: 7, z: 8));
        Assert.Equal(new Vector2(5, 2), new Vector2(1, 2).WhereX(5));
        Assert.Equal(new Engine.Mathematics.Color(1, 0, 0, 0.5f), new Engine.Mathematics.Color(1, 0, 0).WhereA(0.5f));
    }

    /// <summary>
    /// The cut falls after the first Resources folder, so a second one stays in the result, and the
    /// file extension is dropped. A dot in a folder name, as in my.pack, is not taken for an
    /// extension. A path with no such folder gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("Assets/Art/Resources/UI/Icons/star.png", "UI/Icons/star")]
    [InlineData("Assets/A/Resources/B/Resources/c.asset", "B/Resources/c")]
    [InlineData("Assets/Art/UI/star.png", "")]
    [InlineData("", "")]
    [InlineData("Assets/my.pack/Resources/Fonts/Latin", "Fonts/Latin")]
    public void Project_paths_become_resource_paths_under_the_first_resources_folder(string path, string expected) =>
        Assert.Equal(expected, AssetPath.ConvertToResourcesPath(path));

    [Fact]
    public void Loading_a_path_under_no_resources_folder_gives_none() =>
        Assert.Null(AssetPath.LoadText("Assets/StaticData/NumberNames.json"));

    [Fact]
    public void A_scene_reference_with_build_index_minus_one_is_not_in_the_build()
    {
        // Zero is a valid build index, so the test for being in the build must not treat it as
        // missing.
        Assert.False(new SceneReference("Main", "Scenes/Main", -1).isInBuild);
        Assert.True(new SceneReference("Main", "Scenes/Main", 0).isInBuild);
    }

    [Fact]
    public void The_displacement_puts_the_lower_left_corner_relative_to_the_parent()
    {
        var parent = Box("Parent", Canvas, 0, 0, 400, 200);
        var child = Box("Child", parent, 0, 0, 100, 40).RequireRectTransform();
        child.AnchorMin = new Vector2(0.5f, 0.5f);
        child.AnchorMax = new Vector2(0.5f, 0.5f);
        child.Pivot = new Vector2(0.5f, 0.5f);
        child.AnchoredPosition = new Vector2(10, 0);

        // The child's anchor is the parent's centre (200, 100); taking off half its size (50, 20)
        // gives (150, 80). The anchored offset of 10 is not part of this value, but it does count
        // in the next one: -(150 + 10) = -160.
        Assert.Equal(new Vector2(150, 80), RectTransformTools.GetDisplacementFromSelfOrigin(child));
        // Parent at the canvas's lower-left corner: its own displacement is zero.
        Assert.Equal(new Vector2(-160, -80), RectTransformTools.GetDisplacementFromSelfOriginToParentOrigin(child));
    }

    [Fact]
    public void The_disabler_freezes_child_sizes_keeps_the_groups_size_and_reports_nothing_while_enabled()
    {
        var list = Box("List", Canvas, 0, 0, 200, 300);
        var group = list.AddComponent<VerticalLayoutGroup>();
        group.ChildControlWidth = group.ChildControlHeight = true;
        group.ChildForceExpandWidth = true;
        group.ChildForceExpandHeight = false;
        // Each row asks for a height of 50 and is stretched to the list's width of 200, so its 10
        // by 10 start size must give way to 200 by 50.
        var rows = Enumerable.Range(0, 2).Select(i => Box($"Row {i}", list, 0, 0, 10, 10).With<LayoutElement>(e => e.PreferredHeight = 50)).ToList();
        var ignored = Box("Badge", list, 0, 0, 30, 30).With<LayoutElement>(e => e.IgnoreLayout = true);
        var disabler = list.AddComponent<LayoutGroupDisabler>();
        Host.RunFrame();

        // -1 is the layout system's "no opinion" value, so an enabled group is measured without
        // interference from the disabler.
        Assert.Equal(-1f, disabler.PreferredHeight);
        disabler.DisableLayoutGroup();
        Assert.False(group.Enabled);
        Assert.Equal(new Vector2(200, 50), rows[0].RequireRectTransform().SizeDelta);
        Assert.Equal(new Vector2(30, 30), ignored.RequireRectTransform().SizeDelta);
        // Two rows of 50 make 100; the ignored badge adds nothing. The disabler now reports the
        // size that the switched-off group no longer can.
        Assert.Equal(100f, disabler.PreferredHeight);
        Assert.Equal(2, Log.Sink.Lines.Count(l => l.Message.StartsWith("0, 200x50") || l.Message.StartsWith("1, 200x50")));

        // A second disable must be a no-op, and the unchanged number of log lines shows that no
        // size was frozen and logged again.
        var logged = Log.Sink.Lines.Count;
        disabler.DisableLayoutGroup();
        Assert.Equal(logged, Log.Sink.Lines.Count);

        disabler.EnableLayoutGroup();
        Assert.Equal(-1f, disabler.PreferredHeight);
    }
}
