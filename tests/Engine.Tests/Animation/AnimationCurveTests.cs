/*
 * Checks AnimationCurve's evaluation against values worked out by hand, its ordering of keys, and
 * its agreement with the SmoothStep easing. Cases refers to curves by name and Curve builds the
 * named one afresh, so a new row needs a name that Curve knows; any other throws.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimationCurveTests
{
    /// <summary>
    /// The ease rows follow 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625. The falling half
    /// of "hill" mirrors it, so 1.25 gives 1 - 0.15625 = 0.84375. An empty curve yields 0, and a
    /// single key gives its value at any time.
    /// </summary>
    public static TheoryData<string, float, float> Cases => new()
    {
        // At the keys.
        { "linear", 0f, 0f },
        { "linear", 2f, 10f },
        // Between keys and clamped outside them.
        { "linear", 0.5f, 2.5f },
        { "linear", -1f, 0f },
        { "linear", 3f, 10f },
        { "easeInOut", 0.25f, 0.15625f },
        { "easeInOut", 0.5f, 0.5f },
        { "easeInOut", 0.75f, 0.84375f },
        // Out tangent 0 at the start and in tangent 3 at the end is exactly t³.
        { "cubicIn", 0.5f, 0.125f },
        { "cubicIn", 0.8f, 0.512f },
        { "constant", 0.3f, 4f },
        { "constant", 7f, 4f },
        // Three keys: the second segment rises from 1 to 0 with flat ends.
        { "hill", 0.5f, 0.5f },
        { "hill", 1f, 1f },
        { "hill", 1.5f, 0.5f },
        { "hill", 1.25f, 0.84375f },
        { "stepped", 0.99f, 2f },
        { "stepped", 1f, 5f },
        { "empty", 0.5f, 0f },
        { "single", -3f, 7f },
        { "single", 3f, 7f },
    };

    /// <summary>
    /// "hill" lists its keys out of order, which the ordering test depends on. The infinite out
    /// tangent in "stepped" makes the first key hold 2 until the next key's time, where the value
    /// jumps to 5.
    /// </summary>
    private static AnimationCurve Curve(string name) => name switch
    {
        "linear" => AnimationCurve.Linear(0f, 0f, 2f, 10f),
        "easeInOut" => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
        "cubicIn" => new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f, InTangent: 3f)),
        "constant" => AnimationCurve.Constant(0f, 1f, 4f),
        "hill" => new AnimationCurve(new Keyframe(2f, 0f), new Keyframe(0f, 0f), new Keyframe(1f, 1f)),
        "stepped" => new AnimationCurve(new Keyframe(0f, 2f, OutTangent: float.PositiveInfinity), new Keyframe(1f, 5f)),
        "empty" => new AnimationCurve(),
        "single" => new AnimationCurve(new Keyframe(1f, 7f)),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluates_hermite_segments_clamped_outside_the_keys(string curve, float time, float expected)
    {
        Assert.Equal(expected, Curve(curve).Evaluate(time), 4);
    }

    [Fact]
    public void Keys_are_kept_in_time_order()
    {
        var curve = Curve("hill");
        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(k => k.Time));
    }

    [Fact]
    public void Ease_in_out_matches_the_smooth_step_ease()
    {
        var curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        // Adding 0.05 repeatedly gathers float error, so t only comes close to round values; both
        // sides get the same t and are compared to four decimals.
        for (var t = 0f; t <= 1f; t += 0.05f)
        {
            Assert.Equal(Easing.Evaluate(EaseType.SmoothStep, t), curve.Evaluate(t), 4);
        }
    }
}
