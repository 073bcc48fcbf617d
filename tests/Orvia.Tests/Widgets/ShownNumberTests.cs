using System.Globalization;
using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;
using Orvia.Tests.Support;

namespace Orvia.Tests.Widgets;

/// <summary>A figure set every frame changes its label only when the digits it shows change, and makes no string for it.</summary>
public sealed class ShownNumberTests : IDisposable
{
    private readonly EngineScope engine = new();

    public void Dispose() => engine.Dispose();

    public static TheoryData<double, double, string, bool> Steps => new()
    {
        // first value, next value, format, whether the shown text changes
        { 12.341, 12.344, "0.##", false },
        { 12.341, 12.346, "0.##", true },
        { 0.004, 0.0049, "0.##", false },   // both read "0"
        { 0.004, 0.005, "0.##", true },     // "0" to "0.01"
        { 99.999, 100.0, "0.##", false },   // "100" either way
        { 1234.4, 1234.6, "N0", true },
        { double.NaN, double.NaN, "0.##", false },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void The_text_is_replaced_only_when_the_shown_digits_change(double first, double next, string format, bool changes)
    {
        var label = new SceneObject("Figure").AddComponent<Label>();
        OwnedFacilityView.SetNumber(label, first, format, CultureInfo.InvariantCulture);
        var shown = label.Text;
        Assert.Equal(first.ToString(format, CultureInfo.InvariantCulture), shown);

        OwnedFacilityView.SetNumber(label, next, format, CultureInfo.InvariantCulture);

        Assert.Equal(next.ToString(format, CultureInfo.InvariantCulture), label.Text);
        Assert.Equal(!changes, ReferenceEquals(shown, label.Text));
    }

    [Fact]
    public void A_number_wider_than_the_stack_buffer_is_still_shown_whole()
    {
        var label = new SceneObject("Figure").AddComponent<Label>();
        OwnedFacilityView.SetNumber(label, 1e300, "N0", CultureInfo.InvariantCulture);
        Assert.Equal(1e300.ToString("N0", CultureInfo.InvariantCulture), label.Text);
    }

    // A facility's figure rising every frame: after its first values, new digits are copied into the
    // label and make nothing until someone asks for the string.
    [Fact]
    public void Changing_digits_allocate_nothing_after_the_first_values()
    {
        var label = new SceneObject("Figure").AddComponent<Label>();
        for (var i = 0; i < 3; i++) OwnedFacilityView.SetNumber(label, 1000.25 + i, "N2", CultureInfo.InvariantCulture);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 3; i < 50; i++) OwnedFacilityView.SetNumber(label, 1000.25 + i * 3, "N2", CultureInfo.InvariantCulture);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal("1,147.25", label.Text);
    }
}
