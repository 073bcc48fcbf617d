using Engine.Assets;
using Engine.Device;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.UI;
using Orvia;
using Orvia.Frontend;
using Orvia.Startup;
using Orvia.StudioServer.Embedded;
using Platform.Services;
using Vantor;

// Starts the game's systems as the app does, with the developer menu and the desktop crash reporter, then
// presses the menu's "Crash App" row. Prints "pressing" just before; "returned" would mean the row came back.
if (args.Length != 2)
{
    Console.Error.WriteLine("Usage: DebugCrashChild DATA_FOLDER CONTENT_ROOT");
    return 2;
}
Log.SetSinks();
ApplicationInfo.PersistentDataPath = args[0];
DeviceSettings.Shared = new DeviceSettings(Path.Combine(args[0], DeviceSettings.DefaultFileName));
Resources.ContentRoot = args[1];
using var reporter = new DesktopCrashReporter();
reporter.EnableUnhandledExceptionReporting();
using var host = new HeadlessHost();
DebugMenuTemplate.Build(UIObject.Create("Debug"), null);
OrviaSystems.Build(systems =>
{
    LocalBackendInstaller.TryInstall(systems, args[0]);
    StudioServerInstaller.Install(systems, args[0], null);
});
var clock = System.Diagnostics.Stopwatch.StartNew();
while (SystemLoader.instance is not { isLoadingComplete: true } && clock.Elapsed < TimeSpan.FromSeconds(60)) host.RunFrame();
if (SystemLoader.instance is not { isLoadingComplete: true }) return 3;
if (DebugUI.instance?.FindPanel<ActionPanel>(null)?.GetCategoryView(DebugSystem.CATEGORY_ANALYTICS).FindEntry(DebugSystem.CRASH_APP) is not ActionView row) return 4;
Console.WriteLine("pressing");
Console.Out.Flush();
row.InvokeAction();
Console.WriteLine("returned");
return 0;
