/*
 * Drives the event system with scripted pointer steps and compares the trace lines left by probe
 * components. The constructor replaces the raycaster with fixed rectangles and builds a small
 * object tree; the parent links decide where an event goes when the hit object has no handler for
 * it. Play turns a step string into host calls, and the tests filter the trace down to the kinds
 * of event they care about. Selection, per-frame input and the order of events within a frame are
 * checked by direct calls instead.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Tests.Scenes;
using Engine.UI.Events;

namespace Engine.Tests.UI;

/// <summary>
/// Routing and press semantics over a stand-in raycaster of plain rectangles, so these cases pin the
/// event system alone. Drag threshold 10.
/// </summary>
public sealed class EventRoutingTests : EngineFixture
{
    private readonly RectRaycaster raycaster = new();
    /// <summary>
    /// Filled by Make and keyed by object name, so names must be unique: a repeated one would
    /// replace the earlier entry.
    /// </summary>
    private readonly Dictionary<string, SceneObject> objects = [];

    /// <summary>
    /// The "button" point (50, 30) also lies inside Label, which spans 20 to 70 by 20 to 40, so
    /// those steps reach Button through its child. Moving by 40 to (90, 30) leaves Label but stays
    /// on Button. The "nothing" point lies in no registered rectangle.
    /// </summary>
    private static readonly Dictionary<string, Vector2> Points = new()
    {
        ["button"] = new(50, 30),
        ["label"] = new(30, 25),
        ["other"] = new(250, 30),
        ["panel"] = new(300, 300),
        ["grip"] = new(125, 225),
        ["item"] = new(50, 530),
        ["scroll"] = new(300, 700),
        ["nothing"] = new(450, 450),
    };

    /// <summary>
    /// Parents are made before their children, both because the children look them up and because a
    /// later rectangle is on top. Tile takes only clicks and Grip only downs, which splits one
    /// press between two objects; Item has no drag handler, so its drags go up to Scroll.
    /// </summary>
    public EventRoutingTests()
    {
        Runtime.EventSystem.Raycaster = raycaster;
        var panel = Make("Panel", null, new Rect(0, 0, 400, 400)).With<PressProbe>().With<HoverProbe>();
        Make("Button", panel, new Rect(10, 10, 100, 50)).With<PressProbe>().With<HoverProbe>().With<SelectProbe>();
        Make("Label", objects["Button"], new Rect(20, 20, 50, 20));
        Make("Other", panel, new Rect(200, 10, 100, 50)).With<PressProbe>().With<HoverProbe>().With<SelectProbe>();
        Make("Tile", panel, new Rect(100, 200, 100, 100)).With<ClickProbe>();
        Make("Grip", objects["Tile"], new Rect(110, 210, 30, 30)).With<DownProbe>();
        var scroll = Make("Scroll", null, new Rect(0, 500, 400, 300)).With<DragProbe>();
        Make("Item", scroll, new Rect(10, 510, 100, 50)).With<PressProbe>();
    }

    /// <summary>
    /// The area is absolute, not relative to the parent. The parent only sets the path an event
    /// takes upwards.
    /// </summary>
    private SceneObject Make(string name, SceneObject? parent, Rect area)
    {
        var obj = new SceneObject(name, parent);
        raycaster.Add(obj, area);
        objects[name] = obj;
        return obj;
    }

    /// <summary>Runs steps "down:point", "move:point[+dx]", "up[:point]"; one frame each.</summary>
    private void Play(string steps)
    {
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = step.Split(':');
            // Stays null for a step without a point. That is allowed only for "up", which then
            // releases where the pointer last was; "down" and "move" would throw on the missing
            // value.
            Vector2? at = parts.Length > 1 ? Point(parts[1]) : null;
            switch (parts[0])
            {
                case "down": Host.PointerDown(at!.Value); break;
                case "move": Host.PointerMove(at!.Value); break;
                case "up": Host.PointerUp(at); break;
                default: throw new ArgumentException(step);
            }
        }
    }

    /// <summary>
    /// The number after the plus shifts x only: "item+30" is (50 + 30, 530) = (80, 530). An unknown
    /// point name throws from the dictionary.
    /// </summary>
    private static Vector2 Point(string text)
    {
        var plus = text.IndexOf('+');
        return plus < 0 ? Points[text] : Points[text[..plus]] + new Vector2(float.Parse(text[(plus + 1)..]), 0);
    }

    /// <summary>
    /// Drops the lines that end in one of the given kinds and joins the rest in order, so a press
    /// case need not spell out the hover and selection lines.
    /// </summary>
    private static string Without(params string[] kinds) =>
        string.Join(" ", Lines.Where(l => !kinds.Any(k => l.EndsWith("." + k, StringComparison.Ordinal))));

    /// <summary>
    /// With the threshold at 10, a move of 9 stays a click and one of 30 becomes a drag. Begin, the
    /// early up and the first drag then come in the same frame. A release adds another drag only if
    /// it moves the pointer as well: "up:nothing" after "item+30" does, a plain "up" does not.
    /// </summary>
    public static TheoryData<string, string> PressCases => new()
    {
        { "down:button up", "Button.down Button.up Button.click" },
        // A child without handlers routes to the nearest handler above it.
        { "down:label up", "Button.down Button.up Button.click" },
        { "down:button move:button+5 up", "Button.down Button.up Button.click" },
        // Up goes to the pressed object; no click when released over something else.
        { "down:button move:other up", "Button.down Button.up" },
        { "down:button up:nothing", "Button.down Button.up" },
        { "down:button move:panel move:button up", "Button.down Button.up Button.click" },
        { "down:panel up", "Panel.down Panel.up Panel.click" },
        { "down:nothing up", "" },
        { "down:nothing move:button up", "" },
        // Down and click may have different nearest handlers.
        { "down:grip up", "Grip.down Tile.click" },
        // A drag past the threshold goes to the nearest drag handler; the press gets its up at once, no click.
        { "down:item move:item+30 move:item+40 up", "Item.down Scroll.potential Scroll.begin Item.up Scroll.drag Scroll.drag Scroll.end" },
        { "down:item move:item+9 up", "Item.down Scroll.potential Item.up Item.click" },
        { "down:item move:item+30 move:item up", "Item.down Scroll.potential Scroll.begin Item.up Scroll.drag Scroll.drag Scroll.end" },
        // The move of the release frame is still dragged.
        { "down:item move:item+30 up:nothing", "Item.down Scroll.potential Scroll.begin Item.up Scroll.drag Scroll.drag Scroll.end" },
        { "down:item up:item+30", "Item.down Scroll.potential Scroll.begin Item.up Scroll.drag Scroll.end" },
        { "down:scroll move:scroll+30 up", "Scroll.potential Scroll.begin Scroll.drag Scroll.end" },
        // Without a drag handler above, moving far on the same button is still a click.
        { "down:button move:button+40 move:button up", "Button.down Button.up Button.click" },
    };

    [Theory]
    [MemberData(nameof(PressCases))]
    public void Press_release_and_drag_events(string steps, string expected)
    {
        Play(steps);
        Assert.Equal(expected, Without("enter", "exit", "select", "deselect"));
    }

    [Fact]
    public void A_pointer_up_handler_can_cancel_the_click()
    {
        objects["Button"].GetComponent<PressProbe>()!.CancelClickOnUp = true;
        Play("down:button up");
        Assert.Equal("Button.down Button.up", Without("enter", "exit", "select", "deselect"));
    }

    [Fact]
    public void Disabled_handlers_are_skipped_and_the_event_goes_up()
    {
        // Only the press probe is disabled. The object stays active and is still hit, so the press
        // is passed on to Panel, the next press handler above.
        objects["Button"].GetComponent<PressProbe>()!.Enabled = false;
        Play("down:button up");
        Assert.Equal("Panel.down Panel.up Panel.click", Without("enter", "exit", "select", "deselect"));
    }

    /// <summary>
    /// Enter runs from the hit object up through its parents. Moving between two children of Panel
    /// sends it no exit or second enter, because the pointer is still within its subtree.
    /// </summary>
    public static TheoryData<string, string> HoverCases => new()
    {
        { "move:button", "Button.enter Panel.enter" },
        { "move:button move:label", "Button.enter Panel.enter" },
        { "move:button move:other", "Button.enter Panel.enter Button.exit Other.enter" },
        { "move:panel move:button move:panel", "Panel.enter Button.enter Button.exit" },
        { "move:button move:nothing", "Button.enter Panel.enter Button.exit Panel.exit" },
        { "move:button move:scroll", "Button.enter Panel.enter Button.exit Panel.exit" },
        // Hover follows the pointer during a press too.
        { "down:button move:other up", "Button.enter Panel.enter Button.exit Other.enter" },
    };

    [Theory]
    [MemberData(nameof(HoverCases))]
    public void Enter_and_exit_follow_the_top_most_hit(string steps, string expected)
    {
        // Starts the pointer where no rectangle lies, so that the enter lines come from the steps
        // alone.
        Host.PointerMove(Points["nothing"]);
        Play(steps);
        Assert.Equal(expected, string.Join(" ", Lines.Where(l => l.EndsWith(".enter") || l.EndsWith(".exit"))));
    }

    [Fact]
    public void Selection_moves_with_select_and_deselect()
    {
        var events = Runtime.EventSystem;
        events.SetSelected(objects["Button"]);
        // Selecting the object that is already selected must add no line; the expected trace has a
        // single Button.select.
        events.SetSelected(objects["Button"]);
        events.SetSelected(objects["Other"]);
        Assert.Same(objects["Other"], events.SelectedObject);
        Assert.Equal("Button.select Button.deselect Other.select", string.Join(" ", Lines));
    }

    /// <summary>
    /// A press looks upwards from the hit for a select handler, so pressing Label keeps Button
    /// selected. Pressing Other clears the selection rather than moving it there, although Other
    /// has a select handler of its own.
    /// </summary>
    [Theory]
    [InlineData("nothing", true)]
    [InlineData("panel", true)]
    [InlineData("other", true)]
    // The selected object's own select handler keeps the selection.
    [InlineData("button", false)]
    [InlineData("label", false)]
    public void A_press_elsewhere_deselects(string point, bool deselected)
    {
        Runtime.EventSystem.SetSelected(objects["Button"]);
        Play($"down:{point} up");
        Assert.Equal(deselected, Lines.Contains("Button.deselect"));
        Assert.Equal(deselected ? null : objects["Button"], Runtime.EventSystem.SelectedObject);
    }

    [Fact]
    public void A_destroyed_selection_reads_as_nothing()
    {
        Runtime.EventSystem.SetSelected(objects["Other"]);
        EngineObject.Destroy(objects["Other"]);
        Host.RunFrame();
        Assert.Null(Runtime.EventSystem.SelectedObject);
    }

    /// <summary>
    /// Each host call runs one frame and so gives one recorded line. The back key shows only in the
    /// frame it was pressed, the touch count falls to 0 in the release frame, and the position
    /// stays at the last one given.
    /// </summary>
    [Fact]
    public void Pointer_state_and_back_key_are_per_frame()
    {
        var seen = new List<string>();
        var recorder = new SceneObject("Recorder").AddComponent<InputRecorder>();
        // The list is handed over before the first frame, so no update is recorded in the
        // component's own list.
        recorder.Seen = seen;
        Host.PointerDown(Points["button"]);
        Host.PointerMove(Points["other"]);
        Host.PressBack();
        Host.PointerUp();
        Assert.Equal(
            ["touches 1 back False at (50, 30)", "touches 1 back False at (250, 30)", "touches 1 back True at (250, 30)", "touches 0 back False at (250, 30)"],
            seen);
    }

    [Fact]
    public void Pointer_events_run_before_the_frame_s_updates()
    {
        Make("Ordered", null, new Rect(500, 0, 40, 40)).AddComponent<OrderProbe>();
        Host.RunFrame();
        // Clears what the setup frame recorded, so only the frame of the press is compared.
        Lines.Clear();
        Host.PointerDown(new Vector2(520, 20));
        Assert.Equal(["Ordered.down", "Ordered.update", "Ordered.late"], Lines.Where(l => l.StartsWith("Ordered.")));
    }

    /// <summary>
    /// Records a pointer event and both update stages on one object, so their order within a frame
    /// shows in one trace.
    /// </summary>
    private sealed class OrderProbe : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData eventData) => Trace.Add($"{Name}.down");

        protected override void OnUpdate() => Trace.Add($"{Name}.update");

        protected override void OnLateUpdate() => Trace.Add($"{Name}.late");
    }

    private sealed class InputRecorder : Component
    {
        public List<string> Seen = [];

        /// <summary>
        /// Reads the input during the update, which sees the state for the whole frame rather than
        /// that of a single event.
        /// </summary>
        protected override void OnUpdate() => Seen.Add($"touches {Input.TouchCount} back {Input.BackPressed} at ({Input.PointerPosition.X}, {Input.PointerPosition.Y})");
    }
}
