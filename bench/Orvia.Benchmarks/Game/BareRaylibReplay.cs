using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Desktop.Fonts;
using Engine.Desktop.Rendering;
using Engine.Mathematics;
using Engine.Rendering;
using Raylib_cs;
using RaylibColor = Raylib_cs.Color;

namespace Orvia.Benchmarks.Game;

/// <summary>
/// A recorded frame issued straight to Raylib: no <see cref="IRenderer"/>, no layer of ours per call. Each call
/// is resolved once when the frame is recorded (surface rectangles, the texture's GPU copy, the glyph quads of
/// every text from the renderer's own atlas, the corner segments and scissor boxes the renderer would pick), so
/// the bare frame costs what a program calling Raylib by hand would pay for the same picture: the calls alone.
/// Stencil changes go through the renderer's stencil state, which is the GL calls themselves.
/// </summary>
internal sealed class BareRaylibReplay
{
    private enum Op : byte { Rect, Rounded, Outline, Gradient, Texture, Scissor, EndScissor, StencilClear, StencilWrite, StencilEndWrite, StencilTest, StencilEndTest }

    private readonly record struct Call(Op Op, Rectangle Dest, RaylibColor A, RaylibColor B = default, float Value = 0, int Segments = 0,
        Texture2D Texture = default, Rectangle Source = default, int X = 0, int Y = 0, int Width = 0, int Height = 0, bool Inverted = false);

    private readonly List<Call> calls = [];
    private readonly List<Rect> clips = [];
    private readonly List<GlyphQuad> glyphs = [];
    private Texture2D shapesTexture;
    private Rectangle whiteTexel;

    /// <summary>Glyph quads and other calls the bare frame issues.</summary>
    public int Count => calls.Count;

    /// <summary>Resolves <paramref name="frame"/>'s calls as <paramref name="renderer"/> would; false where the window's renderer is not Raylib's.</summary>
    public bool Prepare(List<DrawnShape> frame, IRenderer renderer)
    {
        calls.Clear();
        clips.Clear();
        if (renderer is not RaylibRenderer raylib) return false;
        foreach (ref readonly var shape in CollectionsMarshal.AsSpan(frame))
            Resolve(shape, raylib);
        (shapesTexture, whiteTexel) = raylib.ShapesTexture;
        return true;
    }

    private void Resolve(in DrawnShape shape, RaylibRenderer raylib)
    {
        var color = ToRaylib(shape.Color);
        var visible = shape.Rect.Width > 0f && shape.Rect.Height > 0f;
        switch (shape.Kind)
        {
            case DrawnKind.Rect when visible && shape.Color.A > 0f:
                calls.Add(new Call(Op.Rect, raylib.SurfaceRect(shape.Rect), color));
                break;
            case DrawnKind.RoundedRect when visible && shape.Color.A > 0f:
                var shortSide = MathF.Min(shape.Rect.Width, shape.Rect.Height);
                var roundness = Math.Clamp(2f * shape.Radius / shortSide, 0f, 1f);
                calls.Add(roundness <= 0f
                    ? new Call(Op.Rect, raylib.SurfaceRect(shape.Rect), color)
                    : new Call(Op.Rounded, raylib.SurfaceRect(shape.Rect), color, Value: roundness,
                        Segments: RaylibRenderer.RoundedCornerSegments(roundness * shortSide / 2f)));
                break;
            case DrawnKind.Outline when visible && shape.Color.A > 0f && shape.Radius > 0f:
                calls.Add(new Call(Op.Outline, raylib.SurfaceRect(shape.Rect), color, Value: shape.Radius));
                break;
            case DrawnKind.Gradient when visible:
                calls.Add(new Call(Op.Gradient, raylib.SurfaceRect(shape.Rect), color, ToRaylib(shape.To), Inverted: shape.Direction == GradientDirection.Vertical));
                break;
            case DrawnKind.Texture when visible && shape.Color.A > 0f:
                calls.Add(new Call(Op.Texture, raylib.SurfaceRect(shape.Rect), color, Texture: raylib.TextureHandle(shape.Texture!),
                    Source: new Rectangle(shape.Source.X, shape.Source.Y, shape.Source.Width, shape.Source.Height)));
                break;
            case DrawnKind.Text when shape.Text is not null:
                glyphs.Clear();
                raylib.CaptureText(shape.Text, new Vector2(shape.Rect.X, shape.Rect.Y), shape.Font, shape.FontSize, shape.Color, glyphs);
                foreach (var glyph in glyphs) calls.Add(new Call(Op.Texture, glyph.Dest, glyph.Color, Texture: glyph.Texture, Source: glyph.Source));
                break;
            case DrawnKind.PushClip:
                var clip = clips.Count > 0 ? clips[^1].Intersect(shape.Rect) : shape.Rect;
                clips.Add(clip);
                calls.Add(ScissorCall(raylib, clip));
                break;
            case DrawnKind.PopClip when clips.Count > 0:
                clips.RemoveAt(clips.Count - 1);
                calls.Add(clips.Count > 0 ? ScissorCall(raylib, clips[^1]) : new Call(Op.EndScissor, default, default));
                break;
            case DrawnKind.ClearStencil: calls.Add(new Call(Op.StencilClear, default, default)); break;
            case DrawnKind.BeginStencilWrite: calls.Add(new Call(Op.StencilWrite, default, default, Segments: shape.Value)); break;
            case DrawnKind.EndStencilWrite: calls.Add(new Call(Op.StencilEndWrite, default, default)); break;
            case DrawnKind.BeginStencilTest: calls.Add(new Call(Op.StencilTest, default, default, Segments: shape.Value, Inverted: shape.Inverted)); break;
            case DrawnKind.EndStencilTest: calls.Add(new Call(Op.StencilEndTest, default, default)); break;
        }
    }

