using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;

namespace Engine.Tests.UI;

/// <summary>Top-most hit testing over real canvases, graphics, masks, groups and widgets.</summary>
public sealed class HitTestTests : InputFixture
{
    public HitTestTests()
    {
        // Created first but sorted above the other canvas.
        var front = MakeCanvas("Front", sortOrder: 10);
        ImageBox("Popup", front, 0, 850, 540, 110);

        var back = MakeCanvas("Back");
        var panel = ImageBox("Panel", back, 0, 0, 540, 850);
        var card = ImageBox("Card", panel, 100, 100, 200, 200);
        ImageBox("Icon", card, 50, 50, 50, 50);
        ImageBox("Later", panel, 250, 250, 100, 100);
        ImageBox("NoTarget", panel, 400, 400, 100, 100).GetComponent<Image>()!.RaycastTarget = false;
        ImageBox("Clear", panel, 400, 100, 100, 100).GetComponent<Image>()!.Color = Color.Clear;

        var hidden = Box("Hidden", panel, 400, 600, 100, 100);
        hidden.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        ImageBox("Child", hidden, 0, 0, 100, 100);

        var faded = Box("Faded", panel, 20, 400, 60, 60);
        faded.AddComponent<CanvasGroup>().Alpha = 0f;
        ImageBox("Child", faded, 0, 0, 60, 60);

        var mask = Box("Mask", panel, 0, 700, 200, 100);
        mask.AddComponent<RectMask>();
        ImageBox("Inside", mask, 100, 0, 200, 100);

        ImageBox("Disabled", panel, 300, 0, 100, 50).AddComponent<Button>().Interactable = false;
        var locked = Box("Locked", panel, 420, 0, 100, 50);
        locked.AddComponent<CanvasGroup>().Interactable = false;
        ImageBox("Button", locked, 0, 0, 100, 50).AddComponent<Button>();
        var live = ImageBox("Live", panel, 150, 500, 100, 50);
        live.AddComponent<Button>();
        ImageBox("Label", live, 10, 10, 80, 30);
    }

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

    [Fact]
    public void A_higher_sort_order_moves_a_canvas_on_top()
    {
        var overlay = MakeCanvas("Overlay", sortOrder: 20);
        ImageBox("Shade", overlay, 0, 0, 540, 960);
        Host.RunFrame();
        Assert.Equal("Overlay/Shade", Runtime.EventSystem.RaycastTopMost(new Vector2(100, 900))?.Path);
        overlay.GetComponent<Canvas>()!.SortOrder = -1;
        Assert.Equal("Front/Popup", Runtime.EventSystem.RaycastTopMost(new Vector2(100, 900))?.Path);
    }
}
