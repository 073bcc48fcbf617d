using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Orvia.StudioServer;
using TestSupport;

namespace Orvia.StudioServer.Tests;

/// <summary>Hosted sessions held in memory: ticket → player, and the banned players.</summary>
public sealed class FakeHostedSessions : IHostedSessions
{
    public ConcurrentDictionary<string, string> tickets { get; } = new();

    public ConcurrentDictionary<string, bool> banned { get; } = new();

    public string? FindPlayerByHash(string ticketHash, DateTime now)
    {
        foreach (var (ticket, player) in tickets)
            if (IHostedSessions.Hash(ticket) == ticketHash) return banned.ContainsKey(player) ? null : player;
        return null;
    }
}

/// <summary>A clock the test moves by hand.</summary>
public sealed class TestClock(DateTime start)
{
    private long ticks = start.Ticks;

    public DateTime Now() => new(Interlocked.Read(ref ticks), DateTimeKind.Utc);

    public void Set(DateTime time) => Interlocked.Exchange(ref ticks, time.Ticks);

    public void Advance(TimeSpan span) => Interlocked.Add(ref ticks, span.Ticks);
}

/// <summary>One answer as the wire carries it: the envelope's members and the ticket handed out.</summary>
public sealed record Answer(int Code, string Status, int? ErrorCode, JsonElement? Data, string? Ticket, string Body)
{
    public bool Ok => Code == 200 && Status == "OK";
}

/// <summary>
/// A real server on a free loopback port over a test folder, its hosted sessions and clock in the
/// test's hand, and a plain HTTP client that speaks its protocol.
/// </summary>
public sealed class StudioFixture : IAsyncDisposable
{
    /// <summary>A Monday within the default schedule's third event.</summary>
    public static readonly DateTime Start = new(2026, 1, 12, 12, 0, 0, DateTimeKind.Utc);

    public static readonly LiveEventDefinition Island = new()
    {
        airportID = "lte_island",
        firstStart = new DateTime(2026, 1, 5, 0, 0, 0, DateTimeKind.Utc),
        durationHours = 72,
        periodHours = 72,
        groupSize = 10,
        rivalsPerGroup = 6,
        rivalMinPointsPerHour = 10,
        rivalMaxPointsPerHour = 100,
    };

    private readonly TestStore store;
    // A second instance over another's store has a data folder of its own and leaves the store to the first.
    private readonly TempFolder? ownFolder;
    // Cookies are the test's to send: a client that kept them would send one player's ticket on another's call.
    private readonly HttpClient http = new(new SocketsHttpHandler { UseCookies = false }) { Timeout = TimeSpan.FromSeconds(10) };

    // Whether the players are proved by the server's own hosted backend, as in a real server, rather than by Sessions.
    private readonly bool ownBackend;

    private StudioFixture(StudioServerHost host, FakeHostedSessions sessions, TestClock clock, TestStore store, bool ownBackend, TempFolder? ownFolder = null)
    {
        this.store = store;
        this.ownBackend = ownBackend;
        this.ownFolder = ownFolder;
        Host = host;
        Sessions = sessions;
        Clock = clock;
    }

    public StudioServerHost Host { get; private set; }

    public FakeHostedSessions Sessions { get; }

    public TestClock Clock { get; }

    public string Folder => (ownFolder ?? store.Folder).Path;

