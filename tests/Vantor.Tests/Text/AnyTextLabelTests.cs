/*
 * Checks that AnyTextLabel reads and writes text and font size on differing components through a
 * bridge chosen by component type. PlainText gets its bridge here, the toolkit's Label is bridged
 * already, and FancyText has none, which gives the failure cases. Make puts a component on a new
 * object, a test wraps it in an AnyTextLabel, and the result is read back through the wrapper or
 * straight from the component. The host is created before each test and disposed after it.
 */
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;

namespace Vantor.Tests.Text;

public class AnyTextLabelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no two tests share a host.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    public sealed class PlainText : Graphic
    {
        public string? value;
        public int size = 12;

        protected override void Populate(UIDrawList list, in GraphicDrawContext context)
        {
        }
    }

    public sealed class FancyText : Graphic
    {
        protected override void Populate(UIDrawList list, in GraphicDrawContext context)
        {
        }
    }

    /// <summary>
    /// No test hands this bridge to a label; AnyTextLabel has to come upon it by itself and pick it
    /// through CanBridgeType.
    /// </summary>
    [ImportableType(ImportableTypeMethod.instantiate)]
    public sealed class PlainTextBridge : IAnyTextLabelBridge
    {
        /// <summary>
        /// Accepts subclasses of PlainText too, which the casts below can take.
        /// </summary>
        public bool CanBridgeType(Type labelType) => typeof(PlainText).IsAssignableFrom(labelType);
        public string? GetText(Graphic graphic) => ((PlainText)graphic).value;
        public void SetText(Graphic graphic, string? text) => ((PlainText)graphic).value = text;
        public float GetFontSize(Graphic graphic) => ((PlainText)graphic).size;
        /// <summary>
        /// The cast cuts the fraction instead of rounding, so 20.9 is stored as 20 and reads back
        /// as 20.
        /// </summary>
        public void SetFontSize(Graphic graphic, float fontSize) => ((PlainText)graphic).size = (int)fontSize;
    }

    private static T Make<T>() where T : Component => UIObject.Create("label").AddComponent<T>();

    [Fact]
    public void A_label_reads_and_writes_through_the_bridge_of_its_component()
    {
        var label = new AnyTextLabel(Make<PlainText>()) { text = "Hello" };
        label.fontSize = 20.9f;
        Assert.Equal("Hello", label.text);
        Assert.Equal(20, label.fontSize);
        Assert.True(label);
    }

    // A bridge that knows only strings gets the characters' string; a label takes the characters themselves.
    [Fact]
    public void Characters_reach_any_component_through_its_bridge()
    {
        var plain = new AnyTextLabel(Make<PlainText>());
        plain.SetText("12 s".AsSpan());
        Assert.Equal("12 s", plain.text);

        var label = Make<Label>();
        new AnyTextLabel(label).SetText("3.5 K".AsSpan());
        Assert.Equal("3.5 K", label.Text);
    }

    [Fact]
    public void A_destroyed_component_reads_null_ignores_the_if_not_null_setters_and_refuses_a_plain_set()
    {
        var component = Make<PlainText>();
        var label = new AnyTextLabel(component);
        // Destroys the owning object while the test keeps its reference to the component, so
        // component.value can still be read below to show that nothing was written.
        EngineObject.DestroyImmediate(component.SceneObject);

        Assert.False(label);
        Assert.Null(label.text);
        label.SetTextIfNotNull("ignored");
        label.LocalizeIfNotNull("any_key");
        Assert.Null(component.value);
        Assert.Throws<InvalidOperationException>(() => label.text = "boom");
    }

    [Fact]
    public void A_component_no_bridge_supports_raises_an_error_naming_its_type()
    {
        // Construction stands outside Assert.Throws: a missing bridge raises its error when the
        // text is used, not when the label is made.
        var label = new AnyTextLabel(Make<FancyText>());
        var error = Assert.Throws<InvalidOperationException>(() => label.text = "x");
        Assert.Equal("Unable to IAnyTextLabel bridge for type FancyText", error.Message);
    }

    [Fact]
    public void LocalizeIfNotNull_writes_the_process_localizer_text()
    {
        var label = new AnyTextLabel(Make<PlainText>());
        label.LocalizeIfNotNull("no_such_key_anywhere", new TextReplacer());
        // A key without a text comes back between asterisks, which shows that the localizer ran.
        Assert.Equal("*no_such_key_anywhere*", label.text);
    }

    [Fact]
    public void TryGetAnyTextLabel_finds_the_supported_component_of_an_object()
    {
        var text = Make<PlainText>();
        Assert.Same(text, AnyTextLabel.TryGetAnyTextLabel(text.SceneObject)!.component);
        // An unsupported component and an object without a text component both give null, not an
        // error.
        Assert.Null(AnyTextLabel.TryGetAnyTextLabel(Make<FancyText>().SceneObject));
        Assert.Null(AnyTextLabel.TryGetAnyTextLabel(new SceneObject("empty")));
    }

    [Fact]
    public void Replacing_the_component_forgets_the_cached_bridge_and_dispose_drops_it()
    {
        // Setting the text first makes the label resolve the PlainText bridge. Were that bridge
        // kept after the swap, its cast would raise InvalidCastException, which Assert.Throws does
        // not accept in place of InvalidOperationException.
        var label = new AnyTextLabel(Make<PlainText>()) { text = "a" };
        label.component = Make<FancyText>();
        Assert.Throws<InvalidOperationException>(() => label.text);
        label.Dispose();
        Assert.Null(label.component);
        Assert.False(label);
    }

    [Fact]
    public void The_toolkit_label_is_bridged_with_whole_font_sizes()
    {
        var label = AnyTextLabel.TryGetAnyTextLabel(Make<Label>().SceneObject)!;
        label.text = "Cash";
        label.fontSize = 17.8f;
        // Read from the Label itself, so the check does not rest on the bridge's own getters.
        var graphic = (Label)label.component!;
        Assert.Equal(("Cash", 17f), (graphic.Text, graphic.FontSize));
        Assert.Equal(17f, label.fontSize);
    }
}
