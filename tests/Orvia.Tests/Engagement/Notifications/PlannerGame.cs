/*
 * Builds a running game whose clock, zone, remote values and notification permission the test
 * decides, and offers the few actions and queries the reminder tests need. The constructor sets
 * the clock first, then starts the game, swaps in the variables, and only then creates the center
 * and the service that uses it. Leave and Return raise the app's pause change, and Pending and
 * Local read the outcome. Much of this is process-wide state, so an instance must be disposed
 * before another is made.
 */
using Engine.Device;
using Engine.Scenes;
using Orvia.Tests.Support;
using Platform.Services;
using Vantor;
using Vantor.Notifications;

namespace Orvia.Tests.Engagement.Notifications;

/// <summary>
/// The game started as the app starts it, with the desktop's notification stand-in and the notification service
/// beside the systems, on a device clock the test holds in a time zone of its choosing.
/// </summary>
public sealed class PlannerGame : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor's body, so this holds the clock from before
    /// the test's own is put in place.
    /// </summary>
    private readonly TimeProvider previousClock = DeviceClock.source;

    public PlannerGame(DateTime localNow, TimeSpan zoneOffset, Dictionary<string, double>? variables = null, string permission = "allowed")
    {
        Clock = new ZonedClock(new DateTimeOffset(localNow, zoneOffset));
        // Set before the game starts, so that times read during the start already come from the
        // test's clock.
        DeviceClock.source = Clock;
        // The pause state is the process's: every game starts in the foreground.
        ApplicationInfo.RaisePauseChanged(false);
        Game = new PlayingGame();
        GameState.current.airports[Game.Airport.id!] = Game.Airport;
        GameState.current.currentAirport = Game.Airport;
        // The overrides wrap the provider the game registered, so keys the test does not name keep
        // their shipped values. This has to follow the game's start, which is when that provider
        // is looked up.
        if (variables is not null && ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var shipped))
            ServiceProvider.DefaultProvider.SetService<IVariableProvider>(new OverriddenVariables(shipped!, variables));
        // The permission level and answer are written to the same settings the center is given,
        // before it is built on them.
        DeviceSettings.Shared.SetInt(DesktopNotificationCenter.AndroidLevelKey, DesktopNotificationCenter.PermissionLevel);
        DeviceSettings.Shared.SetString(DesktopNotificationCenter.PermissionKey, permission);
        Center = new DesktopNotificationCenter(Game.Game.Data.File(DesktopNotificationCenter.FileName), DeviceSettings.Shared);
        // Registered before the service component is added, so the service can find this center
        // from its first moment.
        ServiceProvider.DefaultProvider.SetService<INotificationPlatform>(Center);
        Service = new SceneObject("Notifications").AddComponent<NotificationService>();
        Messenger.Dispatch(NotificationService.MESSAGE_SYSTEM_LOADER_FINISHED);
        Host.RunFrames(3);
    }

    public PlayingGame Game { get; }

    public ZonedClock Clock { get; }

    public DesktopNotificationCenter Center { get; }

    public NotificationService Service { get; }

    public Engine.Hosting.HeadlessHost Host => Game.Game.Host;

    public static OrviaNotificationSystem Planner => OrviaNotificationSystem.instance!;

    /// <summary>
    /// The service keeps the category as text, so the enum is compared by its name. The query is
    /// lazy and reads the pending list afresh each time it is enumerated.
    /// </summary>
    public IEnumerable<Notification> Pending(NotificationCategory category) =>
        Service.pendingNotifications.Values.Where(n => n.category == category.ToString()).OrderBy(n => UtcTime.Ensure(n.scheduledTime));

    /// <summary>The fire time on the device's wall clock.</summary>
    public DateTime Local(DateTime time) => TimeZoneInfo.ConvertTimeFromUtc(UtcTime.Ensure(time), Clock.LocalTimeZone);

    /// <summary>
    /// Runs no frames, so whatever a test reads right after it was done while the pause change was
    /// being raised.
    /// </summary>
    public void Leave() => ApplicationInfo.RaisePauseChanged(true);

    public void Return()
    {
        // Unlike leaving, returning is followed by frames, so work spread over them is finished
        // before the test looks.
        ApplicationInfo.RaisePauseChanged(false);
        Host.RunFrames(5);
    }

    public void Dispose()
    {
        // The foreground state is restored while the game still exists, and the old clock comes
        // back last so the game shuts down on the clock it ran on.
        ApplicationInfo.RaisePauseChanged(false);
        Game.Dispose();
        DeviceClock.source = previousClock;
    }

    /// <summary>A still device clock in a fixed-offset zone.</summary>
    public sealed class ZonedClock(DateTimeOffset now) : TimeProvider
    {
        private readonly TimeZoneInfo zone = TimeZoneInfo.CreateCustomTimeZone($"test{now.Offset}", now.Offset, "test", "test");

        public DateTimeOffset now { get; set; } = now;

        public override TimeZoneInfo LocalTimeZone => zone;

        public override DateTimeOffset GetUtcNow() => now.ToUniversalTime();
    }

    /// <summary>
    /// Only the numeric getters look at the overrides; bools and strings go straight to the inner
    /// provider. GetInt drops any fraction, so an override of 2.9 would be read as 2.
    /// </summary>
    private sealed class OverriddenVariables(IVariableProvider inner, Dictionary<string, double> overrides) : IVariableProvider
    {
        public bool GetBool(HashedString key, bool fallback) => inner.GetBool(key, fallback);

        public string? GetString(HashedString key, string? fallback) => inner.GetString(key, fallback);

        public int GetInt(HashedString key, int fallback) => overrides.TryGetValue(key.originalString, out var value) ? (int)value : inner.GetInt(key, fallback);

        public float GetFloat(HashedString key, float fallback) => overrides.TryGetValue(key.originalString, out var value) ? (float)value : inner.GetFloat(key, fallback);

        public double GetDouble(HashedString key, double fallback) => overrides.TryGetValue(key.originalString, out var value) ? value : inner.GetDouble(key, fallback);
    }
}
