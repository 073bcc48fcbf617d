using System.Numerics;
using System.Text;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI.Immediate;

/// <summary>
/// A small immediate-mode GUI for developer tools: controls laid out top to bottom in a column, drawn and
/// answered in the same call (a button returns true on the frame it is clicked). Coordinates are GUI units
/// from the top-left of the screen, a unit being a pixel of a 1080-wide phone screen times <see cref="scale"/>;
/// labels read the "&lt;size=N&gt;" tag. Runs after the scene is drawn, so it covers what is under it.
/// </summary>
public sealed class ImmediateGui
{
    public const float ReferenceWidth = 1080f;

    private IRenderer? renderer;
    private FrameInput input;
    private bool wasHeld;
    private Vector2 pressedAt;
    private bool pressedThisFrame, releasedThisFrame;
    private readonly Stack<Column> columns = new();
    private int disabledDepth;
    private int controlCounter;
    private int focusedControl = -1;

    /// <summary>A drawn control: its kind ("button", "label", "textfield"), its text and its place in engine space.</summary>
    public readonly record struct Control(string Kind, string Text, Rect Screen, bool Enabled);

    private readonly List<Control> drawn = new();

    /// <summary>The controls drawn on the last shown frame, in order: what tests and tools find to tap.</summary>
    public IReadOnlyList<Control> controls => drawn;

    /// <summary>The control that has the keyboard, if any (a text field).</summary>
    public bool HasFocus => focusedControl >= 0;

    public GuiSkin skin { get; set; } = GuiSkin.Default;

    /// <summary>How many times larger everything is drawn (the tools' menus use 2).</summary>
    public float scale { get; set; } = 1f;

    /// <summary>The screen's size in GUI units at the current scale.</summary>
    public Vector2 screenSize => renderer is null ? Vector2.Zero : renderer.ScreenSize / UnitsPerGui;

    private float UnitsPerGui => (renderer?.ScreenSize.X ?? ReferenceWidth) / ReferenceWidth * scale;

    /// <summary>Starts a frame: the renderer drawn to and the pointer's presses and releases since the last.</summary>
    public void Frame(IRenderer renderer, in FrameInput frame)
    {
        this.renderer = renderer;
        input = frame;
        var held = frame.PointerHeld;
        pressedThisFrame = (held && !wasHeld) || frame.PointerTapped;
        releasedThisFrame = (!held && wasHeld) || frame.PointerTapped;
        if (pressedThisFrame) pressedAt = frame.PointerPosition;
        wasHeld = held;
        controlCounter = 0;
        drawn.Clear();
    }

    /// <summary>Each client starts with the default look, scale and an empty layout.</summary>
    public void BeginClient()
    {
        skin = GuiSkin.Default;
        scale = 1f;
        columns.Clear();
        disabledDepth = 0;
    }

    // ---- layout ----

    private sealed class Column
    {
        public Rect Area;
        public float Cursor;
        public float ScrollOffset;
        public bool Clipped;
        public float ContentHeight;
    }

    /// <summary>A box at most this size at the given place; controls follow inside it, top to bottom.</summary>
    public void BeginArea(Rect area, bool box = true)
    {
        if (box) Face(area, skin.box, skin.box.face);
        var pad = box ? skin.box.padding : 0f;
        columns.Push(new Column { Area = new Rect(area.X + pad, area.Y + pad, area.Width - 2 * pad, area.Height - 2 * pad) });
    }

    public void EndArea()
    {
        if (columns.Count > 0) columns.Pop();
    }

    public void Space(float units)
    {
        if (columns.TryPeek(out var column)) column.Cursor += units;
    }

    /// <summary>Takes the next strip of the column for a control of the given height.</summary>
    private Rect Next(float height, float margin)
    {
        if (!columns.TryPeek(out var column)) return new Rect(0, 0, screenSize.X, height);
        var rect = new Rect(column.Area.X, column.Area.Y + column.Cursor + margin - column.ScrollOffset, column.Area.Width, height);
        column.Cursor += height + 2 * margin;
        column.ContentHeight = column.Cursor;
        return rect;
    }

