/*
 * Checks which object the pointer hits in a real UI scene, and that the answer stays right while
 * the pointer is still and the scene changes. The constructor builds two canvases whose objects
 * each stand for one rule: overlap, masking, groups, transparency, widgets that are off. Some
 * tests query the event system at a point; others leave the pointer at (160, 160), change
 * something and read the hovered object after further frames. Results are compared by hierarchy
 * path, so names and parents in the constructor are part of the expected values.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;

namespace Engine.Tests.UI;

/// <summary>Top-most hit testing over real canvases, graphics, masks, groups and widgets.</summary>
public sealed class HitTestTests : InputFixture
{
    /// <summary>
    /// Box positions are relative to their parent: Icon at (50, 50) inside Card at (100, 100)
    /// covers 150 to 200 on both axes. Moving a box here shifts the points used by the tests below.
    /// </summary>
    public HitTestTests()
    {
        // Created first but sorted above the other canvas.
        var front = MakeCanvas("Front", sortOrder: 10);
        ImageBox("Popup", front, 0, 850, 540, 110);

        var back = MakeCanvas("Back");
        var panel = ImageBox("Panel", back, 0, 0, 540, 850);
        var card = ImageBox("Card", panel, 100, 100, 200, 200);
        ImageBox("Icon", card, 50, 50, 50, 50);
        // Overlaps the corner of Card between 250 and 300, which makes (260, 260) a test of
        // sibling order.
        ImageBox("Later", panel, 250, 250, 100, 100);
        ImageBox("NoTarget", panel, 400, 400, 100, 100).GetComponent<Image>()!.RaycastTarget = false;
        ImageBox("Clear", panel, 400, 100, 100, 100).GetComponent<Image>()!.Color = Color.Clear;

        var hidden = Box("Hidden", panel, 400, 600, 100, 100);
        // The child image is a raycast target itself, so only the group above it lets the pointer
        // through.
        hidden.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        ImageBox("Child", hidden, 0, 0, 100, 100);

        var faded = Box("Faded", panel, 20, 400, 60, 60);
        // An alpha of zero hides the child but does not stop hits; only BlocksRaycasts does that.
        faded.AddComponent<CanvasGroup>().Alpha = 0f;
        ImageBox("Child", faded, 0, 0, 60, 60);

        var mask = Box("Mask", panel, 0, 700, 200, 100);
        mask.AddComponent<RectMask>();
        // Covers x from 100 to 300 while the mask ends at 200, so it can be hit at 150 but not at
        // 250.
        ImageBox("Inside", mask, 100, 0, 200, 100);

        ImageBox("Disabled", panel, 300, 0, 100, 50).AddComponent<Button>().Interactable = false;
        // The button inside is left interactable; the group alone switches it off.
        var locked = Box("Locked", panel, 420, 0, 100, 50);
        locked.AddComponent<CanvasGroup>().Interactable = false;
        ImageBox("Button", locked, 0, 0, 100, 50).AddComponent<Button>();
        var live = ImageBox("Live", panel, 150, 500, 100, 50);
        live.AddComponent<Button>();
        ImageBox("Label", live, 10, 10, 80, 30);
    }

    /// <summary>
    /// The last point, x = 600, lies to the right of both canvases' images, so nothing is hit and
    /// the path is null.
    /// </summary>
    public static TheoryData<float, float, string?> Cases => new()
    {
        { 50, 50, "Back/Panel" },
        { 120, 120, "Back/Panel/Card" },
        // Children are drawn over their parent, later siblings over earlier ones.
        { 160, 160, "Back/Panel/Card/Icon" },
        { 260, 260, "Back/Panel/Later" },
        { 210, 210, "Back/Panel/Card" },
        // Raycast target off and groups that do not block let the pointer through; transparent graphics catch it.
        { 450, 450, "Back/Panel" },
        { 450, 650, "Back/Panel" },
        { 450, 150, "Back/Panel/Clear" },
        { 50, 420, "Back/Panel/Faded/Child" },
        // A mask hides the part of its children outside its rectangle.
        { 150, 750, "Back/Panel/Mask/Inside" },
        { 250, 750, "Back/Panel" },
        // Widgets that are not interactable let taps reach what is below; a live widget's children are hit.
        { 350, 25, "Back/Panel" },
        { 450, 25, "Back/Panel" },
        { 200, 525, "Back/Panel/Live/Label" },
        // Canvas sort order beats hierarchy order.
        { 100, 900, "Front/Popup" },
        { 600, 100, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_top_most_target_is_hit(float x, float y, string? expected)
    {
        // The constructor only builds the scene, so a frame is run before the first query.
        Host.RunFrame();
        Assert.Equal(expected, Runtime.EventSystem.RaycastTopMost(new Vector2(x, y))?.Path);
    }

    [Fact]
    public void All_hits_come_top_most_first()
    {
        Host.RunFrame();
        var hits = new List<SceneObject>();
        Runtime.EventSystem.RaycastAll(new Vector2(160, 160), hits);
        Assert.Equal(["Back/Panel/Card/Icon", "Back/Panel/Card", "Back/Panel"], hits.Select(h => h.Path));
    }

    /// <summary>
    /// The point (100, 900) is below Panel, which ends at 850, so only Popup and Shade compete for
    /// it. Shade wins with 20 against 10, then loses with -1.
    /// </summary>
    [Fact]
    public void A_higher_sort_order_moves_a_canvas_on_top()
    {
        var overlay = MakeCanvas("Overlay", sortOrder: 20);
        ImageBox("Shade", overlay, 0, 0, 540, 960);
        Host.RunFrame();
        Assert.Equal("Overlay/Shade", Runtime.EventSystem.RaycastTopMost(new Vector2(100, 900))?.Path);
        // No frame is run between this change and the next query, so a new sort order must count
        // at once.
        overlay.GetComponent<Canvas>()!.SortOrder = -1;
        Assert.Equal("Front/Popup", Runtime.EventSystem.RaycastTopMost(new Vector2(100, 900))?.Path);
    }

    /// <summary>Changes to the scene under a pointer that does not move, each with what the pointer is over afterwards.</summary>
    public static TheoryData<string, string?> StillPointerChanges => new()
    {
        { "nothing", "Back/Panel/Card/Icon" },
        { "deactivate the icon", "Back/Panel/Card" },
        { "disable the icon's image", "Back/Panel/Card" },
        { "raycast target off", "Back/Panel/Card" },
        { "destroy the icon", "Back/Panel/Card" },
        { "move the icon away", "Back/Panel/Card" },
        { "shrink the icon", "Back/Panel/Card" },
        { "scale the icon to nothing", "Back/Panel/Card" },
        { "move the card away", "Back/Panel" },
        { "move the icon under the panel", "Back/Panel/Card" },
        { "a group on the card blocks no raycasts", "Back/Panel" },
        { "a disabled button on the card", "Back/Panel" },
        { "a new image over the icon", "Back/Panel/Card/Cover" },
        { "a new image over the icon, then the icon on top again", "Back/Panel/Card/Icon" },
        { "an overlay canvas", "Overlay/Shade" },
        { "a non-target moved over the icon", "Back/Panel/Card/Icon" },
        { "a box holding a target moved over the icon", "Back/Panel/Mover/Target" },
        { "a box whose target is turned on moved over the icon", "Back/Panel/Mover/Target" },
    };

    /// <summary>
    /// Each case first confirms that Icon is hovered, so the result can come only from the change.
    /// A new case needs both a row in the data and a branch in the switch: a name without a branch
    /// changes nothing and is checked as if it were "nothing".
    /// </summary>
    [Theory]
    [MemberData(nameof(StillPointerChanges))]
    public void A_pointer_that_does_not_move_is_over_what_is_under_it_after_any_change(string change, string? expected)
    {
        // The event system keeps its last hit test while the pointer stays put: every change must still show.
        var point = new Vector2(160, 160);
        Host.PointerMove(point);
        Host.RunFrame();
        Assert.Equal("Back/Panel/Card/Icon", Runtime.EventSystem.HoveredObject?.Path);

        var icon = SceneObject.Find("Back/Panel/Card/Icon")!;
        var card = icon.Parent!;
        switch (change)
        {
            case "deactivate the icon": icon.SetActive(false); break;
            case "disable the icon's image": icon.GetComponent<Image>()!.Enabled = false; break;
            case "raycast target off": icon.GetComponent<Image>()!.RaycastTarget = false; break;
            case "destroy the icon": EngineObject.Destroy(icon); break;
            case "move the icon away": icon.RequireRectTransform().AnchoredPosition += new Vector2(300, 0); break;
            case "shrink the icon": icon.RequireRectTransform().SizeDelta = new Vector2(5, 5); break;
            case "scale the icon to nothing": icon.Transform.LocalScale = System.Numerics.Vector3.Zero; break;
            case "move the card away": card.Transform.LocalPosition += new System.Numerics.Vector3(0, 400, 0); break;
            // Keeping the world position leaves Icon at the same place on screen. As the first
            // child of Panel it is now drawn before Card, so Card covers it.
            case "move the icon under the panel": icon.SetParent(card.Parent, keepWorldPosition: true); icon.SetAsFirstSibling(); break;
            case "a group on the card blocks no raycasts": card.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            // Icon, a child of Card, is no longer hit either: a button that is not interactable
            // takes its whole subtree out of hit testing, and the hit falls to Panel.
            case "a disabled button on the card": card.AddComponent<Button>().Interactable = false; break;
            case "a new image over the icon": ImageBox("Cover", card, 0, 0, 200, 200); break;
            case "a new image over the icon, then the icon on top again":
                ImageBox("Cover", card, 0, 0, 200, 200);
                // The frame and the check make sure Cover was really hovered, so the reordering
                // that follows has to replace a kept hit.
                Host.RunFrame();
                Assert.Equal("Back/Panel/Card/Cover", Runtime.EventSystem.HoveredObject?.Path);
                icon.SetAsLastSibling();
                break;
            case "an overlay canvas": ImageBox("Shade", MakeCanvas("Overlay", sortOrder: 20), 0, 0, 540, 960); break;
            case "a non-target moved over the icon":
                // Now covers 100 to 200 and so lies over the pointer, but it takes no hits, so
                // Icon must stay hovered.
                SceneObject.Find("Back/Panel/NoTarget")!.RequireRectTransform().AnchoredPosition = new Vector2(100, 100);
                break;
            case "a box holding a target moved over the icon":
                MoveBoxOverTheIcon(targetOn: true);
                break;
            case "a box whose target is turned on moved over the icon":
                var target = MoveBoxOverTheIcon(targetOn: false);
                // The box passes over the pointer while its image takes no hits, and Icon stays
                // hovered. Turning the target on afterwards must then be noticed without any
                // further move.
                Host.RunFrame();
                Assert.Equal("Back/Panel/Card/Icon", Runtime.EventSystem.HoveredObject?.Path);
                target.GetComponent<Image>()!.RaycastTarget = true;
                break;
        }
        // Two frames are allowed for a change to show in the hovered object.
        Host.RunFrame();
        Host.RunFrame();

        Assert.Equal(expected, Runtime.EventSystem.HoveredObject?.Path);
    }

    // A box with no graphic of its own, away from the pointer, whose child image is the only target below it;
    // placed in a frame of its own first, so that only its move is left for the frame after.
    private SceneObject MoveBoxOverTheIcon(bool targetOn)
    {
        // Added last under Panel, so it lies over Card. It starts at 0 to 60, clear of (160, 160),
        // and the move below puts it at 130 to 190.
        var mover = Box("Mover", SceneObject.Find("Back/Panel")!, 0, 0, 60, 60);
        var target = ImageBox("Target", mover, 0, 0, 60, 60);
        target.GetComponent<Image>()!.RaycastTarget = targetOn;
        Host.RunFrame();
        mover.RequireRectTransform().AnchoredPosition = new Vector2(130, 130);
        return target;
    }

    /// <summary>
    /// Hidden counts although its group blocks no raycasts: it has no graphic, but the image below
    /// it is a raycast target, and that is enough to change the version. NoTarget has nothing below
    /// it that takes hits.
    /// </summary>
    [Theory]
    [InlineData("Back/Panel/NoTarget", false)]
    [InlineData("Back/Panel/Card/Icon", true)]
    [InlineData("Back/Panel/Card", true)]
    [InlineData("Back/Panel/Hidden", true)]
    public void Only_a_move_of_what_can_be_hit_makes_the_hit_test_again(string moved, bool again)
    {
        // A progress bar's fill moves every frame; unless it takes hits, the still pointer's hit is kept.
        Host.PointerMove(new Vector2(160, 160));
        Host.RunFrame();
        // Compared right after the move with no frame between, so the version must change as the
        // position is set.
        var before = Runtime.World.HitVersion;

        SceneObject.Find(moved)!.RequireRectTransform().AnchoredPosition += new Vector2(1, 0);

        Assert.Equal(again, Runtime.World.HitVersion != before);
    }

    /// <summary>
    /// Covers both ways a button is switched off. The first is its own flag, changed while the
    /// pointer stays still; the second is the flag of a group above it, after which the pointer is
    /// moved over the button.
    /// </summary>
    [Fact]
    public void A_button_made_interactable_again_under_a_still_pointer_is_hit_again()
    {
        var button = SceneObject.Find("Back/Panel/Disabled")!.GetComponent<Button>()!;
        Host.PointerMove(new Vector2(350, 25));
        Host.RunFrame();
        Assert.Equal("Back/Panel", Runtime.EventSystem.HoveredObject?.Path);

        button.Interactable = true;
        Host.RunFrame();
        Assert.Equal("Back/Panel/Disabled", Runtime.EventSystem.HoveredObject?.Path);

        SceneObject.Find("Back/Panel/Locked")!.GetComponent<CanvasGroup>()!.Interactable = true;
        Host.PointerMove(new Vector2(450, 25));
        Host.RunFrame();
        Assert.Equal("Back/Panel/Locked/Button", Runtime.EventSystem.HoveredObject?.Path);
    }
}
