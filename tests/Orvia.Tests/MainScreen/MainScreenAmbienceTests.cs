/*
 * Places pieces, clouds, a luggage and a sky in a bare engine scope and checks how they move as
 * frames run. The drift tests step the engine through OneFixedStep, which returns the fixed time
 * that really passed, and derive the expected positions from it. The reflection and god ray tests
 * run ordinary frames and then read the resulting transform, colour or event count.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;
using Orvia.Tests.Support;

namespace Orvia.Tests.MainScreen;

/// <summary>
/// The main screen's ambience: the skyline's pieces and the clouds drift by the fixed step and wrap back to
/// their start, a luggage's reflection mirrors it about its parent's anchor, and the god rays' flash is relayed.
/// </summary>
public sealed class MainScreenAmbienceTests : IDisposable
{
    private readonly EngineScope engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The height is a constant 100 and y starts at 0, so a test that cares about either sets it
    /// afterwards.
    /// </summary>
    private static RectTransform Piece(SceneObject parent, string name, float x, float width)
    {
        var rect = UIObject.Create(name, parent).RequireRectTransform();
        rect.SizeDelta = new Vector2(width, 100f);
        rect.AnchoredPosition = new Vector2(x, 0f);
        return rect;
    }

    /// <summary>Runs one frame of one fixed step; the distance a speed of 1 moves in it.</summary>
    private float OneFixedStep()
    {
        // The elapsed time is measured and not assumed, so a frame in which no fixed step ran
        // returns 0 and trips the guards in the callers.
        var before = Engine.Time.FixedTime;
        engine.Host.RunFrame(Engine.Time.FixedDeltaTime);
        return (float)(Engine.Time.FixedTime - before);
    }

    /// <summary>
    /// C starts 10 short of the bound of 600. If a step moved 20, A would go to -492, B to 20, and
    /// C to 610, which is past the bound and becomes 610 - 1536 = -926. The width 1536 is three
    /// pieces of 512, and since it is subtracted, the overshoot of 10 survives and the spacing
    /// holds.
    /// </summary>
    [Fact]
    public void A_skyline_piece_that_passes_its_bound_jumps_the_width_of_the_whole_series_to_the_left()
    {
        var band = UIObject.Create("Band");
        band.RequireRectTransform().SizeDelta = new Vector2(1536f, 100f);
        var pieces = new[] { Piece(band, "A", -512f, 512f), Piece(band, "B", 0f, 512f), Piece(band, "C", 590f, 512f) };
        var series = band.AddComponent<LoopingBackgroundSeries>();
        series.elements = pieces;
        series.speed = 1000f;
        series.maxX = 600f;

        var moved = OneFixedStep() * series.speed;

        // C has to cover more than 10 to cross its bound; with less movement the wrap below would
        // not be exercised.
        Assert.True(moved > 10f, "no fixed step ran");
        Assert.Equal(-512f + moved, pieces[0].AnchoredPosition.X, 2);
        Assert.Equal(moved, pieces[1].AnchoredPosition.X, 2);
        Assert.Equal(590f + moved - 1536f, pieces[2].AnchoredPosition.X, 2);
    }

    /// <summary>
    /// The starting 95 lies 5 below the bound of 100. Past it the moving axis is set to exactly
    /// -50, so unlike the skyline the overshoot is dropped, and the other axis keeps its value.
    /// </summary>
    public static TheoryData<bool, bool, bool, Vector2, Vector2> Clouds => new()
    {
        // isY, useLocalPosition, useAnchoredPosition, start (anchored), expected after one step past the bound.
        { true, false, true, new Vector2(40f, 95f), new Vector2(40f, -50f) },
        { true, true, false, new Vector2(40f, 95f), new Vector2(40f, -50f) },
        { false, true, false, new Vector2(95f, 30f), new Vector2(-50f, 30f) },
        // Anchored testing is for vertical motion only: a horizontal cloud tests its local position.
        { false, true, true, new Vector2(95f, 30f), new Vector2(-50f, 30f) },
    };

    [Theory]
    [MemberData(nameof(Clouds))]
    public void A_cloud_that_passes_its_bound_restarts_at_its_restart_value(bool isY, bool local, bool anchored, Vector2 start, Vector2 expected)
    {
        var sky = UIObject.Create("Sky");
        sky.RequireRectTransform().SizeDelta = new Vector2(400f, 400f);
        var rect = Piece(sky, "Cloud", 0f, 40f);
        rect.AnchoredPosition = start;
        var cloud = rect.SceneObject.AddComponent<LoopingCloud>();
        cloud.speed = 500f;
        cloud.isY = isY;
        cloud.useLocalPosition = local;
        cloud.useAnchoredPosition = anchored;
        // Despite their names, xMax and xMin bound whichever axis isY selects, so a vertical cloud
        // compares its y with them.
        cloud.xMax = 100f;
        cloud.xMin = -50f;

        OneFixedStep();

        Assert.Equal(expected.X, rect.AnchoredPosition.X, 2);
        Assert.Equal(expected.Y, rect.AnchoredPosition.Y, 2);
    }

    /// <summary>
    /// The bound of 1000 is far beyond one step, and the cloud starts at 0, so its x afterwards
    /// equals the distance moved.
    /// </summary>
    [Fact]
    public void A_cloud_short_of_its_bound_drifts_by_its_speed_times_the_fixed_step()
    {
        var sky = UIObject.Create("Sky");
        var rect = Piece(sky, "Cloud", 0f, 40f);
        var cloud = rect.SceneObject.AddComponent<LoopingCloud>();
        cloud.speed = 50f;
        cloud.useLocalPosition = true;
        cloud.xMax = 1000f;

        var moved = OneFixedStep() * cloud.speed;

        Assert.True(moved > 0f, "no fixed step ran");
        Assert.Equal(moved, rect.AnchoredPosition.X, 3);
    }

    /// <summary>
    /// The reflection starts at another place and size than its luggage, so matching values
    /// afterwards must have been taken over. Position y, rotation and scale y change sign (30 to
    /// -30, 9 to -9, 0.8 to -0.8), while x, size and scale x are kept.
    /// </summary>
    [Fact]
    public void A_reflection_mirrors_its_luggage_about_the_parents_anchor_and_turns_the_other_way()
    {
        var floor = UIObject.Create("Floor");
        var luggage = Piece(floor, "Luggage", 12f, 80f);
        luggage.AnchoredPosition = new Vector2(12f, 30f);
        luggage.SizeDelta = new Vector2(80f, 60f);
        luggage.LocalRotation = 9f;
        luggage.LocalScale = new Vector3(1.2f, 0.8f, 1f);
        var reflection = Piece(floor, "Reflection", 0f, 10f);
        reflection.SceneObject.AddComponent<LuggageReflection>().sourceLuggage = luggage;

        engine.Host.RunFrame();

        Assert.Equal(new Vector2(12f, -30f), reflection.AnchoredPosition);
        Assert.Equal(new Vector2(80f, 60f), reflection.SizeDelta);
        Assert.Equal(-9f, reflection.Rotation, 3);
        Assert.Equal(1.2f, reflection.LocalScale.X, 3);
        Assert.Equal(-0.8f, reflection.LocalScale.Y, 3);
    }

    [Fact]
    public void The_skys_god_rays_set_the_glint_off_when_they_flash_and_not_before()
    {
        var sky = UIObject.Create("Sky");
        sky.RequireRectTransform().SizeDelta = ScreenLayout.ReferenceResolution;
        MainScreenAmbienceArt.Build(sky);
        var glint = sky.FindChild("Ambience/Sun/Glint")?.GetComponent<Image>() ?? throw new Xunit.Sdk.XunitException("the sky has no glint");
        var flashes = 0;
        Assert.Single(sky.GetComponentsInChildren<GodrayFlashObserver>(true)).onGodRayFlashed.AddListener(() => flashes++);

        // The flash is expected at half the cycle, counted at 60 frames a second. This stops 10
        // frames ahead of it and the next 20 frames end 10 past it; with a cycle of 4 seconds that
        // would be frames 110 and 130.
        engine.Host.RunFrames((int)(MainScreenAmbienceArt.GodRayCycle * 0.5f * 60f) - 10);
        // Both values are copied now because the next frames change them; the assertion on them
        // comes after the flash.
        var before = (flashes, glint.Color.A);
        engine.Host.RunFrames(20);

        Assert.Equal((0, 0f), before);
        Assert.Equal(1, flashes);
        Assert.True(glint.Color.A > 0.2f, "the flash did not light the glint");
    }
}
