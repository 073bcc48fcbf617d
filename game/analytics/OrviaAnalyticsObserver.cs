using Vantor;
using Vantor.Analytics;

namespace Orvia.Analytics;

/// <summary>
/// The game's analytics observer: the framework's observer, which turns the framework's messages into analytics
/// events (the interface's taps, the tutorial's steps and skips, prompts, ads, purchases, the economy, accounts,
/// notifications and errors), under the game's id.
/// </summary>
public class OrviaAnalyticsObserver : AnalyticsObserver
{
    /// <summary>The common property "game_id" of the game's events.</summary>
    public const string GAME_ID = "orvia";

    /// <summary>The running observer when it is the game's.</summary>
    public static new OrviaAnalyticsObserver? instance => AnalyticsObserver.instance as OrviaAnalyticsObserver;
}
