/*
 * Maps the first command-line argument to the measurement that runs it, and pairs each mode with
 * the short arguments for a quick check. A row holds a delegate that takes the whole argument
 * array and returns an exit code; nothing is measured when the table is built. Find only looks a
 * delegate up and hands it back, so the caller has to invoke it with the same array. It reads
 * neither NeedsWindow nor ShortForm, which are there for whoever walks the table. The table is
 * built once, on first use of the class, and has no setter.
 */
using Orvia.Benchmarks.Analytics;
using Orvia.Benchmarks.AppMemory;
using Orvia.Benchmarks.Boot;
using Orvia.Benchmarks.Debug;
using Orvia.Benchmarks.Draws;
using Orvia.Benchmarks.Game;
using Orvia.Benchmarks.Hangar;
using Orvia.Benchmarks.Mail;
using Orvia.Benchmarks.Rewards;
using Orvia.Benchmarks.Routes;
using Orvia.Benchmarks.Shop;
using Orvia.Benchmarks.Studio;
using Orvia.Benchmarks.WindowFrame;

namespace Orvia.Benchmarks;

/// <summary>
/// One measuring mode: its name (the first argument), what runs it, and its short form, a few frames or rounds
/// that CI runs on every change so a mode that breaks is noticed (it must end with 0, log no error and print
/// a figure). Window modes need a display (xvfb-run).
/// </summary>
public sealed record BenchMode(string Name, Func<string[], int> Run, string[] ShortForm, bool NeedsWindow, string Usage);

