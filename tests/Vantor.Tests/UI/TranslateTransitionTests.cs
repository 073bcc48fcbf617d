/*
 * Checks how a TranslateTransition moves a spawned view between two points and when the controller
 * turns visible, and what canvas size it reports. The transition is set as the template's
 * inTransition before the spawn, and the host's frame times then drive it.
 */
using System.Numerics;

namespace Vantor.Tests.UI;

public class TranslateTransitionTests : UIScene
{
    [Fact]
    public void The_entity_slides_in_by_frame_time_and_lands_exactly_when_the_duration_is_reached()
    {
        Start(Records(Record("popup_slide")));
        Template("T/popup_slide", v => v.inTransition = new TranslateTransition
        {
            transform = v.Transform,
            initialPosition = new Vector3(270, -480, 0),
            finalPosition = new Vector3(270, 480, 0),
            duration = 0.5f,
        });

        var controller = System.Spawn("popup_slide");
        var transform = controller.entity!.Transform;
        Assert.Equal(new Vector3(270, -480, 0), transform.Position);

        // The movement is linear: after 0.2 of 0.5 s, Y is -480 + 960 * 0.4 = -96.
        Host.RunFrame(0.2);
        Assert.Equal(-96f, transform.Position.Y, 0.01f);
        // At 0.45 s the entity is still spawning; the last 0.05 s reaches the duration, and the
        // position must then equal the final one without a tolerance.
        Host.RunFrame(0.25);
        Assert.Equal(UIEntityState.spawning, controller.state);
        Host.RunFrame(0.05);

        Assert.Equal(new Vector3(270, 480, 0), transform.Position);
        Assert.Equal(UIEntityState.visible, controller.state);
    }

    [Fact]
    public void A_zero_duration_jumps_to_the_end_in_its_first_step()
    {
        Start(Records(Record("popup_slide")));
        // No duration is set, so it keeps its default of zero, and the end must be reached within
        // Spawn, before any frame runs.
        Template("T/popup_slide", v => v.inTransition = new TranslateTransition
        {
            transform = v.Transform,
            initialPosition = new Vector3(0, 0, 0),
            finalPosition = new Vector3(10, 20, 0),
        });

        var controller = System.Spawn("popup_slide");

        Assert.Equal(new Vector3(10, 20, 0), controller.entity!.Transform.Position);
        Assert.Equal(UIEntityState.visible, controller.state);
    }

    [Fact]
    public void Without_a_canvas_on_the_UI_system_the_canvas_size_is_zero_and_logged()
    {
        Start(Records());
        Assert.Equal(960f, TranslateTransition.GetCanvasHeightInWorldUnits());
        Assert.Equal(540f, TranslateTransition.GetCanvasWidthInWorldUnits());

        // The canvas is removed immediately, so the very next query already finds none and answers
        // zero instead of throwing.
        Engine.Scenes.EngineObject.DestroyImmediate(System.GetComponent<Engine.UI.Canvas>());
        Assert.Equal(0f, TranslateTransition.GetCanvasHeightInWorldUnits());
        Assert.True(Log.Contains("Could not find master canvas"));
    }
}
