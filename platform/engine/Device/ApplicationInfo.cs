using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine.Device;

/// <summary>
/// What the running application knows about itself and its device: where it may keep files,
/// which platform and version it is, and whether it has focus. Hosts raise the focus and pause
/// events and read <see cref="QuitRequested"/> to end their loop.
/// </summary>
public static class ApplicationInfo
{
    private static string? productName;
    private static string? persistentDataPath;
    private static string? temporaryCachePath;
    private static string? version;

    /// <summary>Where saves, settings and logs live; survives restarts. Created on first read.</summary>
    public static string PersistentDataPath
    {
        get
        {
            var path = persistentDataPath ??= DefaultPersistentDataPath();
            Directory.CreateDirectory(path);
            return path;
        }
        set => persistentDataPath = Path.GetFullPath(value);
    }

    /// <summary>
    /// Where downloads that can be fetched again are kept: "Cache" in the persistent data folder, following
    /// that folder when it moves, unless set. Created on read.
    /// </summary>
    public static string TemporaryCachePath
    {
        get
        {
            var path = temporaryCachePath ?? Path.Combine(PersistentDataPath, "Cache");
            Directory.CreateDirectory(path);
            return path;
        }
        set => temporaryCachePath = Path.GetFullPath(value);
    }

    /// <summary>
    /// The product's name, which names its data folder and window: the application sets it, as the entry
    /// assembly's product (its project's <c>Product</c>) unless set here.
    /// </summary>
    public static string ProductName
    {
        get => productName ??= ReadProductName(Assembly.GetEntryAssembly());
        set => productName = value;
    }

    public static DevicePlatform Platform { get; set; } = DetectPlatform();

    public static bool IsDesktop => Platform != DevicePlatform.Unknown;

    /// <summary>The application's version text, e.g. "1.14.0", without build metadata.</summary>
    public static string Version
    {
        get => version ??= ReadVersion(Assembly.GetEntryAssembly());
        set => version = value;
    }

    /// <summary>Production builds hide developer tools. Development builds by default.</summary>
    public static bool IsProductionBuild { get; set; }

    /// <summary>True while a host runs the game (as opposed to tools or tests that only load data).</summary>
    public static bool IsRunning { get; set; }

    public static SystemLanguage SystemLanguage { get; set; } = SystemLanguages.FromCulture(CultureInfo.InstalledUICulture);

    public static bool HasFocus { get; private set; } = true;

    public static bool IsPaused { get; private set; }

    /// <summary>Raised with true when the window gains focus and false when it loses it.</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>Raised with true when the application is suspended (minimised) and false when it resumes.</summary>
    public static event Action<bool>? PauseChanged;

    /// <summary>
    /// Raised after every <see cref="PauseChanged"/> handler has run: for what stores at once what those handlers
    /// changed (one write of a list that several of them added to, rather than one write each).
    /// </summary>
    public static event Action<bool>? PauseHandled;

    // Written by a signal handler's thread as well as the main thread.
    private static volatile bool quitRequested;

    /// <summary>Set by <see cref="Quit"/>; hosts stop their loop at the end of the frame.</summary>
    public static bool QuitRequested
    {
        get => quitRequested;
        private set => quitRequested = value;
    }

    public const int DefaultTargetFrameRate = 60;

    /// <summary>The frame rate the host aims for; the game sets it from the player's saved preference.</summary>
    public static int TargetFrameRate { get; set; } = DefaultTargetFrameRate;

    /// <summary>Asks the host to end after this frame, through its normal close (the exit save); safe from any thread.</summary>
    public static void Quit() => QuitRequested = true;

    /// <summary>Hosts call this whenever the window's focus changes; repeats are ignored.</summary>
    public static void RaiseFocusChanged(bool hasFocus)
    {
        if (HasFocus == hasFocus) return;
        HasFocus = hasFocus;
        FocusChanged?.Invoke(hasFocus);
    }

    /// <summary>Hosts call this whenever the application is suspended or resumed; repeats are ignored.</summary>
    public static void RaisePauseChanged(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        PauseChanged?.Invoke(paused);
        PauseHandled?.Invoke(paused);
    }

    /// <summary>Back to start-up state, for hosts that start afresh and for tests.</summary>
    public static void Reset()
    {
        QuitRequested = false;
        HasFocus = true;
        IsPaused = false;
        IsRunning = false;
        TargetFrameRate = DefaultTargetFrameRate;
        FocusChanged = null;
        PauseChanged = null;
        PauseHandled = null;
    }

    internal static string ReadVersion(Assembly? assembly)
    {
        var text = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly?.GetName().Version?.ToString(3)
            ?? "0.0.0";
        // The SDK appends "+<commit>" to the informational version; the game compares only the version.
        var plus = text.IndexOf('+');
        return plus >= 0 ? text[..plus] : text;
    }

    public static string ReadProductName(Assembly? assembly)
    {
        var product = assembly?.GetCustomAttribute<AssemblyProductAttribute>()?.Product;
        if (string.IsNullOrWhiteSpace(product)) product = assembly?.GetName().Name;
        return string.IsNullOrWhiteSpace(product) ? "Application" : product.Trim();
    }

    private static string DefaultPersistentDataPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.GetTempPath();
        return Path.Combine(root, ProductName);
    }

    private static DevicePlatform DetectPlatform()
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Linux)) return DevicePlatform.Linux;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows)) return DevicePlatform.Windows;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX)) return DevicePlatform.OSX;
        return DevicePlatform.Unknown;
    }
}