    /// <param name="contentDirectory">The published folder it serves under "/content/"; the shipped one when not given.</param>
    /// <param name="purgeInterval">How often run-out sessions are purged; the server's own default when not given.</param>
    /// <param name="log">Where the server's lines go; nowhere when not given.</param>
    /// <param name="storeKind">The store it keeps its data in (a PostgreSQL case is skipped where no PostgreSQL is set up).</param>
    /// <param name="ownBackend">Players are proved by the server's own hosted backend (on the test's clock), not by <see cref="Sessions"/>.</param>
    public static async Task<StudioFixture> StartAsync(Action<StudioApi>? configure = null, bool maintenance = false, string? contentDirectory = null, TimeSpan? purgeInterval = null,
        Action<string>? log = null, StoreKind storeKind = StoreKind.Sqlite, bool ownBackend = false)
    {
        var sessions = new FakeHostedSessions();
        var clock = new TestClock(Start);
        var store = TestStore.Create(storeKind);
        try
        {
            var host = await StudioServerHost.StartAsync(Options(store, store.Folder.Path, sessions, clock, ownBackend, configure, maintenance, contentDirectory, purgeInterval, log));
            return new StudioFixture(host, sessions, clock, store, ownBackend);
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Another server instance over this one's store, as a studio runs several behind one address: its own
    /// data folder, process state and limits, the same hosted sessions and clock. Dispose it before this one.
    /// </summary>
    public async Task<StudioFixture> StartBesideAsync()
    {
        var folder = new TempFolder();
        try
        {
            var host = await StudioServerHost.StartAsync(Options(store, folder.Path, Sessions, Clock, ownBackend, null, false));
            return new StudioFixture(host, Sessions, Clock, store, ownBackend, folder);
        }
        catch
        {
            folder.Dispose();
            throw;
        }
    }

    private static StudioServerOptions Options(TestStore store, string dataDirectory, FakeHostedSessions sessions, TestClock clock, bool ownBackend, Action<StudioApi>? configure, bool maintenance,
        string? contentDirectory = null, TimeSpan? purgeInterval = null, Action<string>? log = null) => new()
    {
        Store = store.ConnectionString,
        SessionPurgeInterval = purgeInterval ?? StudioServerOptions.DefaultSessionPurgeInterval,
        ContentDirectory = contentDirectory,
        DataDirectory = dataDirectory,
        HostedSessions = ownBackend ? null : sessions,
        BackendClock = ownBackend ? clock.Now : null,
        Clock = clock.Now,
        Schedule = new LiveEventSchedule([Island]),
        Log = log ?? (_ => { }),
        ConfigureApi = configure,
        Maintenance = maintenance,
    };

    /// <summary>Stops the server and starts another over the same folder, as a restart does.</summary>
    public async Task RestartAsync()
    {
        await Host.StopAsync(TimeSpan.FromSeconds(2));
        Host = await StudioServerHost.StartAsync(Options(store, Folder, Sessions, Clock, ownBackend, null, false));
    }

    public string EventNow => new LiveEventSchedule([Island]).Listed(Clock.Now())[0].EventID;

    /// <summary>A hosted session for the player; its ticket.</summary>
    public string HostedTicket(string player)
    {
        var ticket = "hosted-" + player + "-" + Guid.NewGuid().ToString("N");
        Sessions.tickets[ticket] = player;
        return ticket;
    }

    /// <summary>Logs the player in; its studio ticket (the Set-Cookie value).</summary>
    public async Task<string> LoginAsync(string player, string game = "orvia")
    {
        var answer = await PostAsync($"game/{game}/login", new { UserID = player, Name = "" }, hosted: HostedTicket(player));
        Assert.True(answer.Ok, answer.Body);
        return answer.Ticket!;
    }

    public Task<Answer> PostAsync(string path, object? body, string? cookie = null, string? hosted = null, string cookieHeader = "Set-Cookie") =>
        PostRawAsync(path, body is null ? "" : JsonSerializer.Serialize(body), cookie, hosted, cookieHeader);

    public async Task<Answer> PostRawAsync(string path, string body, string? cookie = null, string? hosted = null, string cookieHeader = "Set-Cookie")
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Host.Address + path) { Content = new StringContent(body, Encoding.UTF8) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        if (cookie is not null) request.Headers.TryAddWithoutValidation(cookieHeader, cookie);
        if (hosted is not null) request.Headers.TryAddWithoutValidation(StudioServerHost.HostedTicketHeader, hosted);
        using var response = await http.SendAsync(request);
        Assert.Equal(200, (int)response.StatusCode);
        var text = await response.Content.ReadAsStringAsync();
        var ticket = response.Headers.TryGetValues("Set-Cookie", out var values) ? values.Single() : null;
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        JsonElement? data = root.TryGetProperty("data", out var dataText) ? JsonDocument.Parse(dataText.GetString()!).RootElement.Clone() : null;
        return new Answer(root.GetProperty("code").GetInt32(), root.GetProperty("status").GetString()!,
            root.TryGetProperty("errorCode", out var error) ? error.GetInt32() : null, data, ticket, text);
    }

    public async Task<string> GetAsync(string path) => await http.GetStringAsync(Host.Address + path);

    /// <summary>A GET of a raw path (sent as written, not cleaned by the client): its status and bytes.</summary>
    public async Task<(int Status, byte[] Body)> GetRawAsync(string rawPath)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(Host.Address.TrimEnd('/') + rawPath, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true }));
        using var response = await http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsByteArrayAsync());
    }

    public async ValueTask DisposeAsync()
    {
        await Host.StopAsync(TimeSpan.FromSeconds(2));
        http.Dispose();
        if (ownFolder is null) store.Dispose();
        else ownFolder.Dispose();
    }
}
