/*
 * Reaches OpenGL through pointers exported by the Raylib library and wraps them as thin static
 * calls. Reading Available runs Load when no lookup has been tried since the start or the last
 * Reload; Load asks Entry for each function and collects the names it can't find. The wrappers
 * jump straight through their pointers without a check, so a caller reads Available first, and
 * again after Reload. Most wrappers change state of the current context, which stays as set until
 * another call changes it.
 */
using System.Runtime.InteropServices;
using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls Raylib does not wrap (stencil state, colour mask, renderbuffers). They go through
/// the function table Raylib's own GL loader filled in, so they reach the same context Raylib draws
/// with. Usable only after the window is open.
/// </summary>
internal static unsafe class Gl
{
    /// <summary>
    /// These values are fixed by the OpenGL headers and are passed to the driver unchanged.
    /// </summary>
    public const uint StencilTest = 0x0B90;
    public const uint ScissorTest = 0x0C11;
    public const uint Never = 0x0200;
    public const uint Equal = 0x0202;
    public const uint NotEqual = 0x0205;
    public const uint Always = 0x0207;
    public const uint Keep = 0x1E00;
    public const uint Replace = 0x1E01;
    public const uint StencilBufferBit = 0x0400;
    public const uint Framebuffer = 0x8D40;
    public const uint Renderbuffer = 0x8D41;
    public const uint Depth24Stencil8 = 0x88F0;
    public const uint DepthAttachment = 0x8D00;
    public const uint DepthStencilAttachment = 0x821A;
    public const uint FramebufferComplete = 0x8CD5;

    /// <summary>
    /// Records that a lookup was tried, not that it succeeded, so a failed one is not repeated on
    /// every read of Available.
    /// </summary>
    private static bool loaded;
    /// <summary>
    /// A single absent entry point makes this false even if the other fourteen were found, so
    /// callers need only one check.
    /// </summary>
    private static bool available;

    /// <summary>
    /// Each signature must match the C prototype exactly, since nothing is marshalled or checked at
    /// the call: GLenum is uint, GLint is int and GLboolean is byte.
    /// </summary>
    private static delegate* unmanaged<uint, void> enable;
    private static delegate* unmanaged<uint, void> disable;
    private static delegate* unmanaged<uint, int, uint, void> stencilFunc;
    private static delegate* unmanaged<uint, uint, uint, void> stencilOp;
    private static delegate* unmanaged<uint, void> stencilMask;
    private static delegate* unmanaged<byte, byte, byte, byte, void> colorMask;
    private static delegate* unmanaged<int, void> clearStencil;
    private static delegate* unmanaged<uint, void> clear;
    private static delegate* unmanaged<int, uint*, void> genRenderbuffers;
    private static delegate* unmanaged<int, uint*, void> deleteRenderbuffers;
    private static delegate* unmanaged<uint, uint, void> bindRenderbuffer;
    private static delegate* unmanaged<uint, uint, int, int, void> renderbufferStorage;
    private static delegate* unmanaged<uint, uint, void> bindFramebuffer;
    private static delegate* unmanaged<uint, uint, uint, uint, void> framebufferRenderbuffer;
    private static delegate* unmanaged<uint, uint> checkFramebufferStatus;

    /// <summary>Whether every call below can be made; false (logged once) when Raylib's table is not reachable.</summary>
    public static bool Available
    {
        get
        {
            if (!loaded) Load();
            return available;
        }
    }

    /// <summary>
    /// Forgets the function table so the next call reads it again. Each window gets a new context whose
    /// entry points can differ; calling through the previous window's pointers crashes the process.
    /// </summary>
    public static void Reload() => loaded = false;

    public static void Enable(uint capability) => enable(capability);

    public static void Disable(uint capability) => disable(capability);

    /// <summary>
    /// The test compares reference and stored value after both are ANDed with mask. With Equal, 1
    /// and 0xFF, only pixels storing 1 pass.
    /// </summary>
    public static void StencilFunc(uint function, int reference, uint mask) => stencilFunc(function, reference, mask);

    /// <summary>
    /// Says what happens to the stored value in three outcomes: stencil test fails, depth test
    /// fails, both pass.
    /// </summary>
    public static void StencilOp(uint stencilFail, uint depthFail, uint pass) => stencilOp(stencilFail, depthFail, pass);

    /// <summary>
    /// Limits which stencil bits can be written, by Clear as well as by drawing; 0 makes the
    /// stencil read-only.
    /// </summary>
    public static void StencilMask(uint mask) => stencilMask(mask);

