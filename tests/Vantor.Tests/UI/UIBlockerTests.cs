/*
 * Checks the shade that is placed behind popups: which popup it follows, when it catches taps, and
 * how it fades. Popup records name their blocker by an id, and spawning the first of them brings
 * the shade into being. Later popups with the same id share it, and it hides when the last one
 * leaves. The fade is tracked by elapsedTime, which rises to transitionTime while showing and
 * falls back to 0 while hiding.
 */
using Engine.Diagnostics;
using Engine.Mathematics;

namespace Vantor.Tests.UI;

public class UIBlockerTests : UIScene
{
    /// <summary>
    /// The id consists of a layer path, a slash and the blocker's name; here the layer is Popups
    /// and the name is Shade.
    /// </summary>
    private const string Shaded = "\"blockerID\":\"Popups/Shade\"";

    /// <summary>
    /// All three popups use the same blocker id, though popup_top sits in the layer Popups/Top.
    /// Entries passed in extra are complete records that get no template here.
    /// </summary>
    private void StartWithShadedPopups(params string[] extra)
    {
        Start(Records([Record("popup_a", extra: Shaded), Record("popup_b", extra: Shaded), Record("popup_top", "Popups/Top", Shaded), .. extra]));
        Template("T/popup_a");
        Template("T/popup_b");
        Template("T/popup_top");
    }

    /// <summary>
    /// The tests read this after a spawn, since the shade does not exist before a popup needs it.
    /// </summary>
    private ShadeBlocker Shade => System.FindResource<ShadeBlocker>("Popups/Shade")!;

    [Fact]
    public void Two_popups_share_one_shade_that_follows_the_newest_and_hides_with_the_last()
    {
        StartWithShadedPopups();
        var a = System.Spawn("popup_a");
        var shade = Shade;
        // One index lower than the popup means directly behind it.
        Assert.Equal(a.entity!.SceneObject.SiblingIndex - 1, shade.SceneObject.SiblingIndex);

        var b = System.Spawn("popup_b");
        Assert.Same(shade, System.GetBlocker("Popups/Shade"));
        Assert.Single(LayerAt("Popups").children, c => c is UIBlocker);
        Assert.Equal(b.entity!.SceneObject.SiblingIndex - 1, shade.SceneObject.SiblingIndex);
        // With b on top, the first popup lies behind the shade as well.
        Assert.True(a.entity.SceneObject.SiblingIndex < shade.SceneObject.SiblingIndex);

        // Despawning without animation gives the shade back to a within the call; no frame is
        // needed.
        b.entity.Despawn(false);
        Assert.True(shade.isVisible);
        Assert.Equal(a.entity.SceneObject.SiblingIndex - 1, shade.SceneObject.SiblingIndex);

        a.entity.Despawn(false);
        Assert.False(shade.isVisible);
        Assert.False(shade.canvasGroup!.BlocksRaycasts);
    }

    [Fact]
    public void The_shade_moves_behind_a_popup_of_another_layer_and_back()
    {
        StartWithShadedPopups();
        var a = System.Spawn("popup_a");
        var top = System.Spawn("popup_top");
        var shade = Shade;
        var position = shade.Transform.Position;

        // The shade is moved to the newest popup's parent, even though its id names the layer
        // Popups.
        Assert.Same(top.entity!.SceneObject.Parent, shade.SceneObject.Parent);
        Assert.Equal(top.entity.SceneObject.SiblingIndex - 1, shade.SceneObject.SiblingIndex);
        Assert.Equal(position, shade.Transform.Position);

        top.entity.Despawn(false);
        Assert.Same(a.entity!.SceneObject.Parent, shade.SceneObject.Parent);
        Assert.Equal(a.entity.SceneObject.SiblingIndex - 1, shade.SceneObject.SiblingIndex);
    }

    [Fact]
    public void The_shade_fades_in_to_its_colour_and_stops_catching_taps_as_soon_as_it_fades_out()
    {
        StartWithShadedPopups();
        var a = System.Spawn("popup_a");
        var shade = Shade;
        Assert.True(shade.canvasGroup!.BlocksRaycasts);
        // The group's alpha is 1 from the start; what fades is the colour of the graphic.
        Assert.Equal(1f, shade.canvasGroup.Alpha);

        Host.RunUntil(() => shade.elapsedTime >= shade.transitionTime);
        Assert.Equal(shade.activeColour, shade.graphic!.Color);

        a.entity!.Despawn(false);
        // Taps pass through as soon as hiding begins. The group's alpha has to stay 1 until
        // elapsedTime is back at 0, or the fade-out would not be seen.
        Assert.False(shade.canvasGroup.BlocksRaycasts);
        Assert.Equal(1f, shade.canvasGroup.Alpha);
        Host.RunUntil(() => shade.elapsedTime <= 0f);
        Assert.Equal(shade.inactiveColor, shade.graphic.Color);
        Assert.Equal(0f, shade.canvasGroup.Alpha);
    }

