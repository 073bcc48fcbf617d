/*
 * Spawns an overlay whose content panel slides, then despawns it with animation, stepping the host
 * in 0.05 s frames and reading the panel's pivot Y as the progress of the slide.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Vantor.UI;

namespace Vantor.Tests.UI;

public sealed class SlideUpOverlayTests : UIScene
{
    [Fact]
    public void The_overlay_slides_up_when_shown_and_stays_despawning_while_it_slides_down()
    {
        Start(Records(Record("overlay_slide")));
        // Both captured variables stay null until the template factory has built the overlay, so
        // they are read only after the spawn.
        RectTransform? content = null;
        Image? shade = null;
        Host.Runtime.Templates.Register("T/overlay_slide", () =>
        {
            var root = UIObject.Create("Slide");
            root.RequireRectTransform().Stretch();
            // The root is switched off while the view's fields are filled and on again as the last
            // step, so the view becomes active with its content and shade already set.
            root.SetActive(false);
            shade = root.AddComponent<Image>();
            content = UIObject.Create("Content", root).RequireRectTransform();
            content.AnchorMin = new System.Numerics.Vector2(0, 0);
            content.AnchorMax = new System.Numerics.Vector2(1, 0);
            content.SizeDelta = new System.Numerics.Vector2(0, 300);
            var view = root.AddComponent<SlideUpOverlayView>();
            view.slidingContent = content;
            view.backgroundImage = shade;
            view.backgroundColor = new Color(0, 0, 0, 0.5f);
            root.SetActive(true);
            return root;
        });

        var controller = System.Spawn("overlay_slide");
        // Two frames make 0.1 s, which must catch the panel part way; eight more bring the total
        // to 0.5 s, when it must have arrived at pivot 0.
        Host.RunFrames(2, 0.05);
        Assert.InRange(content!.Pivot.Y, 0.01f, 0.99f);
        Host.RunFrames(8, 0.05);
        Assert.Equal(UIEntityState.visible, controller.state);
        Assert.Equal(0f, content.Pivot.Y);
        Assert.Equal(0.5f, shade!.Color.A, 3);

        System.DespawnController(controller, animate: true);
        // After 0.2 s the panel must still be moving, and after 0.5 s in total the entity is gone.
        Host.RunFrames(4, 0.05);
        Assert.Equal(UIEntityState.despawning, controller.state);
        Assert.InRange(content.Pivot.Y, 0.01f, 0.99f);
        Host.RunFrames(6, 0.05);
        Assert.Equal(UIEntityState.destroyed, controller.state);
    }
}
