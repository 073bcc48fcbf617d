/*
 * Drives a button with simulated pointer input and fixed-length frames to pin down how holding,
 * dragging and disabling it turn into clicks, and checks a timed enabler and a tab item as well.
 * The constructor puts the button inside a scrolling list and counts its clicks in one field,
 * which the hold tests read. xUnit makes a new instance for each test, so that count starts at
 * zero.
 */
using Engine.Scenes;
using Engine.Hosting;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor.UI;

namespace Vantor.Tests.UI;

public sealed class InputWidgetTests : UIFixture
{
    private readonly SceneObject buttonObject;
    private readonly Button button;
    private readonly ButtonRepeat repeat;
    private int clicks;

    public InputWidgetTests()
    {
        var list = Box("List", Canvas, 0, 0, 540, 400).With<ScrollRect>();
        var content = Box("Content", list, 0, 0, 540, 1200);
        list.GetComponent<ScrollRect>()!.Content = content.RequireRectTransform();
        buttonObject = ImageBox("Plus", content, 100, 100, 100, 60).With<Button>();
        button = buttonObject.GetComponent<Button>()!;
        button.OnClick.AddListener(() => clicks++);
        repeat = buttonObject.AddComponent<ButtonRepeat>();
        Host.RunFrame();
    }

    [Fact]
    public void A_hold_shorter_than_the_delay_clicks_once_on_release()
    {
        Host.PointerDown(CentreOf(buttonObject), 0.05);
        // 15 frames of 0.05 s add 0.75 s, too short for a repeat, so the single click comes from
        // the release.
        for (var i = 0; i < 15; i++) Host.RunFrame(0.05);
        Host.PointerUp(null, 0.05);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_long_hold_repeats_after_the_delay_at_the_interval_and_clicks_once_more_on_release()
    {
        Host.PointerDown(CentreOf(buttonObject), 0.05);
        // The 1e-9 slack absorbs rounding in the summed 0.05 s steps, which could otherwise let
        // one extra frame run.
        var downAt = Host.Clock;
        while (Host.Clock - downAt < 1.25 - 1e-9) Host.RunFrame(0.05);
        Assert.Equal(3, clicks);
        Host.PointerUp(null, 0.05);
        Assert.Equal(4, clicks);
    }

    [Fact]
    public void A_hold_cancelled_by_a_long_drag_gives_no_click_on_release_and_the_list_still_scrolls()
    {
        // The limit is a squared distance: 30 units gives 900, and the 80-unit drag reaches 6400.
        repeat.maxDragDistanceSquared = 30 * 30;
        var start = CentreOf(buttonObject);
        var content = buttonObject.Parent!.RequireRectTransform();
        var before = content.AnchoredPosition.Y;
        // The pointer stays down here, so the hold is seen to end through the drag and not through
        // letting go.
        Host.Drag(start, start + new System.Numerics.Vector2(0, 80), frames: 6, release: false);
        Assert.False(repeat.IsHolding);
        Host.PointerUp(null);
        Assert.Equal(0, clicks);
        Assert.NotEqual(before, content.AnchoredPosition.Y);
    }

    [Fact]
    public void A_button_that_stops_being_usable_ends_the_hold()
    {
        Host.PointerDown(CentreOf(buttonObject), 0.05);
        button.Interactable = false;
        // 25 frames make 1.25 s, enough for three repeats in the long-hold test, so zero clicks
        // means the hold has ended.
        for (var i = 0; i < 25; i++) Host.RunFrame(0.05);
        Assert.False(repeat.IsHolding);
        // Usable again before the release, so the missing click can't be put down to a disabled
        // button.
        button.Interactable = true;
        Host.PointerUp(null, 0.05);
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// Zero and negative timers leave the button disabled even after 5 s; they do not mean "at
    /// once".
    /// </summary>
    [Theory]
    [InlineData(2f, 2.5, true)]
    [InlineData(2f, 1.5, false)]
    [InlineData(0f, 5.0, false)]
    [InlineData(-1f, 5.0, false)]
    public void The_enabler_makes_the_button_usable_once_its_timer_has_run_out(float timer, double seconds, bool usable)
    {
        button.Interactable = false;
        AddConfigured<ButtonEnabler>(new SceneObject("Enabler"), e => { e.button = button; e.timer = timer; });
        for (var t = 0.0; t < seconds - 1e-9; t += 0.1) Host.RunFrame(0.1);
        Assert.Equal(usable, button.Interactable);
    }

    [Fact]
    public void A_tab_item_switches_between_its_looks()
    {
        var tab = new SceneObject("Tab").AddComponent<ToggleTabItem>();
        tab.selectedObject = new SceneObject("On");
        tab.notSelectedObject = new SceneObject("Off");
        tab.ToggleOn();
        Assert.Equal((true, false), (tab.selectedObject.ActiveSelf, tab.notSelectedObject.ActiveSelf));
        tab.ToggleOff();
        Assert.Equal((false, true), (tab.selectedObject.ActiveSelf, tab.notSelectedObject.ActiveSelf));
        tab.HideTab();
        Assert.Equal((false, false), (tab.selectedObject.ActiveSelf, tab.notSelectedObject.ActiveSelf));
    }
}
