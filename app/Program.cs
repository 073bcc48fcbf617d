using Engine.Desktop.Hosting;
using Engine.Device;
using Engine.Diagnostics;
using Engine.Hosting;
using Orvia.Desktop;
using Orvia.Desktop.Boot;
using Platform.Services;

if (!AppOptions.TryParse(args, out var options, out var error))
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(AppOptions.Usage);
    return 2;
}
// First, so that the code compiled ahead covers the whole start. Beside the app: the profile belongs to this build,
// whose own headless run (a Release build's last step) leaves the profile a window's first start begins from.
StartupJitProfile.Start(Path.Combine(AppContext.BaseDirectory, StartupJitProfile.FolderName),
    options.Headless ? StartupJitProfile.HeadlessKind : StartupJitProfile.WindowKind, seedKind: options.Headless ? null : StartupJitProfile.HeadlessKind);
if (options.DataDirectory is { } dataDirectory) ApplicationInfo.PersistentDataPath = dataDirectory;
// A development build unless the build settings say production; a production build has no developer menu.
ApplicationInfo.IsProductionBuild = Vantor.VantorInfo.buildSettingsSayProduction;

// From here on a shutdown signal quits through the close path below, which saves.
using var quitSignals = QuitSignals.Listen();
using var crashReporter = new DesktopCrashReporter();

using var headless = options.Headless ? new HeadlessHost() : null;
var runtime = headless?.Runtime ?? new EngineRuntime();
// A headless run has no one to answer a notice: the game takes each notice's default.
if (headless is not null) runtime.HasPlayer = false;

if (headless is not null)
{
    if (!LoadStartScene()) return 1;
    if (options.ScreenshotPath is not null) Log.Warning("[Program] --screenshot needs the window; ignored with --headless.");
    var code = HeadlessRun.Run(headless, options.Frames);
    Close();
    SaveSettings();
    return code;
}

var host = new DesktopHost(new DesktopHostOptions { MaxFrames = options.Frames, ScreenshotPath = options.ScreenshotPath });
// The start scene needs no window: it is built while the window opens.
return host.Run(runtime, beforeClose: Close, whileOpening: LoadStartScene);

bool LoadStartScene()
{
    if (StartScene.Load(runtime, crashReporter, options.SaveIntervalSeconds, options.StudioServerUrl, contentServer: options.NoDownloads ? null : options.ContentServer, studioContent: !options.NoDownloads, launchNotificationId: options.NotificationId,
            setFrames: options.Frames is not null)) return true;
    Log.Error($"[Program] Could not load the start scene \"{StartScene.Name}\".");
    return false;
}

// The one close path, whatever ended the loop: the window, the frame limit, the game or a signal.
void Close()
{
    // A run that ended before the main scene keeps what it recorded.
    StartupJitProfile.Stop();
    quitSignals.LogReceived();
    // The game is left as a phone leaves an app, paused first: what plans for the player's absence runs.
    PauseSwitch.PauseForExit();
    runtime.Shutdown();
}

static void SaveSettings()
{
    if (DeviceSettings.Shared.HasUnsavedChanges) DeviceSettings.Shared.Save();
}
