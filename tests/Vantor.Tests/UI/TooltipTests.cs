/*
 * Checks tooltips from pointer input, through the show and hide delays, to the placed and
 * localised result. The constructor builds an inactive template, an element to point at and a
 * second box away from it. Each test with a live tooltip then calls Spawner to attach a configured
 * TooltipSpawner to the element, moves or taps the simulated pointer, and runs frames of 0.05 s to
 * pass the delays. The tip text sits in the shared localizer, so Dispose takes it out again.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Vantor.UI;

namespace Vantor.Tests.UI;

public sealed class TooltipTests : UIFixture
{
    private readonly Tooltip template;
    private readonly SceneObject element;
    private readonly SceneObject elsewhere;

    public TooltipTests()
    {
        var templateObject = Box("Tooltip Template", Canvas, 0, 0, 160, 60).With<Image>();
        templateObject.SetActive(false);
        var label = UIObject.Create("Label", templateObject).With<Label>();
        var arrow = Box("Arrow", templateObject, 70, -10, 20, 20).With<Image>();
        template = templateObject.AddComponent<Tooltip>();
        template.tooltipLabel = new AnyTextLabel(label.GetComponent<Label>());
        template.pointerObject = arrow;
        // At 0.05 s a frame, the 0.5 s show delay is 10 frames and the 3 s hide delay is 60. The
        // tests run 12 and 62 frames to get past them with a small margin.
        template.tooltipData = new TooltipData { timerUntilShowTooltip = 0.5f, timerUntilHideTooltip = 3f, pointerRotationDown = 180f };

        // Centred pivot, as the placement tables expect of an element.
        element = ImageBox("Element", Canvas, 200, 300, 100, 40);
        element.RequireRectTransform().Pivot = new Vector2(0.5f, 0.5f);
        // 200 + 100 / 2 and 300 + 40 / 2: the centre of the same box, so changing the pivot leaves
        // the element where it was.
        element.RequireRectTransform().AnchoredPosition = new Vector2(250, 320);
        elsewhere = ImageBox("Elsewhere", Canvas, 0, 800, 100, 100);
        // Mixes both kinds of replacement: a text token in braces and a number tag with a key.
        LocalizationSystem.localizer.localizationLookup["tip_cash"] = "{name} earns <number key=cash> an hour";
        Host.RunFrame();
    }

    public override void Dispose()
    {
        LocalizationSystem.localizer.localizationLookup.Remove("tip_cash");
        base.Dispose();
    }

    /// <summary>
    /// With "name" replaced by "The café" and "cash" by 120, the tip reads "The café earns 120 an
    /// hour". Only the handle and the anchor position differ between tests.
    /// </summary>
    private TooltipSpawner Spawner(TooltipHandleType handle, PivotPosition position = PivotPosition.middleTop) =>
        AddConfigured<TooltipSpawner>(element, s =>
        {
            s.tooltip = template;
            s.tooltipHandle = handle;
            s.anchorPosition = position;
            s.pointerEnabled = true;
            s.localizationTooltipLabelKey = "tip_cash";
            s.numberLocalizationKeys = [new KeyNumberReplacer("cash", 120)];
            s.textReplacerLocalizationKeys = [new KeyTextReplacer("name", "The café")];
        });

    /// <summary>
    /// The pattern is false for a null object too, so a false result covers a tooltip not created,
    /// destroyed or merely inactive.
    /// </summary>
    private static bool Shown(TooltipSpawner s) => s.tooltipObj is { IsAlive: true, ActiveSelf: true };

    [Fact]
    public void A_left_top_tooltip_sits_above_left_of_the_element_with_its_bottom_right_corner_as_pivot()
    {
        // The offset is counted from the element's centre: x is -(100 / 2 + 10) = -60 and y is 40
        // / 2 + 5 = 25. With its bottom right corner as pivot, the tooltip grows up and to the
        // left from there.
        Assert.Equal(new Vector2(-60, 25), TooltipTools.GetOffsetForTooltip(PivotPosition.leftTop, new Vector2(100, 40), new Vector2(10, 5)));
        Assert.Equal(new Vector2(1f, 0f), TooltipTools.GetPointerPivot(PivotPosition.leftTop));
    }

    [Fact]
    public void A_hover_left_before_the_show_delay_destroys_the_tooltip_unseen()
    {
        var spawner = Spawner(TooltipHandleType.Hover);
        Host.PointerMove(CentreOf(element));
        // The tooltip object exists as soon as the hover starts but stays inactive until the delay
        // has passed.
        Assert.NotNull(spawner.tooltipObj);
        Assert.False(Shown(spawner));
        // Five frames are 0.25 s, half the show delay.
        Host.RunFrames(5, 0.05);
        // The reference is kept so that the object can still be checked after the spawner has
        // dealt with it.
        var created = spawner.tooltipObj!;
        Host.PointerMove(CentreOf(elsewhere));
        // A further second runs well beyond the moment the tooltip would have opened.
        Host.RunFrames(20, 0.05);
        Assert.False(created.IsAlive);
        Assert.False(spawner.isActive);
    }

    [Fact]
    public void A_hovered_tooltip_opens_above_its_element_after_the_delay_with_its_localised_text_and_arrow()
    {
        var spawner = Spawner(TooltipHandleType.Hover);
        Host.PointerMove(CentreOf(element));
        Host.RunFrames(12, 0.05);
        Assert.True(Shown(spawner));
        var rect = spawner.tooltipObj!.RequireRectTransform();
        var elementRect = element.RequireRectTransform().WorldRect;
        // The tooltip's lower edge meets the element's upper edge and their centres line up,
        // compared to one decimal place.
        Assert.Equal(elementRect.YMax, rect.WorldRect.Y, 1);
        Assert.Equal(elementRect.Center.X, rect.WorldRect.Center.X, 1);
        Assert.Equal("The café earns 120 an hour", spawner.tipScript!.tooltipLabel!.text);
        var arrow = spawner.tipScript.pointerObject!;
        Assert.True(arrow.ActiveSelf);
        // The arrow was created after the label, so index 0 shows that it was moved to the front
        // of its siblings. Its 180 degrees come from pointerRotationDown.
        Assert.Equal(0, arrow.SiblingIndex);
        Assert.Equal(180f, arrow.Transform.LocalRotation);
    }

    [Fact]
    public void A_click_tooltip_stays_through_the_release_and_closes_on_a_tap_elsewhere()
    {
        var spawner = Spawner(TooltipHandleType.Click);
        // A tap is a press and a release on the element; the release must not count as the tap
        // that closes the tooltip.
        Host.Tap(CentreOf(element));
        Host.RunFrames(12, 0.05);
        Assert.True(Shown(spawner));
        Host.Tap(CentreOf(elsewhere));
        // The spawner turns inactive at once, while the object is checked for removal only after
        // one more frame.
        Assert.False(spawner.isActive);
        Host.RunFrame();
        Assert.Null(spawner.tooltipObj);
    }

    [Fact]
    public void A_click_tooltip_closes_by_itself_after_the_hide_delay()
    {
        var spawner = Spawner(TooltipHandleType.Click);
        Host.Tap(CentreOf(element));
        Host.RunFrames(12, 0.05);
        Assert.True(Shown(spawner));
        Host.RunFrames(62, 0.05);
        Assert.False(spawner.isActive);
    }

    [Theory]
    [InlineData(TooltipHandleType.Hover)]
    [InlineData(TooltipHandleType.Hold)]
    public void A_predicate_that_answers_no_keeps_the_tooltip_closed(TooltipHandleType handle)
    {
        var spawner = Spawner(handle);
        // The first handler agrees and the second refuses; the one refusal must be enough.
        spawner.onShouldShowTooltip += _ => true;
        spawner.onShouldShowTooltip += _ => false;
        // Moving onto the element serves the Hover row and pressing serves the Hold row, so one
        // sequence can trigger both handles.
        Host.PointerMove(CentreOf(element));
        Host.PointerDown(CentreOf(element));
        Host.RunFrames(12, 0.05);
        Assert.Null(spawner.tooltipObj);
    }

    [Fact]
    public void A_tooltip_that_would_poke_out_of_the_screen_is_moved_back_inside()
    {
        // The element now ends at 530 on the right and 920 at the top. A tooltip of 160 by 60
        // placed to its upper right would cross both the 540 and the 960 edge, so it has to be
        // shifted on both axes.
        element.RequireRectTransform().AnchoredPosition = new Vector2(480, 900);
        var spawner = Spawner(TooltipHandleType.Custom, PivotPosition.rightTop);
        // The Custom handle is opened by this direct call, without pointer input, and the tooltip
        // can be measured without running a frame.
        spawner.StartShowRoutine();
        var rect = spawner.tooltipObj!.RequireRectTransform().WorldRect;
        Assert.Equal(540f, rect.XMax, 1);
        Assert.Equal(960f, rect.YMax, 1);
    }
}