    [Fact]
    public void A_shade_hidden_halfway_fades_back_from_where_it_was_over_the_time_already_faded()
    {
        StartWithShadedPopups();
        var a = System.Spawn("popup_a");
        var shade = Shade;
        shade.transitionTime = 0.4f;
        // Twelve frames of 1/60 s are 0.2 s, half of the 0.4 s transition.
        Host.RunFrames(12, 1.0 / 60);
        var reached = shade.elapsedTime;
        Assert.InRange(reached, 0.19f, 0.21f);

        a.entity!.Despawn(false);
        Host.RunFrame(1.0 / 60);
        // One frame into the fade-out the alpha must be at about half or below; a jump to the full
        // colour first would fail here.
        Assert.True(shade.graphic!.Color.A < shade.activeColour.A * 0.5f + 0.01f);
        // Starts at 1 because one fade-out frame has already run; the limit of 100 ends the loop
        // if the time never gets back to 0.
        var frames = 1;
        while (shade.elapsedTime > 0f && frames < 100)
        {
            Host.RunFrame(1.0 / 60);
            frames++;
        }
        // Fading 0.2 s back takes 12 frames, with one either way for rounding. A full 0.4 s fade
        // would take 24.
        Assert.InRange(frames, 11, 13);
    }

    [Fact]
    public void Unblocking_an_entity_that_is_not_blocked_still_hides_an_empty_blocker()
    {
        StartWithShadedPopups();
        var a = System.Spawn("popup_a");
        var shade = Shade;
        // The popup is still spawned, but the shade no longer blocks for it and hides. The second
        // call finds the entity already gone from the list, which must stay empty.
        shade.UnblockEntity(a.entity!);
        Assert.False(shade.isVisible);

        shade.UnblockEntity(a.entity!);
        Assert.Empty(shade.blockedEntities);
    }

    /// <summary>
    /// The rows pair a blocker id with its expected error: a layer that does not exist, a name
    /// without a template, and an id without a layer part.
    /// </summary>
    public static TheoryData<string, string> BrokenBlockers => new()
    {
        { "Nowhere/Shade", "Could not find layer \"Nowhere\" for blocker \"Nowhere/Shade\"" },
        { "Popups/Glow", "[UISystem] There is no blocker template for the blocker \"Glow\"" },
        { "Shade", "[UISystem] The blocker id \"Shade\" names no layer; it must read layer path, \"/\", blocker name" },
    };

    [Theory]
    [MemberData(nameof(BrokenBlockers))]
    public void A_blocker_that_cannot_be_found_is_logged_and_the_entity_spawns_unblocked(string blockerID, string error)
    {
        Start(Records(Record("popup_a", extra: $"\"blockerID\":\"{blockerID}\"")));
        Template("T/popup_a");

        var controller = System.Spawn("popup_a");

        // A blocker that cannot be found must not hold up the popup itself.
        Assert.Equal(UIEntityState.visible, controller.state);
        Assert.Contains(error, Log.Messages(LogLevel.Error));
        Assert.DoesNotContain(LayerAt("Popups").children, c => c is UIBlocker);
    }

    [Fact]
    public void A_fresh_blocker_template_shows_nothing_until_it_blocks()
    {
        Start(Records());
        // Asking for the blocker by id creates it without any entity to block. Its object is named
        // after the last part of the id, while its id keeps the whole path.
        var blocker = System.GetBlocker("Screens/Shade") as ShadeBlocker;

        Assert.NotNull(blocker);
        Assert.Equal("Shade", blocker.SceneObject.Name);
        Assert.Equal("Screens/Shade", blocker.id);
        Assert.Equal(0f, blocker.canvasGroup!.Alpha);
        // Red, green and blue are set to zero on the actual colour so that only its alpha is
        // compared.
        Assert.Equal(Color.Clear, blocker.graphic!.Color with { R = 0, G = 0, B = 0 });
    }
}
