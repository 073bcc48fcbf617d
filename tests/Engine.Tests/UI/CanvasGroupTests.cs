/*
 * Checks how canvas groups pass alpha, raycast blocking and interactability down to the graphics
 * below them. Each test starts from Nest, changes a group or the image, and reads the outcome from
 * the renderer's calls, the last draw list or the static CanvasGroup queries. The first two are
 * read after Host.RunFrame; the static queries are also checked straight after a change, with no
 * frame in between.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

public class CanvasGroupTests : UIFixture
{
    /// <summary>Outer group → inner group → a 100 × 100 image at the bottom-left of the screen.</summary>
    private (CanvasGroup Outer, CanvasGroup Inner, Image Image) Nest()
    {
        var outer = Place("Outer", CanvasObject, 0, 0, 300, 300).With<CanvasGroup>();
        var inner = Place("Inner", outer, 0, 0, 200, 200).With<CanvasGroup>();
        // The image's own alpha of 0.8 is a factor in the drawn alpha, so the expected values in
        // the alpha test include it.
        var image = Place("Image", inner, 0, 0, 100, 100).With<Image>(i => i.Color = new Color(1, 1, 1, 0.8f));
        return (outer.GetComponent<CanvasGroup>()!, inner.GetComponent<CanvasGroup>()!, image.GetComponent<Image>()!);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, false, 0.2f)]
    [InlineData(0.5f, 0.5f, true, 0.4f)]
    [InlineData(1f, 0.25f, false, 0.2f)]
    [InlineData(0f, 1f, true, 0.8f)]
    public void Alpha_multiplies_down_the_tree_up_to_a_group_that_ignores_its_parents(float outerAlpha, float innerAlpha, bool ignoreParents, float drawnAlpha)
    {
        // With both groups at 0.5 the result is 0.8 × 0.5 × 0.5 = 0.2. When the inner group
        // ignores its parents, the outer factor drops out and 0.8 × 0.5 = 0.4 remains; an outer
        // alpha of 0 then has no effect either.
        var (outer, inner, _) = Nest();
        outer.Alpha = outerAlpha;
        inner.Alpha = innerAlpha;
        inner.IgnoreParentGroups = ignoreParents;

        Host.RunFrame();

        var drawn = Assert.Single(Host.Renderer.Calls, c => c.Kind == DrawCallKind.Rect);
        Assert.Equal(drawnAlpha, drawn.Color.A, 4);
    }

    [Fact]
    public void A_group_at_alpha_zero_draws_nothing_below_it()
    {
        var (outer, _, _) = Nest();
        outer.Alpha = 0f;
        Host.RunFrame();
        // No call of any kind is expected, so a rectangle drawn with zero alpha would fail here.
        Assert.Empty(Host.Renderer.Calls);
    }

    [Theory]
    [InlineData(true, true, false, true)]
    [InlineData(false, true, false, false)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, true, true)]
    public void Blocks_raycasts_off_anywhere_above_hides_the_subtree_from_hit_tests(bool outerBlocks, bool innerBlocks, bool ignoreParents, bool hit)
    {
        var (outer, inner, image) = Nest();
        // Both switches of a group are set alike, so one expected value serves the raycast checks
        // and the interactable check. A group that is off hides the image unless a group between
        // them ignores its parents, as in the last row.
        outer.BlocksRaycasts = outerBlocks;
        outer.Interactable = outerBlocks;
        inner.BlocksRaycasts = innerBlocks;
        inner.Interactable = innerBlocks;
        inner.IgnoreParentGroups = ignoreParents;
        Host.RunFrame();

        // The graphic's own raycast and the draw list's must agree, otherwise a click could reach
        // something that a direct test says is not there.
        Assert.Equal(hit, image.Raycast(new Vector2(50, 50)));
        Assert.Equal(hit, CanvasGroup.IsInteractableAt(image.SceneObject));
        var results = new List<Graphic>();
        UI.LastDrawList.RaycastAll(new Vector2(50, 50), results);
        Assert.Equal(hit, results.Contains(image));
    }

    /// <summary>
    /// The text of each row is matched literally by the switch in the test below. A row whose text
    /// has no case there would change nothing and be checked against the starting state, so edit
    /// both together.
    /// </summary>
    public static TheoryData<string, bool, bool> ChangesAfterARead => new()
    {
        // change made after the image's switches were read → blocks raycasts, interactable
        { "outer stops blocking", false, true },
        { "inner turns non-interactable", true, false },
        { "outer off, inner ignores its parents", true, true },
        { "outer off, then outer disabled", true, true },
        { "outer off, then outer destroyed", true, true },
        { "a new group on the image, off", false, false },
        { "the inner moved under a group that is off", false, false },
        { "the image moved out of both, under a group that is off", false, false },
        { "outer off, then the image moved to the canvas", true, true },
        { "outer off, then on again", true, true },
    };

    [Theory]
    [MemberData(nameof(ChangesAfterARead))]
    public void A_change_to_the_groups_above_reaches_the_switches_already_read(string change, bool blocks, bool interactable)
    {
        var (outer, inner, image) = Nest();
        // This group is off from the start but holds nothing yet; it matters only to the rows that
        // move the inner group or the image under it.
        var closed = Place("Closed", CanvasObject, 0, 0, 300, 300).With<CanvasGroup>(g => { g.BlocksRaycasts = false; g.Interactable = false; });
        var target = image.SceneObject;
        // Reading both switches before the change is the point of the test: an answer remembered
        // from here must not survive the change.
        Assert.True(CanvasGroup.BlocksRaycastsAt(target));
        Assert.True(CanvasGroup.IsInteractableAt(target));

        switch (change)
        {
            case "outer stops blocking": outer.BlocksRaycasts = false; break;
            case "inner turns non-interactable": inner.Interactable = false; break;
            case "outer off, inner ignores its parents": Off(outer); inner.IgnoreParentGroups = true; break;
            case "outer off, then outer disabled": Off(outer); outer.Enabled = false; break;
            // The immediate form is needed because no frame runs before the switches are read
            // again.
            case "outer off, then outer destroyed": Off(outer); EngineObject.DestroyImmediate(outer); break;
            case "a new group on the image, off": Off(target.AddComponent<CanvasGroup>()); break;
            case "the inner moved under a group that is off": inner.SceneObject.SetParent(closed, keepWorldPosition: false); break;
            case "the image moved out of both, under a group that is off": target.SetParent(closed, keepWorldPosition: false); break;
            case "outer off, then the image moved to the canvas": Off(outer); target.SetParent(CanvasObject, keepWorldPosition: false); break;
            case "outer off, then on again":
                Off(outer);
                // Reading while the group is off makes this a second change after a read, so
                // turning it on again must also undo an answer of false.
                Assert.False(CanvasGroup.IsInteractableAt(target));
                outer.BlocksRaycasts = true;
                outer.Interactable = true;
                break;
        }

        Assert.Equal(blocks, CanvasGroup.BlocksRaycastsAt(target));
        Assert.Equal(interactable, CanvasGroup.IsInteractableAt(target));

        static void Off(CanvasGroup group)
        {
            group.BlocksRaycasts = false;
            group.Interactable = false;
        }
    }

    [Fact]
    public void A_transparent_graphic_still_takes_hits_and_raycast_target_off_lets_them_through()
    {
        var (_, _, image) = Nest();
        image.Color = Color.Clear;
        // The cover is a later sibling in the same place, so it lies in front of the image. With
        // its raycast target off it must neither appear in the results nor keep the image out of
        // them.
        var cover = Place("Cover", CanvasObject, 0, 0, 100, 100).With<Image>(i => i.RaycastTarget = false).GetComponent<Image>()!;
        Host.RunFrame();

        var results = new List<Graphic>();
        UI.LastDrawList.RaycastAll(new Vector2(50, 50), results);

        Assert.Equal([image], results);
        Assert.False(cover.Raycast(new Vector2(50, 50)));
        Assert.False(image.Raycast(new Vector2(150, 50)));
    }
}
