/*
 * Tracks whether the renderer is writing to the stencil, testing against it or doing neither, and
 * sets the OpenGL state to match. BeginFrame resets and clears, BeginWrite and BeginTest first
 * close whichever mode is open, and EndFrame closes one left over. The mode advances even when the
 * OpenGL work is skipped, so begin and end calls still pair up.
 */
using System.Runtime.InteropServices;
using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// The stencil side of the desktop renderer: writes (no colour, transparent pixels discarded by a small
/// alpha-clip shader) and equal / not-equal tests on the surface's stencil buffer. Every change flushes
/// Raylib's batch first, so geometry already queued keeps the state it was queued under. Without a
/// stencil buffer (<see cref="Available"/> false), writes still draw no colour and tests draw everything.
/// </summary>
internal sealed class StencilState : IDisposable
{
    /// <summary>
    /// Inputs and uniforms carry the names Raylib binds by default. A discarded fragment never
    /// reaches the stencil operation, so alpha 2/255 (0.008) leaves no mark while 3/255 (0.012)
    /// does.
    /// </summary>
    private const string AlphaClipFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 color = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (color.a < 0.01) discard;
            finalColor = color;
        }
        """;

    private enum Mode { None, Writing, Testing }

    private Mode mode;
    private Shader? alphaClip;
    /// <summary>
    /// Stops a failed compile from being tried, and logged, again at each write.
    /// </summary>
    private bool triedShader;
    private bool reportedUnbalanced;

    /// <summary>Whether the surface has a stencil buffer.</summary>
    public bool Available { get; set; }

    public void BeginFrame(Action<bool> setScissor)
    {
        mode = Mode.None;
        Clear(setScissor);
    }

    public void EndFrame()
    {
        if (mode == Mode.None) return;
        if (!reportedUnbalanced)
            Log.Warning("[RaylibRenderer] A stencil write or test was begun and never ended this frame.");
        reportedUnbalanced = true;
        if (mode == Mode.Writing) EndWrite(); else EndTest();
    }

    /// <summary>Clears the whole stencil; the scissor is lifted for the clear and put back.</summary>
    public void Clear(Action<bool> setScissor)
    {
        if (!Available) return;
        Rlgl.DrawRenderBatchActive();
        setScissor(false);
        // The write mask also governs clears, so a mask of 0 would leave the old values in place.
        Gl.StencilMask(0xFF);
        Gl.ClearStencil(0);
        Gl.Clear(Gl.StencilBufferBit);
        setScissor(true);
    }

    public void BeginWrite(int value)
    {
        End();
        mode = Mode.Writing;
        if (!Gl.Available) return;
        Rlgl.DrawRenderBatchActive();
        if (Available)
        {
            Gl.Enable(Gl.StencilTest);
            Gl.StencilMask(0xFF);
            // The stencil holds eight bits, so a value of 300 is written as 255.
            Gl.StencilFunc(Gl.Always, Math.Clamp(value, 0, 255), 0xFF);
            Gl.StencilOp(Gl.Keep, Gl.Keep, Gl.Replace);
        }
        Gl.ColorMask(false, false, false, false);
        if (AlphaClip() is { } shader) Raylib.BeginShaderMode(shader);
    }

    public void EndWrite()
    {
        if (mode != Mode.Writing) return;
        mode = Mode.None;
        if (!Gl.Available) return;
        // Queued mask geometry must be drawn while colour is still off, or it would show on the
        // surface.
        Rlgl.DrawRenderBatchActive();
        if (alphaClip is not null) Raylib.EndShaderMode();
        Gl.ColorMask(true, true, true, true);
        if (!Available) return;
        Gl.StencilOp(Gl.Keep, Gl.Keep, Gl.Keep);
        Gl.Disable(Gl.StencilTest);
    }

    public void BeginTest(int reference, bool inverted)
    {
        End();
        mode = Mode.Testing;
        if (!Available) return;
        Rlgl.DrawRenderBatchActive();
        Gl.Enable(Gl.StencilTest);
        // Drawing under a test must not alter the mask it is tested against.
        Gl.StencilMask(0x00);
        // With reference 1, the plain test draws where 1 was written; the inverted one draws
        // elsewhere, including cleared pixels holding 0.
        Gl.StencilFunc(inverted ? Gl.NotEqual : Gl.Equal, Math.Clamp(reference, 0, 255), 0xFF);
        Gl.StencilOp(Gl.Keep, Gl.Keep, Gl.Keep);
    }

    public void EndTest()
    {
        if (mode != Mode.Testing) return;
        mode = Mode.None;
        if (!Available) return;
        Rlgl.DrawRenderBatchActive();
        // Reopens the bits BeginTest closed, so later stencil writes take effect.
        Gl.StencilMask(0xFF);
        Gl.Disable(Gl.StencilTest);
    }

    public void Dispose()
    {
        if (alphaClip is { } shader) Raylib.UnloadShader(shader);
        alphaClip = null;
    }

    private void End()
    {
        if (mode == Mode.Writing) EndWrite();
        else if (mode == Mode.Testing) EndTest();
    }

    private unsafe Shader? AlphaClip()
    {
        if (triedShader) return alphaClip;
        triedShader = true;
        var source = Marshal.StringToCoTaskMemUTF8(AlphaClipFragmentShader);
        try
        {
            // A null vertex source selects Raylib's default vertex shader.
            var shader = Raylib.LoadShaderFromMemory(null, (sbyte*)source);
            // Raylib can hand back its default shader when compiling fails, which would pass as
            // valid, so the id is compared too.
            if (Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault()) alphaClip = shader;
            else Log.Warning("[RaylibRenderer] The alpha-clip shader did not compile; stencil writes cover whole rectangles.");
        }
        finally
        {
            Marshal.FreeCoTaskMem(source);
        }
        return alphaClip;
    }
}
