/*
 * Checks what opening, closing and failing to open a window does to process-wide native state: the
 * mapped graphics libraries and Raylib's table of GL function pointers. The window tests draw with
 * a small texture runner, one comparing mapped libraries during and after the window, the other
 * forcing a failed open and then opening a window again. The table and the native display variable
 * outlive a test, so whatever is changed has to be put back before the next window opens. The
 * remaining theories test the parsing of mapping lines with plain strings and need no window.
 */
using System.Runtime.InteropServices;
using Engine.Desktop.Hosting;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Mathematics.Color;

namespace Window.Tests;

/// <summary>
/// A closed window leaves the GL libraries it drew with loaded: Raylib's GL function table still points into
/// them until the next window opens, and a call through it into unloaded code killed the test process.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class WindowLibrariesWindowTests
{
    private sealed class TextureRunner : IFrameRunner, ILookedAtFrames
    {
        /// <summary>
        /// Sixteen pixels of four bytes, all 255: an opaque white square, so a drawn frame can be
        /// recognised by one white pixel.
        /// </summary>
        private readonly Engine.Assets.Texture texture = new(4, 4, Enumerable.Repeat((byte)255, 4 * 4 * 4).ToArray());

        public bool QuitRequested => false;

        public HashSet<string> MappedWhileOpen { get; private set; } = [];

        public bool ShowsFrame(int frame) => true;

        public void RunFrame(in FrameInput input, IRenderer renderer)
        {
            renderer.DrawTexture(texture, new Rect(0, 0, 4, 4), new Rect(0, 0, 40, 40), Color.White);
            // Taken from inside a frame, while the window is certainly open and after a draw call.
            // Later frames keep the first non-empty snapshot.
            if (MappedWhileOpen.Count == 0) MappedWhileOpen = WindowLibraries.Mapped();
        }
    }

    [SkippableFact]
    public void Closing_the_window_unloads_none_of_the_libraries_it_drew_with_so_a_late_GL_call_lands_in_loaded_code()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The process's mappings are read on Linux only.");
        using var window = WindowSession.Open("window-libraries");
        var runner = new TextureRunner();
        window.Capture("window-libraries.png", runner, frames: 3);

        var afterClose = WindowLibraries.Mapped();
        // Without this an empty snapshot would make the next check pass, since nothing can be
        // missing from an empty set.
        Assert.Contains(runner.MappedWhileOpen, path => Path.GetFileName(path).StartsWith("libGL", StringComparison.Ordinal));
        // Only losses count: libraries mapped after the snapshot do not fail the test.
        Assert.Empty(runner.MappedWhileOpen.Except(afterClose));

        // Binds a texture through Raylib's table of the closed window: with no context current it does nothing.
        Raylib.SetTextureFilter(new Texture2D { Id = 1, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, TextureFilter.Bilinear);
    }

    /// <summary>
    /// Needed because on Unix Environment.SetEnvironmentVariable changes only .NET's own copy of
    /// the environment, which native code reading DISPLAY does not see.
    /// </summary>
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeVariable(string name, string value, int overwrite);

    /// <summary>Points the display the window library reads (the process's native environment) elsewhere until disposed.</summary>
    private sealed class NativeDisplay : IDisposable
    {
        /// <summary>
        /// The field initialiser runs before the constructor's body, so the old value is held
        /// before the native one is replaced.
        /// </summary>
        private readonly string previous = Environment.GetEnvironmentVariable("DISPLAY")!;

        /// <summary>
        /// setenv returns 0 on success, so a switch that did not happen fails here and not later as
        /// a window that opened after all.
        /// </summary>
        public NativeDisplay(string display) => Assert.Equal(0, SetNativeVariable("DISPLAY", display, 1));

        public void Dispose() => SetNativeVariable("DISPLAY", previous, 1);
    }

    [SkippableTheory]
    [InlineData("an earlier window closed")]
    [InlineData("no window yet")]
    public void A_window_that_cannot_open_fails_its_run_and_the_next_window_opens(string before)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The display is switched through the native environment on Linux only.");
        using var window = WindowSession.Open("window-libraries-reopen");
        if (before == "an earlier window closed") window.Capture("window-libraries-before.png", new TextureRunner(), frames: 2);
        // As in a process whose first window this is: Raylib's GL table empty (put back as it was afterwards).
        var table = RaylibGlTable.Entries.Select(entry => (entry, Marshal.ReadIntPtr(entry))).ToArray();
        // Zeroes each slot to imitate a process that has not loaded GL yet; the values saved above
        // are the only way back.
        if (before == "no window yet")
            foreach (var (entry, _) in table) Marshal.WriteIntPtr(entry, 0);

        // Raylib goes on to set up its drawing when the platform fails to open, through the GL table as it finds it.
        try
        {
            using var log = new LogCapture();
            // Disposed at the end of the try block, also when an assertion throws, so the real
            // display is back before the last window is opened.
            using var display = new NativeDisplay(":59999");
            var host = new DesktopHost(new DesktopHostOptions { MaxFrames = 2, WriteLogFile = false });
            var exitCode = host.Run(new TextureRunner());

            Assert.Equal(1, exitCode);
            Assert.True(host.WindowFailedToOpen);
            Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("[DesktopHost] Could not open a window", StringComparison.Ordinal));
            // The failed open must leave the table as it found it: still zero in the case with no
            // window yet, otherwise each slot's saved pointer.
            Assert.All(table, slot => Assert.Equal(before == "no window yet" ? 0 : slot.Item2, Marshal.ReadIntPtr(slot.entry)));
        }
        finally
        {
            // Runs on failure too, as zeroed slots left behind would send a later GL call in this
            // process through a null pointer.
            foreach (var (entry, value) in table) Marshal.WriteIntPtr(entry, value);
        }

        var after = window.Capture("window-libraries-after.png", new TextureRunner(), frames: 2);
        // The runner stretches its white texture over 0..40 both ways, so (20, 20) is the middle
        // of the square and proves that the new window really drew.
        Assert.Equal(Color.White, after.At(20, 20));
    }

    /// <summary>
    /// The accepted paths end in .so or in .so with a version, and one holds a space, so a path
    /// cannot be cut at blanks. A deleted library, a cache file, a .dll, the stack and an unnamed
    /// mapping all give null.
    /// </summary>
    public static TheoryData<string, string?> MapsLines => new()
    {
        { "7f60d9300000-7f60d9341000 r--p 00000000 fe:00 331784                     /usr/lib/x86_64-linux-gnu/libGLdispatch.so.0.0.0", "/usr/lib/x86_64-linux-gnu/libGLdispatch.so.0.0.0" },
        { "7f60d9300000-7f60d9341000 r-xp 00041000 fe:00 331790                     /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so", "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so" },
        { "7f60d9300000-7f60d9341000 r--p 00000000 fe:00 12                         /opt/My Games/lib/libraylib.so", "/opt/My Games/lib/libraylib.so" },
        { "7f60d9300000-7f60d9341000 r--p 00000000 fe:00 12                         /usr/lib/libold.so.1 (deleted)", null },
        { "7f60d9300000-7f60d9341000 r--s 00000000 fe:00 12                         /home/player/.cache/mesa_shader_cache/index", null },
        { "7f60d9300000-7f60d9341000 r--p 00000000 fe:00 12                         /work/app/Orvia.Desktop.dll", null },
        { "7ffc783ba000-7ffc783db000 rw-p 00000000 00:00 0                          [stack]", null },
        { "7f60d9300000-7f60d9341000 rw-p 00000000 00:00 0 ", null },
    };

    [Theory]
    [MemberData(nameof(MapsLines))]
    public void A_mappings_line_names_a_library_only_for_a_shared_object_file_still_on_disk(string line, string? expected) =>
        Assert.Equal(expected, WindowLibraries.LibraryPath(line));

    /// <summary>
    /// The range includes its start and excludes its end: for 7f60d9300000-7f60d9341000 the last
    /// address held is 7f60d9340fff. A line without an end, or an empty one, holds no address and
    /// gives false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("7f60d9300000-7f60d9341000 r-xp 00041000 fe:00 331790 /usr/lib/libraylib.so", 0x7f60d9300000UL, true)]
    [InlineData("7f60d9300000-7f60d9341000 r-xp 00041000 fe:00 331790 /usr/lib/libraylib.so", 0x7f60d9340fffUL, true)]
    [InlineData("7f60d9300000-7f60d9341000 r-xp 00041000 fe:00 331790 /usr/lib/libraylib.so", 0x7f60d9341000UL, false)]
    [InlineData("7f60d9300000-7f60d9341000 r-xp 00041000 fe:00 331790 /usr/lib/libraylib.so", 0x7f60d92fffffUL, false)]
    [InlineData("7f60d9300000 r-xp 00041000 fe:00 331790 /usr/lib/libraylib.so", 0x7f60d9300000UL, false)]
    [InlineData("", 0UL, false)]
    public void A_mappings_line_holds_the_addresses_from_its_start_up_to_its_end(string line, ulong address, bool holds) =>
        Assert.Equal(holds, WindowLibraries.Holds(line, address));
}