    private static Call ScissorCall(RaylibRenderer raylib, Rect clip)
    {
        var (x, y, width, height) = raylib.SurfaceScissor(clip);
        return new Call(Op.Scissor, default, default, X: x, Y: y, Width: width, Height: height);
    }

    /// <summary>Issues the prepared calls on the bound surface.</summary>
    public void Issue(RaylibRenderer raylib)
    {
        // Shapes sample the glyph page's white texel, as a program drawing text and panels from one atlas would set it.
        Raylib.SetShapesTexture(shapesTexture, whiteTexel);
        foreach (ref readonly var call in CollectionsMarshal.AsSpan(calls))
        {
            switch (call.Op)
            {
                case Op.Rect: Raylib.DrawRectangleRec(call.Dest, call.A); break;
                case Op.Rounded: Raylib.DrawRectangleRounded(call.Dest, call.Value, call.Segments, call.A); break;
                case Op.Outline: Raylib.DrawRectangleLinesEx(call.Dest, call.Value, call.A); break;
                // Corners in Raylib's order: top-left, bottom-left, bottom-right, top-right (surface space).
                case Op.Gradient when call.Inverted: Raylib.DrawRectangleGradientEx(call.Dest, call.B, call.A, call.A, call.B); break;
                case Op.Gradient: Raylib.DrawRectangleGradientEx(call.Dest, call.A, call.A, call.B, call.B); break;
                case Op.Texture: Raylib.DrawTexturePro(call.Texture, call.Source, call.Dest, Vector2.Zero, 0f, call.A); break;
                case Op.Scissor: Raylib.BeginScissorMode(call.X, call.Y, call.Width, call.Height); break;
                case Op.EndScissor: Raylib.EndScissorMode(); break;
                case Op.StencilClear: raylib.StencilClear(); break;
                case Op.StencilWrite: raylib.StencilBeginWrite(call.Segments); break;
                case Op.StencilEndWrite: raylib.StencilEndWrite(); break;
                case Op.StencilTest: raylib.StencilBeginTest(call.Segments, call.Inverted); break;
                case Op.StencilEndTest: raylib.StencilEndTest(); break;
            }
        }
        if (clips.Count > 0) Raylib.EndScissorMode();
    }

    private static RaylibColor ToRaylib(Engine.Mathematics.Color color) => RaylibConvert.ToRaylib(color);
}
