/*
 * Checks buttons, toggles and sliders through simulated taps, drags and hovers. The constructor
 * builds a full-screen panel holding one button with a label on top, and the panel's PressProbe
 * writes the presses that reach it to Lines, which shows whether a widget took a press or let it
 * through. Toggles and sliders are added to the same panel by the tests that need them, at heights
 * clear of the button. Results are read from click counts, change events and the widgets' visible
 * parts.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Tests.Scenes;
using Engine.UI;
using Engine.UI.Widgets;

namespace Engine.Tests.UI;

public sealed class WidgetTests : InputFixture
{
    private readonly SceneObject canvas;
    private readonly SceneObject panel;
    private readonly Button button;
    private readonly Image image;
    private int clicks;

    /// <summary>
    /// The button's centre, which its label covers too.
    /// </summary>
    private static readonly Vector2 OnButton = new(150, 125);
    /// <summary>
    /// Over the panel, but clear of the button.
    /// </summary>
    private static readonly Vector2 OffButton = new(400, 400);

    public WidgetTests()
    {
        canvas = MakeCanvas("Canvas");
        panel = ImageBox("Panel", canvas, 0, 0, 540, 960);
        panel.AddComponent<PressProbe>();
        var obj = ImageBox("Button", panel, 100, 100, 100, 50);
        image = obj.GetComponent<Image>()!;
        // A red of 0.5 makes the tint measurable: the state's factor multiplies this colour, so a
        // test can tell the product from the factor alone.
        image.Color = new Color(0.5f, 1f, 1f);
        button = obj.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks++);
        // A child drawn over the button, covering x 110 to 190 and y 110 to 140 on the screen; a
        // press on it has to find its way up to the button.
        ImageBox("Label", obj, 10, 10, 80, 30);
        Host.RunFrame();
    }

    [Fact]
    public void A_tap_on_the_button_or_its_label_clicks_once()
    {
        Host.Tap(OnButton);
        Host.Tap(new Vector2(120, 115));
        Assert.Equal(2, clicks);
        // The button takes the press, so its parent panel must not see it as well.
        Assert.DoesNotContain("Panel.down", Lines);
    }

    [Fact]
    public void A_button_can_be_tapped_by_path()
    {
        Assert.True(Host.Tap("Canvas/Panel/Button"));
        // A path that matches no object returns false and clicks nothing, which the count of 1
        // confirms.
        Assert.False(Host.Tap("Canvas/Missing"));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_disabled_button_lets_the_tap_reach_what_is_below()
    {
        button.Interactable = false;
        Host.Tap(OnButton);
        Assert.Equal(0, clicks);
        // The panel gets the whole sequence, down, up and click, as if the button were not there.
        Assert.Equal(["Panel.down", "Panel.up", "Panel.click"], Lines);
    }

    [Fact]
    public void A_group_that_is_not_interactable_disables_its_buttons()
    {
        var group = panel.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Host.Tap(OnButton);
        // The group, set on the button's parent, blocks the direct call as well as the tap.
        button.Press();
        Assert.False(button.IsInteractable());
        Assert.Equal(0, clicks);
        group.Interactable = true;
        Host.Tap(OnButton);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Press_submits_like_a_click_only_while_interactable()
    {
        button.Press();
        button.Interactable = false;
        button.Press();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Release_off_the_button_does_not_click()
    {
        Host.PointerDown(OnButton);
        // The pointer leaves before the release, and a click needs both press and release on the
        // button.
        Host.PointerMove(OffButton);
        Host.PointerUp();
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// Each row holds steps separated by spaces, the state they lead to, and the expected red: the
    /// base 0.5 times that state's factor.
    /// </summary>
    public static TheoryData<string, SelectionState, float> TintCases => new()
    {
        { "", SelectionState.Normal, 0.5f },
        { "hover", SelectionState.Highlighted, 0.5f * 0.96f },
        { "down", SelectionState.Pressed, 0.5f * 0.78f },
        // After the release the button stays selected until something else is pressed.
        { "tap", SelectionState.Selected, 0.5f * 0.96f },
        { "tap elsewhere", SelectionState.Normal, 0.5f },
        { "disable", SelectionState.Disabled, 0.5f * 0.78f },
    };

    [Theory]
    [MemberData(nameof(TintCases))]
    public void The_target_graphic_is_tinted_for_the_state(string steps, SelectionState state, float red)
    {
        // Dropping empty entries makes "" run no steps at all, which tests the untouched button.
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "hover": Host.PointerMove(OnButton); break;
                case "down": Host.PointerDown(OnButton); break;
                // The pointer moves away after the tap, so hovering has no part in the state that
                // is read.
                case "tap": Host.Tap(OnButton); Host.PointerMove(OffButton); break;
                case "elsewhere": Host.Tap(OffButton); break;
                case "disable": button.Interactable = false; break;
            }
        }
        Assert.Equal(state, button.CurrentState);
        // The disable step only sets a property and no frame follows it, so the tint has to be
        // applied at once.
        Assert.Equal(red, image.Color.R, 4);
    }

    [Fact]
    public void A_colour_set_on_the_graphic_becomes_the_tint_base()
    {
        // Hovering first puts a tint in force, so the new colour is set on a graphic that is
        // already tinted. Leaving must bring back exactly that colour, not the one from the
        // constructor.
        Host.PointerMove(OnButton);
        image.Color = new Color(1f, 0f, 0f);
        Host.PointerMove(OffButton);
        Assert.Equal(new Color(1f, 0f, 0f), image.Color);
    }

    [Fact]
    public void Toggles_flip_on_click_and_a_group_keeps_one_on()
    {
        var group = panel.AddComponent<ToggleGroup>();
        var changes = new List<string>();
        var toggles = new List<Toggle>();
        for (var i = 0; i < 3; i++)
        {
            var toggle = ImageBox($"Toggle{i}", panel, 100 * i, 500, 90, 90).AddComponent<Toggle>();
            // A for loop has one variable for all its rounds, so without this copy every listener
            // would report 3.
            var index = i;
            toggle.OnValueChanged.AddListener(on => changes.Add($"{index}:{on}"));
            toggle.Group = group;
            toggles.Add(toggle);
        }
        Host.RunFrame();

        Host.Tap(new Vector2(50, 550));
        Host.Tap(new Vector2(150, 550));
        // The toggle that is on stays on when switching off is not allowed.
        Host.Tap(new Vector2(150, 550));
        // The first tap turns toggle 0 on. The second turns 0 off before 1 reports on, and the
        // third changes nothing and so reports nothing.
        Assert.Equal(["0:True", "0:False", "1:True"], changes);
        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));

        group.AllowSwitchOff = true;
        Host.Tap(new Vector2(150, 550));
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void A_toggle_shows_its_check_mark_while_on()
    {
        var toggleObject = ImageBox("Toggle", panel, 300, 300, 50, 50);
        var check = ImageBox("Check", toggleObject, 10, 10, 30, 30).GetComponent<Image>()!;
        var toggle = toggleObject.AddComponent<Toggle>();
        toggle.Graphic = check;
        Host.RunFrame();
        // The toggle starts off, and the check mark is hidden to match without any tap.
        Assert.False(check.Enabled);
        Host.Tap(new Vector2(320, 320));
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
    }

    /// <summary>
    /// The columns are minimum, maximum, whole numbers and value. The results should be 2.5, 0, 10,
    /// 3 and 5; in the last row minimum and maximum are equal, so only one value is possible.
    /// </summary>
    public static TheoryData<float, float, bool, float> SliderCases => new()
    {
        { 0f, 10f, false, 2.5f },
        { 0f, 10f, false, -3f },
        { 0f, 10f, false, 12f },
        { 0f, 10f, true, 2.6f },
        { 5f, 5f, false, 7f },
    };

    [Theory]
    [MemberData(nameof(SliderCases))]
    public void Slider_values_are_clamped_and_fill_follows(float min, float max, bool whole, float value)
    {
        var (slider, fill) = MakeSlider();
        slider.WholeNumbers = whole;
        slider.MinValue = min;
        slider.MaxValue = max;
        // The value is set last, so it is rounded and clamped by the final settings.
        slider.Value = value;
        // Rounding comes before clamping, as 2.6 shows by becoming 3.
        var expected = Math.Clamp(whole ? MathF.Round(value) : value, min, max);
        Assert.Equal(expected, slider.Value, 4);
        Assert.Equal(slider.NormalizedValue, fill.AnchorMax.X, 4);
    }

    [Fact]
    public void Pressing_and_dragging_an_interactable_slider_sets_its_value()
    {
        var (slider, _) = MakeSlider();
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        Host.RunFrame();
        Host.Drag(new Vector2(50, 725), new Vector2(150, 725), frames: 2);
        // The slider is 200 wide from x = 0 and runs from 0 to 1, so the press at 50 gives 0.25,
        // and the drag's two frames reach 100 and 150, giving 0.5 and 0.75.
        Assert.Equal([0.25f, 0.5f, 0.75f], values);

        slider.Interactable = false;
        Host.Tap(new Vector2(210, 725));
        Assert.Equal(0.75f, slider.Value, 4);
    }

    /// <summary>
    /// Builds a slider with its default range and returns its fill too, so that tests can check
    /// both.
    /// </summary>
    private (Slider Slider, RectTransform Fill) MakeSlider()
    {
        var obj = ImageBox("Slider", panel, 0, 700, 200, 50);
        var area = Box("FillArea", obj, 0, 0, 200, 50);
        var fill = ImageBox("Fill", area, 0, 0, 0, 0).RequireRectTransform();
        // With no size of its own the fill is exactly as large as the span between its anchors, so
        // moving AnchorMax is enough to show the value.
        fill.SizeDelta = Vector2.Zero;
        var slider = obj.AddComponent<Slider>();
        slider.FillRect = fill;
        return (slider, fill);
    }
}
