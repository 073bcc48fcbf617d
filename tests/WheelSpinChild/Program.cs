using System.Globalization;
using Engine.Assets;
using Engine.Device;
using Engine.Diagnostics;
using Engine.Hosting;
using Orvia;
using Orvia.Economy;
using Orvia.Frontend;
using Orvia.Startup;
using Orvia.StudioServer.Embedded;
using Platform.Services;
using Vantor;

// Starts the game's systems as the app does, opens the prize wheel at the home airport with only
// its diamond segment left, spins it with the free spin and keeps the animation running until
// killed. Prints "spun <diamonds before> <diamonds after>" once the spin has started.
if (args.Length != 2)
{
    Console.Error.WriteLine("Usage: WheelSpinChild DATA_FOLDER CONTENT_ROOT");
    return 2;
}
Log.SetSinks();
ApplicationInfo.PersistentDataPath = args[0];
DeviceSettings.Shared = new DeviceSettings(Path.Combine(args[0], DeviceSettings.DefaultFileName));
Resources.ContentRoot = args[1];
using var host = new HeadlessHost();
OrviaSystems.Build(systems =>
{
    LocalBackendInstaller.TryInstall(systems, args[0]);
    StudioServerInstaller.Install(systems, args[0], null);
});
var clock = System.Diagnostics.Stopwatch.StartNew();
while (SystemLoader.instance is not { isLoadingComplete: true } && clock.Elapsed < TimeSpan.FromSeconds(60)) host.RunFrame();
if (SystemLoader.instance is not { isLoadingComplete: true }) return 3;

var airport = new AirportController(GameplayDataSystem.instance!.LoadAirportModel(GameState.DefaultAirportID)!);
CurrentAirport.instance = airport;
airport.Initialize();
airport.currentWheelRotation = OrviaGachaponSystem.instance!.SetupWheel(new TerminalGachaponPullData { rank = airport.rank, model = GachaponData.instance.gachapons[airport.gachaponWheelID] });
var diamondSegment = airport.currentWheelRotation.FindIndex(e => e.award.kind == nameof(AwardableKind.currency) && e.award[0] == "diamonds");
if (diamondSegment < 0) return 4;
for (var i = 0; i < airport.currentWheelRotation.Count; i++) airport.currentWheelRotation[i].hasBeenAwarded = i != diamondSegment;
airport.hasFreeSpin = true;
airport.availableSpins = 2;
SpinWheelTemplate.Register(host.Runtime.Templates);
var screen = (SpinWheel)GameUI.Spawn(SpinWheelTemplate.EntityID)!.entity!;
host.RunFrames(2);
var before = GameState.current.wallet["diamonds"];
screen.WatchAdSpin();
if (!screen.isSpinning) return 5;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"spun {before} {GameState.current.wallet["diamonds"]}"));
Console.Out.Flush();
while (true)
{
    host.RunFrame();
    Thread.Sleep(16);
}
