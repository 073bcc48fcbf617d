using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The UI's draw commands for one frame, in order, and the graphics that made them (back to front).
/// Built separately from drawing so that building can be measured and inspected.
/// </summary>
public sealed class UIDrawList
{
    private readonly List<UIDrawCommand> commands = [];
    private readonly List<DrawnGraphic> graphics = [];

    public IReadOnlyList<UIDrawCommand> Commands => commands;

    /// <summary>Graphics in draw order: later ones are drawn on top.</summary>
    public IReadOnlyList<DrawnGraphic> Graphics => graphics;

    public void Clear()
    {
        commands.Clear();
        graphics.Clear();
        UsesStencil = false;
    }

    public void AddRect(Rect rect, Color color)
    {
        if (color.A > 0f) commands.Add(new UIDrawCommand(UIDrawKind.Rect, rect, color));
    }

    public void AddRoundedRect(Rect rect, float cornerRadius, Color color)
    {
        if (color.A <= 0f) return;
        commands.Add(cornerRadius > 0f
            ? new UIDrawCommand(UIDrawKind.RoundedRect, rect, color, Value: cornerRadius)
            : new UIDrawCommand(UIDrawKind.Rect, rect, color));
    }

    public void AddGradient(Rect rect, Color from, Color to, GradientDirection direction)
    {
        if (from.A > 0f || to.A > 0f) commands.Add(new UIDrawCommand(UIDrawKind.Gradient, rect, from, to, Direction: direction));
    }

    /// <summary>A texture region (texture pixels, y down from the top row) into a screen rectangle.</summary>
    public void AddTexture(Texture texture, Rect source, Rect dest, Color tint)
    {
        if (tint.A > 0f && dest.Width > 0f && dest.Height > 0f && source.Width > 0f && source.Height > 0f)
            commands.Add(new UIDrawCommand(UIDrawKind.Texture, dest, tint, Texture: texture, Source: source));
    }

    /// <summary>One line of text in the box whose top-left corner it starts at.</summary>
    public void AddText(string text, Rect box, string? font, float fontSize, Color color) =>
        AddText(text.AsMemory(), box, font, fontSize, color);

    /// <summary>The same for characters the caller keeps unchanged until the list is issued (a label's buffer).</summary>
    public void AddText(ReadOnlyMemory<char> text, Rect box, string? font, float fontSize, Color color)
    {
        if (color.A > 0f && fontSize > 0f && text.Length > 0)
            commands.Add(new UIDrawCommand(UIDrawKind.Text, box, color, Value: fontSize, Text: text, Font: font));
    }

    internal void PushClip(Rect rect) => commands.Add(new UIDrawCommand(UIDrawKind.PushClip, rect, Color.Clear));

    internal void PopClip() => commands.Add(new UIDrawCommand(UIDrawKind.PopClip, default, Color.Clear));

    internal void AddGraphic(DrawnGraphic graphic) => graphics.Add(graphic);

    /// <summary>The drawn graphics under a screen point that take hits, top-most first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<Graphic> results)
    {
        for (var i = graphics.Count - 1; i >= 0; i--)
            if (graphics[i].IsHitBy(screenPoint)) results.Add(graphics[i].Graphic);
    }

    /// <summary>Sends every command to the renderer.</summary>
    public void Issue(IRenderer renderer)
    {
        foreach (var command in commands)
        {
            switch (command.Kind)
            {
                case UIDrawKind.Rect: renderer.DrawRect(command.Rect, command.Color); break;
                case UIDrawKind.RoundedRect: renderer.DrawRoundedRect(command.Rect, command.Value, command.Color); break;
                case UIDrawKind.Gradient: renderer.DrawGradient(command.Rect, command.Color, command.SecondColor, command.Direction); break;
                case UIDrawKind.Texture: renderer.DrawTexture(command.Texture!, command.Source, command.Rect, command.Color); break;
                case UIDrawKind.Text: IssueText(renderer, command); break;
                case UIDrawKind.PushClip: renderer.PushClip(command.Rect); break;
                case UIDrawKind.PopClip: renderer.PopClip(); break;
                case UIDrawKind.ClearStencil: renderer.ClearStencil(); break;
                case UIDrawKind.BeginStencilWrite: renderer.BeginStencilWrite((int)command.Value); break;
                case UIDrawKind.EndStencilWrite: renderer.EndStencilWrite(); break;
                case UIDrawKind.BeginStencilTest: renderer.BeginStencilTest((int)command.Value, command.Inverted); break;
                case UIDrawKind.EndStencilTest: renderer.EndStencilTest(); break;
            }
        }
    }

    // A whole string goes as itself (renderers that keep what they draw keep that string); other characters as a span.
    private static void IssueText(IRenderer renderer, in UIDrawCommand command)
    {
        if (MemoryMarshal.TryGetString(command.Text, out var whole, out var start, out var length) && start == 0 && length == whole.Length)
            renderer.DrawText(whole, command.TopLeft, command.Font, command.Value, command.Color);
        else
            renderer.DrawText(command.Text.Span, command.TopLeft, command.Font, command.Value, command.Color);
    }

    /// <summary>Whether a command of this frame uses the stencil (the list then clears it first).</summary>
    internal bool UsesStencil { get; set; }

    /// <summary>The commands themselves, for the material pass that rewrites a graphic's commands.</summary>
    internal List<UIDrawCommand> CommandBuffer => commands;
}