    /// <summary>A scrolled part of the column the given height; the wheel over it moves it. Returns the new position.</summary>
    public Vector2 BeginScrollView(Vector2 position, float height)
    {
        var outer = Next(height, 0f);
        renderer?.PushClip(ToScreen(outer));
        var column = new Column { Area = outer, ScrollOffset = position.Y, Clipped = true };
        if (Contains(outer, input.PointerPosition) && input.ScrollDelta.Y != 0)
            column.ScrollOffset = Math.Max(0f, column.ScrollOffset - input.ScrollDelta.Y * 60f);
        columns.Push(column);
        return new Vector2(position.X, column.ScrollOffset);
    }

    /// <summary>Ends the scroll view; the position is kept within the content.</summary>
    public Vector2 EndScrollView(Vector2 position)
    {
        if (!columns.TryPop(out var column) || !column.Clipped) return position;
        renderer?.PopClip();
        var most = Math.Max(0f, column.ContentHeight - column.Area.Height);
        return new Vector2(position.X, Math.Clamp(position.Y, 0f, most));
    }

    /// <summary>Controls drawn inside the scope are dimmed and do not answer.</summary>
    public DisabledScope Disabled(bool disabled) => new(this, disabled);

    public readonly struct DisabledScope : IDisposable
    {
        private readonly ImmediateGui gui;
        private readonly bool counted;

        public DisabledScope(ImmediateGui gui, bool disabled)
        {
            this.gui = gui;
            counted = disabled;
            if (disabled) gui.disabledDepth++;
        }

        public void Dispose()
        {
            if (counted) gui.disabledDepth--;
        }
    }

    private bool IsDisabled => disabledDepth > 0;

    // ---- controls ----

    /// <summary>Text, wrapped to the column; "&lt;size=N&gt;…&lt;/size&gt;" sets its size.</summary>
    public void Label(string text, GuiStyle? style = null)
    {
        style ??= skin.label;
        var (plain, size) = ReadSize(text, style.fontSize);
        var width = columns.TryPeek(out var column) ? column.Area.Width : screenSize.X;
        var lines = Wrap(plain, size, style.font, width);
        var lineHeight = LineHeight(size, style.font);
        var rect = Next(lines.Count * lineHeight, style.margin);
        for (var i = 0; i < lines.Count; i++)
            Text(lines[i], new Vector2(rect.X, rect.Y + i * lineHeight), size, style);
        drawn.Add(new Control("label", plain, ToScreen(rect), !IsDisabled));
    }

    /// <summary>True on the frame the button is clicked (pressed and released over it).</summary>
    public bool Button(string text, GuiStyle? style = null)
    {
        style ??= skin.button;
        var height = style.fixedHeight > 0 ? style.fixedHeight : LineHeight(style.fontSize, style.font) + 2 * style.padding;
        var rect = Next(height, style.margin);
        var over = Contains(rect, input.PointerPosition) && Visible(rect);
        var clicked = !IsDisabled && over && releasedThisFrame && Contains(rect, pressedAt);
        var face = IsDisabled ? style.face : over && input.PointerHeld ? style.pressedFace : over ? style.hoverFace : style.face;
        Face(rect, style, face);
        AlignedText(text, rect, style);
        controlCounter++;
        if (Visible(rect, ignorePointer: true)) drawn.Add(new Control("button", text, ToScreen(rect), !IsDisabled));
        return clicked;
    }

    /// <summary>A one-line text field: a click gives it the keyboard; typed text is added, Backspace removes, Enter lets go.</summary>
    public string TextField(string text, GuiStyle? style = null)
    {
        style ??= skin.textField;
        var id = controlCounter++;
        var height = style.fixedHeight > 0 ? style.fixedHeight : LineHeight(style.fontSize, style.font) + 2 * style.padding;
        var rect = Next(height, style.margin);
        if (!IsDisabled && pressedThisFrame)
        {
            if (Contains(rect, input.PointerPosition) && Visible(rect)) focusedControl = id;
            else if (focusedControl == id) focusedControl = -1;
        }
        var focused = focusedControl == id && !IsDisabled;
        if (focused)
        {
            if (!string.IsNullOrEmpty(input.TypedText)) text += Printable(input.TypedText);
            if (input.KeysDown.Contains(Key.Backspace) && text.Length > 0) text = text[..^1];
            if (input.KeysDown.Contains(Key.Enter)) focusedControl = -1;
        }
        Face(rect, style, style.face);
        drawn.Add(new Control("textfield", text, ToScreen(rect), !IsDisabled));
        var shown = focused && (int)(Environment.TickCount64 / 500) % 2 == 0 ? text + "|" : text;
        AlignedText(shown, rect, style);
        return text;
    }

