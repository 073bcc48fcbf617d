using BenchmarkDotNet.Running;
using Orvia.Benchmarks.WindowFrame;

// Run by hand: dotnet run -c Release --project bench/Orvia.Benchmarks -- --filter '*'
// Frame times in the window: xvfb-run -a dotnet run -c Release --project bench/Orvia.Benchmarks -- window-frame
// Boot time from process start to the main scene's first frame: dotnet run -c Release --project bench/Orvia.Benchmarks -- boot [runs]
if (args.Length > 0 && args[0] == WindowFrameMeasurement.Mode) return WindowFrameMeasurement.Run(args);
// The real game's main screen, its memory after play and a plain Raylib loop of the same frame: ... -- game-frame [frames] [play-minutes]
if (args.Length > 0 && args[0] == Orvia.Benchmarks.Game.GameFrameMeasurement.Mode) return Orvia.Benchmarks.Game.GameFrameMeasurement.Run(args);
// The engine's work from a tap on the Shop tab to the first frame of a shop of 30 tiles: ... -- shop-open [openings]
if (args.Length > 0 && args[0] == Orvia.Benchmarks.Shop.ShopOpenMeasurement.Mode) return Orvia.Benchmarks.Shop.ShopOpenMeasurement.Run(args);
// One screen opened by a tap on its button from the late game's main screen, its first frames and steady frame: ... -- screen BUTTON [frames]
// The live event's airport joined from the late game: its main screen, uploads a minute and memory after play: ... -- event-frame [frames] [play-minutes]
if (args.Length > 0 && args[0] == Orvia.Benchmarks.Game.GameFrameMeasurement.EventMode) return Orvia.Benchmarks.Game.GameFrameMeasurement.Run(args);
if (args.Length > 0 && args[0] == Orvia.Benchmarks.Game.GameFrameMeasurement.ScreenMode) return Orvia.Benchmarks.Game.GameFrameMeasurement.Run(args);
// One shop refresh with 10 offers of 6 requirements held, plus 50 offer purchasable look-ups: ... -- offer-shop-refresh [refreshes]
if (args.Length > 0 && args[0] == Orvia.Benchmarks.Shop.OfferShopRefreshMeasurement.Mode) return Orvia.Benchmarks.Shop.OfferShopRefreshMeasurement.Run(args);
if (args.Length > 0 && args[0] == Orvia.Benchmarks.Boot.BootMeasurement.Mode) return Orvia.Benchmarks.Boot.BootMeasurement.Run(args);
// One 10-pull pack from a gachapon of 1,000 items: ... -- draws [packs]
if (args.Length > 0 && args[0] == Orvia.Benchmarks.Draws.DrawMeasurement.Mode) return Orvia.Benchmarks.Draws.DrawMeasurement.Run(args);
// The studio server under load on loopback, with a restart and a check that no acknowledged score is lost: ... -- studio-load [players]
if (args.Length > 0 && args[0] == Orvia.Benchmarks.Studio.StudioLoadMeasurement.Mode) return Orvia.Benchmarks.Studio.StudioLoadMeasurement.Run(args);
if (args.Length > 2 && args[0] == Orvia.Benchmarks.Studio.StudioLoadMeasurement.ServerMode) return Orvia.Benchmarks.Studio.StudioLoadMeasurement.Run(args);
// The routes list with 40 owned aircraft, every boost cooling: engine time and route-view allocations per frame: ... -- routes [frames]
if (args.Length > 0 && args[0] == Orvia.Benchmarks.Routes.RoutesMeasurement.Mode) return Orvia.Benchmarks.Routes.RoutesMeasurement.Run(args);
// Offline catch-up, a second against a century away, interleaved: ... -- catch-up [blocks]
if (args.Length > 0 && args[0] == Orvia.Benchmarks.CatchUpMeasurement.Mode) return Orvia.Benchmarks.CatchUpMeasurement.Run(args);
// Merging a 500-item reward list, and the slowest of the staff screen's four sorts of 150 cards: ... -- rewards [rounds]
if (args.Length > 0 && args[0] == Orvia.Benchmarks.Rewards.RewardsMeasurement.Mode) return Orvia.Benchmarks.Rewards.RewardsMeasurement.Run(args);
// The cash and customer predictions of five time-warp tiles at an airport of 40 facilities: ... -- warps [runs]
if (args.Length > 0 && args[0] == Orvia.Benchmarks.Shop.WarpPredictionMeasurement.Mode) return Orvia.Benchmarks.Shop.WarpPredictionMeasurement.Run(args);
// The hangar of 300 cards: the time every card and the owned count take to refresh after one purchase: ... -- hangar [rounds]
if (args.Length > 0 && args[0] == Orvia.Benchmarks.Hangar.HangarMeasurement.Mode) return Orvia.Benchmarks.Hangar.HangarMeasurement.Run(args);
// 10,000 custom events through the analytics hub to five consumers, with and without stored records: ... -- analytics [rounds]
if (args.Length > 0 && args[0] == Orvia.Benchmarks.Analytics.AnalyticsFanOutMeasurement.Mode) return Orvia.Benchmarks.Analytics.AnalyticsFanOutMeasurement.Run(args);
// The developer menu's filter over 150 rows, a keystroke at a time: ... -- debug-filter [rounds]
if (args.Length > 0 && args[0] == Orvia.Benchmarks.Debug.DebugFilterMeasurement.Mode) return Orvia.Benchmarks.Debug.DebugFilterMeasurement.Run(args);
// The mailbox: 200 letters' visible list, and a save and load with 10,000 deleted GUIDs: ... -- mail [rounds]
if (args.Length > 0 && args[0] == Orvia.Benchmarks.Mail.MailMeasurement.Mode) return Orvia.Benchmarks.Mail.MailMeasurement.Run(args);
// 1,000 overlapping sounds through the audio system's emitter pool: pool size and the cost of a play: ... -- sounds [rounds]
if (args.Length > 0 && args[0] == Orvia.Benchmarks.Audio.SoundPoolMeasurement.Mode) return Orvia.Benchmarks.Audio.SoundPoolMeasurement.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