    /// <summary>
    /// GLboolean is one byte, so each bool is turned into an explicit 1 or 0.
    /// </summary>
    public static void ColorMask(bool red, bool green, bool blue, bool alpha) =>
        colorMask(red ? (byte)1 : (byte)0, green ? (byte)1 : (byte)0, blue ? (byte)1 : (byte)0, alpha ? (byte)1 : (byte)0);

    /// <summary>
    /// Only stores the value; the buffer changes at the next Clear with StencilBufferBit.
    /// </summary>
    public static void ClearStencil(int value) => clearStencil(value);

    /// <summary>
    /// Obeys the current scissor box and write masks, so those must be opened first to clear a
    /// whole buffer.
    /// </summary>
    public static void Clear(uint mask) => clear(mask);

    public static uint GenRenderbuffer()
    {
        uint id = 0;
        // The count of 1 matches the single local the driver writes to; a stack local needs no
        // pinning.
        genRenderbuffers(1, &id);
        return id;
    }

    public static void DeleteRenderbuffer(uint id) => deleteRenderbuffers(1, &id);

    public static void BindRenderbuffer(uint target, uint id) => bindRenderbuffer(target, id);

    /// <summary>
    /// Acts on the renderbuffer bound to target, so BindRenderbuffer must come first.
    /// </summary>
    public static void RenderbufferStorage(uint target, uint format, int width, int height) => renderbufferStorage(target, format, width, height);

    public static void BindFramebuffer(uint target, uint id) => bindFramebuffer(target, id);

    /// <summary>
    /// Changes the framebuffer bound to target; an id of 0 detaches what is there.
    /// </summary>
    public static void FramebufferRenderbuffer(uint target, uint attachment, uint renderbufferTarget, uint id) =>
        framebufferRenderbuffer(target, attachment, renderbufferTarget, id);

    public static uint CheckFramebufferStatus(uint target) => checkFramebufferStatus(target);

    private static void Load()
    {
        loaded = true;
        // Uses the binding's own library name and assembly, so the search follows the binding's
        // and finds the module whose loader filled the pointers.
        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var library))
        {
            Log.Warning("[Gl] The Raylib library could not be opened; stencil masks are drawn without holes.");
            return;
        }
        // Gathers the absent names so that one warning can list them together.
        var missing = new List<string>();
        enable = (delegate* unmanaged<uint, void>)Entry(library, "glEnable", missing);
        disable = (delegate* unmanaged<uint, void>)Entry(library, "glDisable", missing);
        stencilFunc = (delegate* unmanaged<uint, int, uint, void>)Entry(library, "glStencilFunc", missing);
        stencilOp = (delegate* unmanaged<uint, uint, uint, void>)Entry(library, "glStencilOp", missing);
        stencilMask = (delegate* unmanaged<uint, void>)Entry(library, "glStencilMask", missing);
        colorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)Entry(library, "glColorMask", missing);
        clearStencil = (delegate* unmanaged<int, void>)Entry(library, "glClearStencil", missing);
        clear = (delegate* unmanaged<uint, void>)Entry(library, "glClear", missing);
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Entry(library, "glGenRenderbuffers", missing);
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Entry(library, "glDeleteRenderbuffers", missing);
        bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Entry(library, "glBindRenderbuffer", missing);
        renderbufferStorage = (delegate* unmanaged<uint, uint, int, int, void>)Entry(library, "glRenderbufferStorage", missing);
        bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Entry(library, "glBindFramebuffer", missing);
        framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Entry(library, "glFramebufferRenderbuffer", missing);
        checkFramebufferStatus = (delegate* unmanaged<uint, uint>)Entry(library, "glCheckFramebufferStatus", missing);
        available = missing.Count == 0;
        if (!available)
            Log.Warning($"[Gl] OpenGL functions not found ({string.Join(", ", missing)}); stencil masks are drawn without holes.");
    }

    /// <summary>Raylib's loader keeps each function in a pointer named "glad_" + the GL name.</summary>
    private static nint Entry(nint library, string name, List<string> missing)
    {
        // The export is the address of a variable holding the function pointer, hence the one
        // dereference. A missing export and a pointer still null both count as not found; "is var"
        // matches any value and only names it.
        if (NativeLibrary.TryGetExport(library, "glad_" + name, out var slot) && *(nint*)slot is var function && function != 0)
            return function;
        missing.Add(name);
        return 0;
    }
}
