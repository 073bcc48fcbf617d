/*
 * Tests the immediate-mode GUI by running real frames with made-up pointer, wheel and keyboard
 * input. The Form component redraws its controls in each GUI pass and keeps the results in its own
 * fields, which the tests read. Find looks a control up by its text among those the last frame
 * left behind, and Click aims a press and a release at its centre. A change to the form's fields
 * therefore needs a frame before Find can see it.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Tests.Scenes;
using Engine.UI.Immediate;

namespace Engine.Tests.UI.Immediate;

/// <summary>The immediate-mode GUI through real frames: a client draws a small form, the pointer and keys act on it.</summary>
public sealed class ImmediateGuiTests : EngineFixture
{
    /// <summary>
    /// Holds the state the GUI itself does not keep for it: the text, the scroll offset and the
    /// click counts.
    /// </summary>
    private sealed class Form : Component, IImmediateGuiClient
    {
        public string name = "";
        public bool canSubmit;
        public int submitted, closed;
        public Vector2 scroll;
        public int rows = 3;

        public void OnImmediateGui(ImmediateGui gui)
        {
            gui.scale = 2f;
            gui.BeginArea(new Rect(10, 20, 500, 900));
            if (gui.Button("Close")) closed++;
            gui.Label("<size=20>Title</size>");
            name = gui.TextField(name);
            // The scope is closed before the scroll view begins, so the disabled state covers only
            // Submit.
            using (gui.Disabled(!canSubmit))
            {
                if (gui.Button("Submit")) submitted++;
            }
            // The offset goes in and comes back at both ends of the view; dropping either result
            // could lose a scroll made there.
            scroll = gui.BeginScrollView(scroll, 120);
            for (var i = 0; i < rows; i++) gui.Button("Row " + i);
            scroll = gui.EndScrollView(scroll);
            gui.EndArea();
        }
    }

    private Form Start()
    {
        var form = new SceneObject("Form").AddComponent<Form>();
        Host.RunFrame();
        return form;
    }

    /// <summary>
    /// Sees only controls the GUI kept: rows scrolled out of the view are missing, and a missing
    /// one throws. Text is matched without its tags, so the title is found as "Title".
    /// </summary>
    private ImmediateGui.Control Find(string text) => Runtime.ImmediateGui.controls.First(c => c.Text == text);

    private void Frame(Vector2 at, bool held, KeySet keys = default, string? typed = null, Vector2 scroll = default) =>
        Host.RunFrame(input: new FrameInput(1.0 / 60, at, held, false, scroll) { KeysDown = keys, TypedText = typed });

    /// <summary>
    /// A click takes two frames, held and then released. The position is read once, so both happen
    /// at the same point.
    /// </summary>
    private void Click(string text)
    {
        var at = Find(text).Screen.Center;
        Frame(at, true);
        Frame(at, false);
    }

    [Fact]
    public void A_button_answers_once_for_a_press_and_release_over_it_and_not_for_a_drag_onto_it()
    {
        var form = Start();
        Click("Close");
        Assert.Equal(1, form.closed);

        // The press starts outside the area and is only dragged onto Close, so the release there
        // must not count.
        Frame(new Vector2(5, 5), true);
        Frame(Find("Close").Screen.Center, true);
        Frame(Find("Close").Screen.Center, false);
        Assert.Equal(1, form.closed);
    }

    [Fact]
    public void A_text_field_takes_typing_once_clicked_and_a_disabled_button_does_not_answer()
    {
        var form = Start();
        // Nothing has been clicked yet, so the typed text must go nowhere.
        Frame(Vector2.Zero, false, typed: "lost");
        Assert.Equal("", form.name);

        // The field is found by the text it shows, which is the form's current name.
        Click(form.name);
        // The control character in the middle must be dropped, and the x at the end is there for
        // the backspace in the next frame to remove.
        Frame(Vector2.Zero, false, typed: "night\u0007 shiftx");
        Frame(Vector2.Zero, false, KeySet.Of(Key.Backspace));
        Assert.Equal("night shift", form.name);

        Click("Submit");
        Assert.Equal(0, form.submitted);
        Assert.False(Find("Submit").Enabled);
        form.canSubmit = true;
        // Draws the form again so that Submit is enabled before the click.
        Host.RunFrame();
        Click("Submit");
        Assert.Equal(1, form.submitted);
    }

    [Fact]
    public void A_scroll_view_clips_its_rows_and_the_wheel_brings_hidden_ones_into_reach()
    {
        var form = Start();
        form.rows = 12;
        Host.RunFrame();
        Assert.DoesNotContain(Runtime.ImmediateGui.controls, c => c.Text == "Row 11");

        var inside = Find("Row 0").Screen.Center;
        // The pointer has to be over the view for the wheel to act on it. Twenty notches are
        // enough to bring the last of the 12 rows in and push the first one out.
        for (var i = 0; i < 20; i++) Frame(inside, false, scroll: new Vector2(0, -1));

        Assert.Contains(Runtime.ImmediateGui.controls, c => c.Text == "Row 11");
        Assert.DoesNotContain(Runtime.ImmediateGui.controls, c => c.Text == "Row 0");
    }

    [Fact]
    public void Sizes_follow_the_scale_and_the_size_tag_and_a_failing_client_is_logged_not_thrown()
    {
        Start();
        var title = Find("Title");
        var close = Find("Close");
        Assert.True(close.Screen.Width > 400, "a column 500 units wide at scale 2 on a 540-wide screen fills most of it");
        Assert.True(title.Screen.Height >= 20, "the size tag sets the label's size");

        // Capturing starts before the failing client exists, so its first error is caught.
        using var log = new Engine.Diagnostics.LogCapture();
        new SceneObject("Broken").AddComponent<Broken>();
        Host.RunFrame();
        Assert.True(log.Contains("[SceneWorld] The immediate GUI of Broken", Engine.Diagnostics.LogLevel.Exception));
    }

    private sealed class Broken : Component, IImmediateGuiClient
    {
        public void OnImmediateGui(ImmediateGui gui) => throw new InvalidOperationException("broken");
    }
}
