/*
 * Runs the Tweener component inside the fixture's host, where motions advance only when frames are
 * run with a given time step. Moves, fades and scales are started on UI objects or a plain scene
 * object, and the tests then read the properties they drive and the completion callbacks.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Scenes;
using Engine.Tests.Scenes;
using Engine.UI;

namespace Engine.Tests.Animation;

public class TweenerTests : EngineFixture
{
    [Fact]
    public void A_move_reaches_its_target_exactly_and_completes_once()
    {
        var tweener = UIObject.Create("Panel").AddComponent<Tweener>();
        var completions = 0;
        tweener.MoveTo(new Vector2(100f, -50f), 0.5f, EaseType.QuadOut, () => completions++);
        // Two frames reach half the duration, where QuadOut gives 0.75 and X is about 75. Linear
        // motion would be at 50.
        Host.RunFrames(2, 0.125);
        Assert.InRange(tweener.SceneObject.RequireRectTransform().AnchoredPosition.X, 50f, 99f);
        // Six frames make 0.75 seconds, beyond the 0.5 second duration, so a repeated completion
        // would show in the count.
        Host.RunFrames(4, 0.125);
        Assert.Equal(new Vector2(100f, -50f), tweener.SceneObject.RequireRectTransform().AnchoredPosition);
        Assert.Equal(1, completions);
        Assert.False(tweener.IsMoving);
    }

    [Fact]
    public void A_fade_uses_the_canvas_group_else_the_graphic_and_a_scale_keeps_depth()
    {
        var grouped = UIObject.Create("Grouped");
        var group = grouped.AddComponent<CanvasGroup>();
        grouped.AddComponent<Tweener>().FadeTo(0f, 0.25f);
        var image = UIObject.Create("Image").AddComponent<Image>();
        var imageTweener = image.SceneObject.AddComponent<Tweener>();
        imageTweener.FadeTo(0.5f, 0.25f);
        // The fade and the scale run together because they are different kinds of motion. The
        // scale target has no Z, which must stay 1.
        imageTweener.ScaleTo(new Vector2(2f, 3f), 0.25f);
        Host.RunFrames(2, 0.125);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0.5f, image.Color.A);
        Assert.Equal(new Vector3(2f, 3f, 1f), image.Transform.LocalScale);
    }

    [Fact]
    public void Starting_a_motion_of_the_same_kind_replaces_it_without_completing_it()
    {
        // A plain scene object is moved through its LocalPosition instead of an anchored position.
        var tweener = new SceneObject("Plain").AddComponent<Tweener>();
        var done = new List<string>();
        tweener.MoveTo(new Vector2(10f, 0f), 1f, onComplete: () => done.Add("first"));
        Host.RunFrame(0.5);
        tweener.MoveTo(new Vector2(0f, 0f), 0.5f, onComplete: () => done.Add("second"));
        // By now a full second has passed, enough for the first motion to have completed had it
        // not been replaced.
        Host.RunFrames(2, 0.25);
        Assert.Equal(["second"], done);
        Assert.Equal(Vector3.Zero, tweener.Transform.LocalPosition);
    }
}
