using System.Collections;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Vantor;

/// <summary>
/// Network time: measures the device clock's offset from a public time server and answers the
/// device clock corrected by it. The exchange runs on a worker task; a step routine on the host
/// component waits for it frame by frame, logs the failed attempts and answers on the main thread.
/// Requests made while a download runs are answered by that download.
/// </summary>
public sealed class NTPTimeProvider : ITimeProvider
{
    public const string NAME = "NTP";
    public const int INDEX_SERVER_TIME_SECONDS = 40;
    public const int INDEX_SERVER_TIME_SECONDS_FRAC = 44;

    /// <summary>No reply can be earlier than the build it reaches.</summary>
    public static readonly DateTime buildDate = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Public servers; names listed twice are picked twice as often. The first is tried first.</summary>
    public static readonly IReadOnlyList<string> servers =
    [
        "pool.ntp.org",
        "0.pool.ntp.org",
        "1.pool.ntp.org",
        "2.pool.ntp.org",
        "3.pool.ntp.org",
        "pool.ntp.org",
        "europe.pool.ntp.org",
        "north-america.pool.ntp.org",
        "asia.pool.ntp.org",
        "oceania.pool.ntp.org",
        "south-america.pool.ntp.org",
        "time.google.com",
        "time1.google.com",
        "time2.google.com",
        "time3.google.com",
        "time4.google.com",
        "time.google.com",
        "time.cloudflare.com",
        "time.cloudflare.com",
        "time.windows.com",
        "time.apple.com",
        "time.nist.gov",
        "time.nist.gov",
    ];

    private readonly Component routineHost;
    private readonly NtpSettings settings;
    private readonly Random random = new();
    private readonly object mutex = new();
    private readonly List<Exception> exceptions = [];
    private readonly List<TimeRequestCallback?> waitingCallbacks = [];
    private string lastSuccessfulServer;
    private TimeSpan? currentTimeOffset;
    private Routine? routine;

    public NTPTimeProvider(Component routineHost, NtpSettings? settings = null)
    {
        this.routineHost = routineHost ?? throw new ArgumentNullException(nameof(routineHost));
        this.settings = settings ?? new NtpSettings();
        lastSuccessfulServer = this.settings.activeServers.Count > 0 ? this.settings.activeServers[0] : string.Empty;
    }

    public string name => NAME;

    /// <summary>Device UTC now minus the measured offset; none until a download succeeded.</summary>
    public DateTime? currentTime
    {
        get
        {
            TimeSpan? offset;
            lock (mutex) offset = currentTimeOffset;
            return offset is { } known ? DeviceClock.utcNow - known : null;
        }
    }

    /// <summary>The running download, for callers that must block on it (tools and tests); none when idle.</summary>
    internal Task? download { get; private set; }

    public bool isDownloading => routine is { IsRunning: true };

    public void ForgetTime()
    {
        lock (mutex) currentTimeOffset = null;
    }

    public void RequestTime(TimeRequestCallback? callback)
    {
        waitingCallbacks.Add(callback);
        if (isDownloading) return;
        lock (mutex)
        {
            currentTimeOffset = null;
            exceptions.Clear();
        }
        var task = Task.Run(DownloadAsync);
        download = task;
        routine = routineHost.StartRoutine(AnswerWhenDownloaded(task));
    }

    private IEnumerator AnswerWhenDownloaded(Task task)
    {
        while (!task.IsCompleted) yield return null;
        if (ReferenceEquals(download, task)) download = null;
        lock (mutex)
        {
            foreach (var exception in exceptions) Log.Exception(exception, "[NTPTimeProvider] A network time attempt failed");
            exceptions.Clear();
        }
        var time = currentTime;
        var callbacks = waitingCallbacks.ToArray();
        waitingCallbacks.Clear();
        foreach (var callback in callbacks)
        {
            try
            {
                callback?.Invoke(time);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "[NTPTimeProvider] A time request callback failed");
            }
        }
    }

    // Runs on a worker: touches only the locked fields, the settings and its own server choice.
    private async Task DownloadAsync()
    {
        var list = settings.activeServers;
        var timeout = TimeSpan.FromMilliseconds(Math.Max(1, settings.receiveTimeoutMilliseconds));
        var server = string.IsNullOrEmpty(lastSuccessfulServer) ? PickServer(list) : lastSuccessfulServer;
        for (var attempt = 1; attempt <= settings.attempts; attempt++)
        {
            try
            {
                var reply = await NtpClient.QueryAsync(server, settings.port, timeout, settings.earliestValidTime).ConfigureAwait(false);
                lock (mutex) currentTimeOffset = reply.deviceOffset;
                lastSuccessfulServer = server;
                return;
            }
            catch (Exception exception)
            {
                lock (mutex) exceptions.Add(exception);
                server = PickServer(list, server);
            }
        }
    }

    /// <summary>A random server, never the one that just failed while the list names another.</summary>
    private string PickServer(IReadOnlyList<string> list, string? failed = null)
    {
        var others = failed is null ? list : list.Where(s => !string.Equals(s, failed, StringComparison.OrdinalIgnoreCase)).ToList();
        if (others.Count == 0) others = list;
        lock (random) return others[random.Next() % others.Count];
    }
}
