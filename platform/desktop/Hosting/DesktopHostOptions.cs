namespace Engine.Desktop.Hosting;

/// <summary>How the desktop window runs.</summary>
public sealed record DesktopHostOptions
{
    /// <summary>The window's title: the application's product name unless given.</summary>
    public string Title { get; init; } = Engine.Device.ApplicationInfo.ProductName;

    /// <summary>Size of the logical surface the engine draws on: portrait 9:16.</summary>
    public int LogicalWidth { get; init; } = 540;

    public int LogicalHeight { get; init; } = 960;

    public int TargetFps { get; init; } = 60;

    /// <summary>
    /// False runs the frames one after another as fast as they are made, shown or not, whatever rate
    /// <see cref="TargetFps"/> or the game asks (the game still reads its own rate). Scripted runs whose runner hands every
    /// frame the same time use it: their game time does not follow the wall clock, so waiting it out only costs.
    /// </summary>
    public bool KeepsTargetRate { get; init; } = true;

    /// <summary>Stop after this many frames (tests and tools); null runs until the window closes.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Write the last frame drawn to this PNG file when the loop ends.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Write these frames (1 = the first drawn) to their PNG files as the loop draws them, e.g. an animation's start, middle and end.</summary>
    public IReadOnlyDictionary<int, string>? FrameScreenshots { get; init; }

    /// <summary>TTF/OTF file for text; otherwise the "ORVIA_FONT" environment variable, then the system's font folders.</summary>
    public string? FontPath { get; init; }

    /// <summary>
    /// Draw and show only the frames someone looks at: the first, the screenshots' frames, those
    /// <see cref="ShowFrame"/> names, and one at least every <see cref="DesktopHost.LoadingShowInterval"/>.
    /// The others run every step, the draw included (hit tests read its draw list), onto a renderer that
    /// submits nothing, and keep the <see cref="TargetFps"/> pacing where <see cref="KeepsTargetRate"/>. Scripted runs use it: a present of
    /// the software renderer costs many times the frame's own work.
    /// </summary>
    public bool ShowOnlyLookedAtFrames { get; init; }

    /// <summary>With <see cref="ShowOnlyLookedAtFrames"/>, frames (1 = the first) to draw and show as well, e.g. a tap's.</summary>
    public Func<int, bool>? ShowFrame { get; init; }

    /// <summary>
    /// With <see cref="ShowOnlyLookedAtFrames"/>, false leaves out the frame shown every <see cref="DesktopHost.LoadingShowInterval"/>,
    /// which keeps a watched window moving: a script nobody watches then shows only the frames it looks at, however slowly
    /// the machine draws (a slower present otherwise brings more shown frames).
    /// </summary>
    public bool ShowsAFrameEachInterval { get; init; } = true;

    /// <summary>Also write the log to "Logs/orvia.log" under the persistent data folder.</summary>
    public bool WriteLogFile { get; init; } = true;
}