/// <summary>Every measuring mode of the benchmarks, in the order the README lists them.</summary>
public static class BenchModes
{
    /// <summary>
    /// Each ShortForm is a complete argument array, mode name first, because the Run methods read
    /// their options from index 1: with ["boot", "1"] the boot mode parses args[1] and makes 1 run
    /// instead of its default 5. Without the leading name the options would shift by one and fall
    /// back to defaults. Names must stay distinct, since the lookup takes the first match and a
    /// second row with the same name could not be reached. Three rows share
    /// GameFrameMeasurement.Run, so there the name at index 0 is what sets the modes apart.
    /// NeedsWindow does not mean a mode fails without a display: app-memory returns 1, while boot
    /// still times its headless starts and skips the window.
    /// </summary>
    public static IReadOnlyList<BenchMode> All { get; } =
    [
        new(BootMeasurement.Mode, BootMeasurement.Run, ["boot", "1"], true,
            "Boot time from process start to the main scene's first frame: -- boot [runs] [studio|first]"),
        new(GameFrameMeasurement.Mode, GameFrameMeasurement.Run, ["game-frame", "30", "0"], true,
            "The real game's main screen, its memory after play and a plain Raylib loop of the same frame: -- game-frame [frames] [play-minutes] [tour]"),
        new(GameFrameMeasurement.ScreenMode, GameFrameMeasurement.Run, ["screen", "Shop Tab", "60", "scroll"], true,
            "One screen opened by a tap on its button from the late game's main screen: -- screen BUTTON [frames] [scroll]"),
        new(GameFrameMeasurement.EventMode, GameFrameMeasurement.Run, ["event-frame", "60", "0"], true,
            "The live event's airport joined from the late game: its main screen, uploads a minute and memory: -- event-frame [frames] [play-minutes]"),
        new(WindowFrameMeasurement.Mode, WindowFrameMeasurement.Run, ["window-frame", "30"], true,
            "A 500-widget card wall, per engine stage: -- window-frame [frames]"),
        new(AppMemoryMeasurement.Mode, AppMemoryMeasurement.Run, ["app-memory", "0"], true,
            "The app's own resident memory from outside, a new player's first screen after N minutes: -- app-memory [minutes] [no-profile]"),
        new(CatchUpMeasurement.Mode, CatchUpMeasurement.Run, ["catch-up", "2"], false,
            "Offline catch-up, a second against a century away, interleaved: -- catch-up [blocks]"),
        new(RewardsMeasurement.Mode, RewardsMeasurement.Run, ["rewards", "5"], false,
            "Merging a 500-item reward list, and the slowest of the staff screen's four sorts of 150 cards: -- rewards [rounds]"),
        new(HangarMeasurement.Mode, HangarMeasurement.Run, ["hangar", "1"], false,
            "The hangar of 300 cards: every card and the owned count refreshed after one purchase: -- hangar [rounds]"),
        new(ShopOpenMeasurement.Mode, ShopOpenMeasurement.Run, ["shop-open", "2"], false,
            "The engine's work from a tap on the Shop tab to the shop's first frame: -- shop-open [openings] [gachapon]"),
        new(OfferShopRefreshMeasurement.Mode, OfferShopRefreshMeasurement.Run, ["offer-shop-refresh", "5"], false,
            "One shop refresh with 10 offers of 6 requirements held, plus 50 offer purchasable look-ups: -- offer-shop-refresh [refreshes]"),
        new(WarpPredictionMeasurement.Mode, WarpPredictionMeasurement.Run, ["warps", "5"], false,
            "The cash and customer predictions of five time-warp tiles at an airport of 40 facilities: -- warps [runs]"),
        new(DrawMeasurement.Mode, DrawMeasurement.Run, ["draws", "20"], false,
            "One 10-pull pack from a gachapon of 1,000 items: -- draws [packs]"),
        new(RoutesMeasurement.Mode, RoutesMeasurement.Run, ["routes", "60"], false,
            "The routes list with 40 owned aircraft, every boost cooling: engine time and allocations per frame: -- routes [frames] [aircraft]"),
        new(AnalyticsFanOutMeasurement.Mode, AnalyticsFanOutMeasurement.Run, ["analytics", "2"], false,
            "10,000 custom events through the analytics hub to five consumers: -- analytics [rounds]"),
        new(GameObserverMeasurement.Mode, GameObserverMeasurement.Run, ["game-analytics", "2"], false,
            "10,000 events through the game's analytics observer to five consumers, with the game's common properties: -- game-analytics [rounds]"),
        new(PurchaseAnalyticsMeasurement.Mode, PurchaseAnalyticsMeasurement.Run, ["purchase-analytics", "20", "5", "2"], false,
            "The analytics work of 1,000 facility levels bought by tap and 100 staff ranks trained, every consumer attached: -- purchase-analytics [levels] [staff-ranks] [rounds]"),
        new(DebugFilterMeasurement.Mode, DebugFilterMeasurement.Run, ["debug-filter", "5"], false,
            "The developer menu's filter over 150 rows, a keystroke at a time: -- debug-filter [rounds]"),
        new(DebugTimeMeasurement.Mode, DebugTimeMeasurement.Run, ["debug-time", "5"], false,
            "\"Simulate 7d offline\" and the time debugger's eight estimates at an airport of 30 facilities and 20 aircraft: -- debug-time [runs]"),
        new(MailMeasurement.Mode, MailMeasurement.Run, ["mail", "5"], false,
            "The mailbox: 200 letters' visible list, and a save and load with 10,000 deleted GUIDs: -- mail [rounds]"),
        new(Orvia.Benchmarks.Mail.MailListMeasurement.Mode, Orvia.Benchmarks.Mail.MailListMeasurement.Run, ["mail-list", "30"], false,
            "The mail list open over 200 letters while 50 come and go: its extra frame time and steady allocation: -- mail-list [frames]"),
        new(Orvia.Benchmarks.Achievements.AchievementSwitchMeasurement.Mode, Orvia.Benchmarks.Achievements.AchievementSwitchMeasurement.Run, ["achievement-switch", "2"], false,
            "Airport switches over 300 achievements, and the message observers before and after: -- achievement-switch [switches]"),
        new(Orvia.Benchmarks.Notifications.PauseResumeMeasurement.Mode, Orvia.Benchmarks.Notifications.PauseResumeMeasurement.Run, ["pause-resume", "5"], false,
            "Pausing and resuming with 500 pending notifications: -- pause-resume [rounds]"),
        new(Orvia.Benchmarks.Audio.SoundPoolMeasurement.Mode, Orvia.Benchmarks.Audio.SoundPoolMeasurement.Run, ["sounds", "2"], false,
            "1,000 overlapping sounds through the audio system's emitter pool: pool size and the cost of a play: -- sounds [rounds]"),
        new(StudioLoadMeasurement.Mode, StudioLoadMeasurement.Run, ["studio-load", "200"], false,
            "The studio server under load on loopback, killed and its store checked for every acknowledged score: -- studio-load [players] [at-once] [sqlite|postgres] [instances] [cores-each]"),
    ];

    /// <summary>The mode the arguments name (the studio server child of the load mode included), or null.</summary>
    public static Func<string[], int>? Find(string[] args)
    {
        // An empty command line names no mode, so it gives null like an unknown name does; the
        // check must come first because both lines below read args[0].
        if (args.Length == 0) return null;
        // ServerMode has no row in the table, so a walk over the modes does not meet the server
        // child as a measurement of its own. It is matched here, ahead of the table, and goes to
        // the same Run as the load mode, which receives the full array. At least one argument must
        // follow the name; given alone, it drops through to the table lookup.
        if (args.Length > 1 && args[0] == StudioLoadMeasurement.ServerMode) return StudioLoadMeasurement.Run;
        // The comparison is ordinal and case-sensitive: "boot" finds its row, "Boot" does not.
        // With no match FirstOrDefault gives null, since BenchMode is a reference type, and the ?.
        // passes that null on instead of throwing. Only the delegate is returned, so a missing
        // display is left for the mode's own Run to handle.
        return All.FirstOrDefault(m => m.Name == args[0])?.Run;
    }
}
