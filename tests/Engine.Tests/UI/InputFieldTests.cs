/*
 * Drives a one-line text field through simulated taps, typing and key presses on a headless host.
 * The constructor builds the field with a child label and collects what its two events report in
 * `changes` and `ended`; each test then acts through `Host` and compares those lists, the field's
 * text and the selection state. Typing counts only after a tap on the field, so the tap has to
 * come first.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;

namespace Engine.Tests.UI;

/// <summary>The one-line text field: selected by a press, typed into, and keeping its keys from shortcuts.</summary>
public sealed class InputFieldTests : InputFixture
{
    /// <summary>
    /// The field covers x 100 to 300 and y 100 to 150, so the first point falls inside it and the
    /// second outside.
    /// </summary>
    private static readonly Vector2 OnField = new(150, 125), Elsewhere = new(400, 400);
    private readonly InputField field;
    private readonly Label label;
    private readonly List<string> changes = [], ended = [];

    public InputFieldTests()
    {
        var canvas = MakeCanvas("Canvas");
        var obj = ImageBox("Field", canvas, 100, 100, 200, 50);
        field = obj.AddComponent<InputField>();
        var text = UIObject.Create("Text", obj);
        label = text.AddComponent<Label>();
        field.TextComponent = label;
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ended.Add);
        Host.RunFrame();
    }

    [Fact]
    public void Typed_text_goes_in_only_while_the_field_is_selected()
    {
        Host.Type("ignored");
        Host.Tap(OnField);
        Host.Type("Gold");
        Host.Type("en");
        Host.PressKeys(Key.Backspace);

        // One `Type` call reports one change however many characters it carries, and the backspace
        // reports its own.
        Assert.Equal("Golde", field.Text);
        Assert.Equal(["Gold", "Golden", "Golde"], changes);
        // During the edit just the start of the label is compared; the exact match is checked
        // after Enter, in the next test.
        Assert.StartsWith("Golde", label.Text);
        Assert.True(field.isEditing);
    }

    [Fact]
    public void While_the_field_is_selected_keys_are_its_own_and_enter_or_a_press_elsewhere_ends_the_edit()
    {
        Assert.False(Input.SelectedTakesText);
        Host.Tap(OnField);
        Host.RunFrame();
        Assert.True(EventSystem.Current!.SelectedTakesText);

        Host.Type("1");
        Host.PressKeys(Key.Enter);
        Assert.False(field.isEditing);
        Assert.Equal(["1"], ended);
        Assert.Equal("1", label.Text);

        // Selecting again keeps the earlier "1", so typing "2" ends the edit with "12".
        Host.Tap(OnField);
        Host.Type("2");
        Host.Tap(Elsewhere);
        Assert.Equal(["1", "12"], ended);
        Assert.False(EventSystem.Current!.SelectedTakesText);
    }

    /// <summary>
    /// A limit of 0 means no limit, so the six letters all stay; the tab and line break are dropped
    /// from the text, not replaced.
    /// </summary>
    [Theory]
    [InlineData(3, "abcdef", "abc")]
    [InlineData(0, "abcdef", "abcdef")]
    [InlineData(0, "a\tb\nc", "abc")]
    public void The_limit_and_control_characters_are_kept_out(int limit, string typed, string expected)
    {
        field.CharacterLimit = limit;
        Host.Tap(OnField);
        Host.Type(typed);

        Assert.Equal(expected, field.Text);
    }
}