    // ---- drawing ----

    private void Face(Rect rect, GuiStyle style, Color face)
    {
        if (renderer is null) return;
        var screen = ToScreen(rect);
        var tint = IsDisabled ? skin.disabledTint : Color.White;
        if (face.A > 0)
        {
            if (style.cornerRadius > 0) renderer.DrawRoundedRect(screen, style.cornerRadius * UnitsPerGui, face * tint);
            else renderer.DrawRect(screen, face * tint);
        }
        if (style.outline.A > 0) renderer.DrawRectOutline(screen, Math.Max(1f, UnitsPerGui), style.outline * tint);
    }

    private void AlignedText(string text, Rect rect, GuiStyle style)
    {
        var size = style.fontSize;
        var measured = Measure(text, size, style.font);
        var lineHeight = LineHeight(size, style.font);
        var x = style.alignment == GuiAlignment.MiddleCenter ? rect.X + (rect.Width - measured) / 2 : rect.X + style.padding;
        var y = style.alignment == GuiAlignment.UpperLeft ? rect.Y + style.padding : rect.Y + (rect.Height - lineHeight) / 2;
        Text(text, new Vector2(x, y), size, style);
    }

    private void Text(string text, Vector2 topLeft, float size, GuiStyle style)
    {
        if (renderer is null || text.Length == 0) return;
        var tint = IsDisabled ? skin.disabledTint : Color.White;
        var at = ToScreen(new Rect(topLeft.X, topLeft.Y, 0, 0));
        renderer.DrawText(text, new Vector2(at.X, at.Y), style.font, size * UnitsPerGui, style.textColor * tint);
    }

    /// <summary>GUI units from the top-left to engine space (logical units, y up from the bottom-left).</summary>
    private Rect ToScreen(Rect gui)
    {
        var k = UnitsPerGui;
        var height = renderer?.ScreenSize.Y ?? 0f;
        return new Rect(gui.X * k, height - (gui.Y + gui.Height) * k, gui.Width * k, gui.Height * k);
    }

    private bool Contains(Rect gui, Vector2 pointer)
    {
        var screen = ToScreen(gui);
        return pointer.X >= screen.X && pointer.X <= screen.X + screen.Width && pointer.Y >= screen.Y && pointer.Y <= screen.Y + screen.Height;
    }

    /// <summary>Inside every enclosing scroll view: a control scrolled out of sight does not answer.</summary>
    private bool Visible(Rect rect, bool ignorePointer = false)
    {
        foreach (var column in columns)
        {
            if (!column.Clipped) continue;
            if (rect.Y + rect.Height < column.Area.Y || rect.Y > column.Area.Y + column.Area.Height) return false;
            if (!ignorePointer && !Contains(column.Area, input.PointerPosition)) return false;
        }
        return true;
    }

    private float Measure(string text, float size, string? font) => renderer is null ? text.Length * size * 0.5f : renderer.MeasureText(text, font, size * UnitsPerGui).X / UnitsPerGui;

    private float LineHeight(float size, string? font) => renderer is null ? size * 1.25f : renderer.LineHeight(font, size * UnitsPerGui) / UnitsPerGui;

    private List<string> Wrap(string text, float size, string? font, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(candidate, size, font) > width)
                {
                    lines.Add(line.ToString());
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(candidate);
                }
            }
            lines.Add(line.ToString());
        }
        return lines;
    }

    /// <summary>"&lt;size=20&gt;text&lt;/size&gt;": the text and the size; anything else as it is at the style's size.</summary>
    public static (string Text, float Size) ReadSize(string text, float size)
    {
        const string Close = "</size>";
        if (!text.StartsWith("<size=", StringComparison.Ordinal)) return (text, size);
        var end = text.IndexOf('>');
        if (end < 0 || !float.TryParse(text.AsSpan(6, end - 6), System.Globalization.CultureInfo.InvariantCulture, out var read)) return (text, size);
        var body = text[(end + 1)..];
        if (body.EndsWith(Close, StringComparison.Ordinal)) body = body[..^Close.Length];
        return (body, read);
    }

    private static string Printable(string typed) => new(typed.Where(c => !char.IsControl(c)).ToArray());
}
