/*
 * Builds a small screen with a tagged button and a tutorial overlay, and checks what the overlay
 * does with them. The constructor wires the background with its pool of holes, the showcase layer
 * and the view; Show then sets the view up from the default arguments plus a test's own. Setting
 * up finds the tagged object, moves it to the showcase layer and, with a background, lays a hole
 * over it; hiding the view undoes both. Fades and timed closing advance only with the frames a
 * test runs.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor.Storyboard;
using Vantor.Tests.Support;
using Vantor.UI;

namespace Vantor.Tests.Storyboard;

/// <summary>The tutorial overlay over a small screen: the tapped area and the hole cover the tagged object, taps pass on, fades take their share of time.</summary>
public class TutorialViewTests : EngineFixture
{
    private readonly SceneObject screen;
    private readonly SceneObject target;
    private readonly TutorialBackground background;
    private readonly ShowcaseLayer showcase;
    private readonly TutorialView view;
    private int clicks;

    /// <summary>
    /// The tree is built parents first, and the frame at the end lets the new components run once
    /// before a test uses them.
    /// </summary>
    public TutorialViewTests()
    {
        screen = UIObject.Create("Screen");
        screen.RequireRectTransform().SizeDelta = new Vector2(540, 960);
        // The card lies at (20, 300) and the button at (380, 60) within it, so the button's top
        // left corner is at (400, 360) on the screen, with a size of 100 by 70.
        var card = UIObject.CreateFromTopLeft("Card", screen, 20, 300, 500, 150);
        target = UIObject.CreateFromTopLeft("Button", card, 380, 60, 100, 70);
        target.AddComponent<Image>();
        target.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        GameObjectTag.AddTag(target, "buy_button");

        var back = UIObject.Create("Background", screen);
        back.RequireRectTransform().Stretch();
        background = back.AddComponent<TutorialBackground>();
        background.canvasGroup = back.AddComponent<CanvasGroup>();
        background.canvasGroup.Alpha = 0f;
        var holes = UIObject.Create("Holes", back);
        holes.RequireRectTransform().Stretch();
        background.backgroundStencilContainer = holes.RequireRectTransform();
        var pool = UIObject.Create("Pool", back).AddComponent<ObjectPool>();
        // The template for the holes lives under the pool itself and is inactive while pooled, so
        // it does not count among the stencils in use.
        var hole = UIObject.Create("Hole", pool.SceneObject);
        hole.AddComponent<PoolableObject>().deactivateInPool = true;
        pool.template = hole.GetComponent<PoolableObject>();
        background.backgroundStencilPool = pool;
        background.stencilPadding = new Vector2(10, 10);

        var layer = UIObject.Create("Showcase", screen);
        layer.RequireRectTransform().Stretch();
        showcase = layer.AddComponent<ShowcaseLayer>();

        var overlay = UIObject.Create("Overlay", screen);
        overlay.RequireRectTransform().Stretch();
        var area = UIObject.Create("Area", overlay);
        view = overlay.AddComponent<TutorialView>();
        view.background = background;
        view.showcaseLayer = showcase;
        view.interactionArea = area.RequireRectTransform();
        var hand = UIObject.Create("Hand", overlay);
        hand.RequireRectTransform().SizeDelta = new Vector2(60, 90);
        view.interactionIndicator = hand.RequireRectTransform();
        Host.RunFrame();
    }

    /// <summary>
    /// A test's arguments replace defaults of the same key. Both halves of the set-up run at once,
    /// and calling this again sets up the same view anew.
    /// </summary>
    private void Show(params (string Key, string Value)[] arguments)
    {
        var dictionary = StoryboardSettings.CreateDefaultUIArguments().ToSmartDictionary();
        foreach (var (key, value) in arguments) dictionary[key] = value;
        view.StartInitialize(dictionary);
        view.FinishInitialize();
    }

    /// <summary>
    /// Compares to two decimals, since world rectangles come out of float transforms.
    /// </summary>
    private static void Near(Engine.Mathematics.Rect expected, Engine.Mathematics.Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    [Fact]
    public void The_tap_area_and_the_hole_cover_the_tagged_object_which_is_lifted_and_takes_the_passed_tap()
    {
        // Read before Show, which moves the button under another parent; the tap area has to match
        // the place it had on the card.
        var button = target.RequireRectTransform().WorldRect;
        Show(("interactionAreaTag", "buy_button"), ("indicatorParentTag", "buy_button"), ("hasBackground", "true"));
        Assert.True(view.hasInteractionObject && view.hasIndicatorObject);
        Near(button, view.interactionArea!.WorldRect);
        Assert.Same(showcase.SceneObject, target.Parent);
        var hole = Assert.Single(background.stencils).SceneObject.RequireRectTransform().WorldRect;
        // The padding of 10 is added on each side: the corner moves by 10 both ways and 100 by 70
        // becomes 120 by 90.
        Near(new Engine.Mathematics.Rect(button.X - 10, button.Y - 10, button.Width + 20, button.Height + 20), hole);

        view.PassClickToInteractionParent();
        Assert.Equal(1, clicks);

        // Hiding gives the button back to its card and the hole back to the pool.
        view.OnBecomeHidden();
        Assert.Equal("Card", target.Parent?.Name);
        Assert.Empty(background.stencils);
    }

    [Fact]
    public void Without_a_background_the_showcased_object_gets_no_hole()
    {
        Show(("interactionAreaTag", "buy_button"), ("hasBackground", "false"));
        Assert.Same(showcase.SceneObject, target.Parent);
        Assert.Empty(background.stencils);
    }

    /// <summary>
    /// Without a tag the pointer stays hidden silently; a tag that no object carries also hides it
    /// but logs an error.
    /// </summary>
    [Theory]
    [InlineData(null, false, "")]
    [InlineData("missing_tag", false, "[TutorialView] Could not find tagged object \"missing_tag\" at index 0")]
    [InlineData("buy_button", true, "")]
    public void The_pointer_shows_only_at_a_tagged_object_that_exists(string? tag, bool shown, string error)
    {
        Show(tag is null ? [] : [("indicatorParentTag", tag)]);
        Assert.Equal(shown, view.interactionIndicator!.SceneObject.ActiveSelf);
        Assert.True(error.Length == 0 || Log.Contains(error, LogLevel.Error));
    }

    [Fact]
    public void A_fade_started_half_way_takes_only_the_remaining_share_of_its_time()
    {
        background.backgroundFadeTime = 0.3f;
        // Half of the 0.3 seconds is left, 0.15 seconds. At 60 frames a second, 7 frames bring the
        // alpha to about 0.89 and 10 frames complete it, while a fade taking its full time would
        // need 18.
        background.canvasGroup!.Alpha = 0.5f;
        background.FadeInBackground();
        Host.RunFrames(7);
        Assert.InRange(background.alpha, 0.6f, 0.99f);
        Host.RunFrames(3);
        Assert.Equal(1f, background.alpha);
    }

    [Fact]
    public void A_timed_close_hides_its_view_and_a_new_set_up_before_it_cancels_it()
    {
        var hidden = 0;
        var entity = view.SceneObject.AddComponent<CountingView>();
        entity.onHidden = () => hidden++;
        view.entityView = entity;
        Show(("duration", "0.2"));
        Host.RunFrames(6);
        // The second set-up comes before the 0.2 seconds are over and has no duration of its own.
        // Had the first timer survived, the 30 frames that follow would have let it hide the view.
        Show();
        Host.RunFrames(30);
        Assert.Equal(0, hidden);
        Show(("duration", "0.2"));
        Host.RunFrames(30);
        Assert.Equal(1, hidden);
    }

    /// <summary>
    /// Reports each request to hide and does not call the base method, so only the requests are
    /// counted.
    /// </summary>
    private sealed class CountingView : UIEntityView
    {
        public Action? onHidden;

        public override void SetVisibility(bool visible)
        {
            if (!visible) onHidden?.Invoke();
        }
    }
}
