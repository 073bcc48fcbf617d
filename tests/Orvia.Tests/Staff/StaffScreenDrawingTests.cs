/*
 * Opens the staff screen in a playing game and audits what its cards draw against the bounds they
 * declare. The game is built with the storyboard system disabled and lives for one test, since
 * xUnit creates and disposes an instance of the class per test.
 */
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Staff;

/// <summary>The staff screen's grid cards, which a scrolled list may leave out whole, on the shipped home airport's staff.</summary>
public sealed class StaffScreenDrawingTests : IDisposable
{
    private readonly PlayingGame game = new(systems => systems.GetComponent<Vantor.Storyboard.StoryboardSystem>()!.Enabled = false);

    public void Dispose() => game.Dispose();

    [Fact]
    public void Every_card_that_the_scrolled_list_may_leave_out_whole_draws_within_its_bounds()
    {
        StaffDetailsTemplate.Register(game.Game.Host.Runtime.Templates);
        var controller = GameUI.Spawn(UIConstants.screen_staff)!;
        Assert.True(game.Game.Host.RunUntil(() => controller.state == UIEntityState.visible, 120), "the staff screen did not open");
        game.Game.Host.RunFrames(3);

        var (declared, breaches) = DrawingBoundsAudit.Check(controller.entity!.SceneObject, Engine.UI.UISystem.Of(game.Game.Host.Runtime).TextMeasurer);

        var shown = controller.entity!.SceneObject.GetComponentsInChildren<StaffCardView>().Count(c => c.IsActiveAndEnabled);
        // With no cards, the two checks below would pass on nothing: 0 equals 0 and there are no
        // breaches.
        Assert.True(shown > 0, "the staff screen shows no cards");
        // Breaches alone would not reveal an active card that the audit did not count.
        Assert.Equal(shown, declared);
        Assert.True(breaches.Count == 0, string.Join("\n", breaches));
    }
}
