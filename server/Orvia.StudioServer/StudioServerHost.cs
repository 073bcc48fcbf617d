using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orvia.StudioServer.Content;
using Orvia.StudioServer.Backend;
using Platform.Services;

namespace Orvia.StudioServer;

/// <summary>How a server is set up: its folders, address, clock and switches.</summary>
public sealed class StudioServerOptions
{
    /// <summary>Where the server keeps its SQLite store (unless <see cref="Store"/> names another) and reads its maintenance file.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>
    /// A PostgreSQL connection string ("Host=…;Database=…"): the store that several instances share. Null or
    /// empty: the SQLite file in <see cref="DataDirectory"/>.
    /// </summary>
    public string? Store { get; init; }

    /// <summary>Who proves the players at login; by default the server's own hosted backend (<see cref="BackendStore"/>).</summary>
    public IHostedSessions? HostedSessions { get; init; }

    /// <summary>The hosted backend's store, which the host then owns; by default the database <see cref="Store"/> names, else the file in <see cref="DataDirectory"/>.</summary>
    public IBackendStore? BackendStore { get; init; }

    /// <summary>The hosted backend's clock (its sessions' starts, its answers' times); the real time by default.</summary>
    public Func<DateTime>? BackendClock { get; init; }

    /// <summary>Replaces the hosted backend's lifetimes (tests).</summary>
    public Action<HostedBackendApi>? ConfigureBackend { get; init; }

    /// <summary>Where to listen; port 0 takes a free one.</summary>
    public string Url { get; init; } = "http://127.0.0.1:0";

    /// <summary>The server's clock, which schedules the events; the embedded server takes the game's trusted time.</summary>
    public Func<DateTime> Clock { get; init; } = () => DateTime.UtcNow;

    public LiveEventSchedule? Schedule { get; init; }

    /// <summary>The maintenance switch as the server starts: the store's row is set to it, for every instance over that store.</summary>
    public bool Maintenance { get; init; }

    /// <summary>Where the server's own lines go (never a body or a ticket).</summary>
    public Action<string> Log { get; init; } = Console.WriteLine;

    /// <summary>Where its errors go (a damaged store, a failed operation); <see cref="Log"/> when not set.</summary>
    public Action<string>? ErrorLog { get; init; }

    /// <summary>Inside another process: leave its shutdown signals to it.</summary>
    public bool Embedded { get; init; }

    /// <summary>The published folder served under "/content/"; the one shipped beside the server when not set.</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>How often run-out sessions (the studio's and the hosted backend's) are purged from the stores and the unauthenticated refusals summed up in the log.</summary>
    public TimeSpan SessionPurgeInterval { get; init; } = DefaultSessionPurgeInterval;

    public static readonly TimeSpan DefaultSessionPurgeInterval = TimeSpan.FromMinutes(1);

    /// <summary>Replaces the API's limits and lifetimes (tests).</summary>
    public Action<StudioApi>? ConfigureApi { get; init; }
}

/// <summary>
/// The studio backend as an HTTP server: every operation is a POST to "/game/{game id}/{operation}"
/// answered with HTTP 200 and an envelope, refusals included; "/game/healthcheck" answers
/// {"status":"OK"} while the server runs and its store takes writes, also in maintenance, and
/// {"status":"StoreFailing"} while its writes fail. GET "/content/{path}" serves the
/// published folder's files (downloaded content) and nothing outside it.
/// </summary>
public sealed class StudioServerHost : IAsyncDisposable
{
    public const string TicketCookie = "orvia_studio";

    /// <summary>The request header that carries the hosted backend's session ticket at login.</summary>
    public const string HostedTicketHeader = "Hosted-Session-Ticket";

    public const string HealthPath = "/game/healthcheck";

    private static readonly byte[] HealthBody = """{"status":"OK"}"""u8.ToArray();
    private static readonly byte[] StoreFailingBody = """{"status":"StoreFailing"}"""u8.ToArray();

    private readonly WebApplication app;
    private readonly IStudioStore store;
    private readonly IBackendStore backendStore;
    private Timer? housekeeping;
    private readonly RefusalTally unauthenticated = new();
    private Action<string> log = _ => { };

    private StudioServerHost(WebApplication app, IStudioStore store, StudioApi api, IBackendStore backendStore, HostedBackendApi backend,
        MaintenanceSwitch maintenance)
    {
        this.app = app;
        this.store = store;
        Api = api;
        this.backendStore = backendStore;
        HostedBackend = backend;
        Maintenance = maintenance;
    }

    public StudioApi Api { get; }

    /// <summary>The hosted backend's operations, served under "/hosted/".</summary>
    public HostedBackendApi HostedBackend { get; }

    /// <summary>The hosted backend's data, for tools and tests beside it.</summary>
    public IBackendStore BackendStore => backendStore;

    public MaintenanceSwitch Maintenance { get; }

    /// <summary>The address it listens on, with a trailing "/", e.g. "http://127.0.0.1:50123/".</summary>
    public string Address { get; private set; } = "";

    /// <summary>Where its store is: the SQLite file's path, or the PostgreSQL database's host and name.</summary>
    public string DatabasePath => store.Description;

    /// <summary>Cancelled when the host is told to stop: a signal to a standalone server, or <see cref="StopAsync"/>.</summary>
    public CancellationToken Stopping => app.Lifetime.ApplicationStopping;

    /// <summary>The server's data, for tools and tests beside it.</summary>
    public IStudioStore Store => store;

    public static async Task<StudioServerHost> StartAsync(StudioServerOptions options, CancellationToken cancellation = default)
    {
        var schedule = options.Schedule ?? LiveEventSchedule.ReadDefault();
        var store = string.IsNullOrWhiteSpace(options.Store)
            ? (IStudioStore)new StudioStore(options.DataDirectory, options.ErrorLog ?? options.Log)
            : new PostgresStudioStore(options.Store);
        var backendClock = options.BackendClock ?? (() => DateTime.UtcNow);
        var backendStore = options.BackendStore;
        try
        {
            if (backendStore is null && !string.IsNullOrWhiteSpace(options.Store))
                backendStore = new PostgresBackendStore(options.Store, backendClock);
            if (backendStore is null)
            {
                var opened = SqliteBackendStore.Open(options.DataDirectory, backendClock, out var damagedCopy);
                backendStore = opened;
                if (damagedCopy is not null)
                    (options.ErrorLog ?? options.Log)($"[StudioServer] The hosted backend's store {opened.FilePath} was damaged; it was kept as {damagedCopy} and a fresh one made");
            }
            var sessions = options.HostedSessions ?? new StoreHostedSessions(backendStore);
            var maintenance = new MaintenanceSwitch(Path.Combine(options.DataDirectory, MaintenanceSwitch.FileName), store);
            maintenance.Set(options.Maintenance);
            var log = options.Log;
            var errorLog = options.ErrorLog ?? log;
            var api = new StudioApi(store, sessions, schedule, options.Clock, maintenance.IsOn)
            {
                onFailure = exception => errorLog($"[StudioServer] An operation failed: {exception.GetType().Name}: {exception.Message}"),
            };
            options.ConfigureApi?.Invoke(api);
            var backend = new HostedBackendApi(backendStore, backendClock)
            {
                onFailure = exception => errorLog($"[StudioServer] A hosted backend operation failed: {exception.GetType().Name}: {exception.Message}"),
            };
            options.ConfigureBackend?.Invoke(backend);

            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
            builder.Logging.ClearProviders();
            builder.WebHost.UseUrls(options.Url);
            builder.WebHost.ConfigureKestrel(kestrel =>
            {
                kestrel.AddServerHeader = false;
                kestrel.Limits.MaxRequestBodySize = 64 * 1024;
                kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
                kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(5);
            });
            if (options.Embedded) builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
            var app = builder.Build();
            var host = new StudioServerHost(app, store, api, backendStore, backend, maintenance);
            app.MapGet(HealthPath, (HttpContext context) => Write(context, store.WriteFailure is null ? HealthBody : StoreFailingBody));
            var content = new PublishedContent(options.ContentDirectory ?? PublishedContent.DefaultFolder);
            // Plain request handlers that read their route values: a handler with bound parameters is built
            // from compiled expression trees at start, a few MB of code and data for three strings.
            app.MapGet(PublishedContent.UrlPrefix + "{**path}", (HttpContext context) => ServeContent(context, content, RouteValue(context, "path")));
            app.MapPost("/game/{gameId}/{operation}", (HttpContext context) =>
                host.Serve(context, RouteValue(context, "gameId") ?? "", RouteValue(context, "operation") ?? ""));
            app.MapPost("/" + HostedBackendWire.PathPrefix + "{operation}", (HttpContext context) => host.ServeHosted(context, RouteValue(context, "operation") ?? ""));
            app.MapFallback((HttpContext context) => Write(context, Envelope.Error(StudioError.UnknownOperation)));
            await app.StartAsync(cancellation).ConfigureAwait(false);
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault() ?? options.Url;
            host.Address = address.TrimEnd('/') + "/";
            host.log = log;
            // Off the logins' path: a purge per login read the whole sessions table under the store's lock.
            host.housekeeping = new Timer(_ => host.KeepHouse(options.Clock), null, options.SessionPurgeInterval, options.SessionPurgeInterval);
            return host;
        }
        catch
        {
            backendStore?.Dispose();
            store.Dispose();
            throw;
        }
    }

    private void KeepHouse(Func<DateTime> clock)
    {
        unauthenticated.Flush(log);
        try
        {
            store.PurgeExpiredSessions(clock());
            HostedBackend.PurgeRunOutSessions();
        }
        catch (Exception exception) when (exception is System.Data.Common.DbException or InvalidOperationException or ObjectDisposedException)
        {
            log($"[StudioServer] Could not purge run-out sessions: {exception.Message}");
        }
    }

    private async Task Serve(HttpContext context, string gameId, string operation)
    {
        var request = context.Request;
        StudioAnswer answer;
        if (request.ContentLength > StudioRequest.MaxBodyBytes)
            answer = new StudioAnswer(Envelope.Error(StudioError.TooLarge), null, StudioError.TooLarge);
        else
        {
            var body = await ReadBody(request, context.RequestAborted).ConfigureAwait(false);
            answer = body is null
                ? new StudioAnswer(Envelope.Error(StudioError.TooLarge), null, StudioError.TooLarge)
                : Api.Handle(new StudioCall(gameId, operation, TicketOf(request), SingleHeader(request, HostedTicketHeader), body,
                    context.Connection.RemoteIpAddress?.ToString() ?? ""));
        }
        if (answer.NewTicket is { } ticket)
            context.Response.Headers.SetCookie = $"{TicketCookie}={ticket}; Path=/; HttpOnly; SameSite=Strict";
        if (answer.Error == StudioError.NotAuthenticated) unauthenticated.Add();
        else if (answer.Error is { } error)
            log($"[StudioServer] {operation} refused: {error.Code} {error.Status} ({answer.Envelope.Length} bytes)");
        await Write(context, answer.Envelope).ConfigureAwait(false);
    }

    private static string? RouteValue(HttpContext context, string name) => context.Request.RouteValues[name] as string;

    private static Task ServeContent(HttpContext context, PublishedContent content, string? path)
    {
        if (content.Resolve(path) is not { } file)
        {
            context.Response.StatusCode = 404;
            return Task.CompletedTask;
        }
        context.Response.StatusCode = 200;
        context.Response.ContentType = PublishedContent.ContentTypeOf(file);
        context.Response.Headers.CacheControl = "no-cache";
        return context.Response.SendFileAsync(file, context.RequestAborted);
    }

    private async Task ServeHosted(HttpContext context, string operation)
    {
        var request = context.Request;
        byte[] envelope;
        Vantor.BackendSupport.PlayFabSupport.BackendError? error;
        // A cloud save is larger than Kestrel's limit for the studio's own calls; the hosted backend's own bound holds instead.
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit) limit.MaxRequestBodySize = HostedBackendWire.MaxBodyBytes + 1;
        var body = request.ContentLength > HostedBackendWire.MaxBodyBytes ? null : await ReadBody(request, context.RequestAborted, HostedBackendWire.MaxBodyBytes).ConfigureAwait(false);
        if (body is null)
        {
            error = Platform.Services.HostedBackendRules.InvalidParams("The request is larger than " + HostedBackendWire.MaxBodyBytes + " bytes");
            envelope = HostedEnvelope.Error(error);
        }
        else
        {
            (envelope, error) = HostedBackend.Handle(operation, SingleHeader(request, HostedBackendWire.TicketHeader), body,
                context.Connection.RemoteIpAddress?.ToString() ?? "");
        }
        // Refusals for want of a session are what anyone can send: counted, not logged one by one. Never a ticket or a body.
        if (error is { isExpiredLogin: true }) unauthenticated.Add();
        else if (error is { } refused) log($"[StudioServer] {operation} refused: {refused.code} {refused.codeName}");
        await Write(context, envelope).ConfigureAwait(false);
    }

    // At most one byte beyond the limit is read, so a body that lies about its length is still refused.
    private static async Task<byte[]?> ReadBody(HttpRequest request, CancellationToken cancellation, int maxBytes = StudioRequest.MaxBodyBytes)
    {
        var buffer = new byte[maxBytes + 1];
        var read = 0;
        while (read < buffer.Length)
        {
            var count = await request.Body.ReadAsync(buffer.AsMemory(read), cancellation).ConfigureAwait(false);
            if (count == 0) break;
            read += count;
        }
        return read > maxBytes ? null : buffer.AsSpan(0, read).ToArray();
    }

    /// <summary>The login ticket, sent back under "Set-Cookie" (as the game's client does) or "Cookie".</summary>
    public static string? TicketOf(HttpRequest request)
    {
        foreach (var header in new[] { "Set-Cookie", "Cookie" })
        {
            foreach (var value in request.Headers[header])
            {
                if (value is null) continue;
                foreach (var part in value.Split(';', StringSplitOptions.TrimEntries))
                    if (part.StartsWith(TicketCookie + "=", StringComparison.Ordinal)) return part[(TicketCookie.Length + 1)..];
            }
        }
        return null;
    }

    private static string? SingleHeader(HttpRequest request, string name) =>
        request.Headers.TryGetValue(name, out var values) && values.Count == 1 ? values[0] : null;

    private static Task Write(HttpContext context, byte[] body)
    {
        context.Response.StatusCode = 200;
        context.Response.ContentType = "application/json";
        context.Response.ContentLength = body.Length;
        return context.Response.Body.WriteAsync(body).AsTask();
    }

    /// <summary>Stops listening and closes the database, waiting at most the given time for open calls.</summary>
    public async Task StopAsync(TimeSpan wait)
    {
        if (housekeeping is { } timer) await timer.DisposeAsync().ConfigureAwait(false);
        housekeeping = null;
        unauthenticated.Flush(log);
        using var timeout = new CancellationTokenSource(wait);
        try
        {
            await app.StopAsync(timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        await app.DisposeAsync().ConfigureAwait(false);
        backendStore.Dispose();
        store.Dispose();
    }

    public ValueTask DisposeAsync() => new(StopAsync(TimeSpan.FromSeconds(2)));

    // The embedded server must not take the game's Ctrl+C or its exit from it.
    private sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}

/// <summary>
/// Maintenance: while on, the event list is empty and uploads are refused; the health check stays
/// OK. On while the store's switch is on (shared by every instance over the store) or the switch file
/// exists in this instance's data folder; both are looked at no more than twice a second.
/// </summary>
public sealed class MaintenanceSwitch(string filePath, IStudioStore store)
{
    public const string FileName = "maintenance";

    private const long CheckEveryMilliseconds = 500;

    private long checkedAt = long.MinValue;
    private volatile bool fileOn;
    private volatile bool storeOn;

    public string FilePath { get; } = filePath;

    /// <summary>Real time in milliseconds, by which the switches are looked at again; tests move it on instead of waiting.</summary>
    public Func<long> realTimeMilliseconds { get; set; } = static () => Environment.TickCount64;

    /// <summary>Sets the store's switch, for every instance over the store; this one follows at once.</summary>
    public void Set(bool on)
    {
        store.WriteMaintenance(on);
        storeOn = on;
    }

    public bool IsOn()
    {
        var now = realTimeMilliseconds();
        var last = Interlocked.Read(ref checkedAt);
        if (last == long.MinValue || now - last >= CheckEveryMilliseconds)
        {
            Interlocked.Exchange(ref checkedAt, now);
            fileOn = File.Exists(FilePath);
            try
            {
                storeOn = store.ReadMaintenance();
            }
            catch (System.Data.Common.DbException)
            {
                // The store is failing (the health check says so): the switch stays as last read.
            }
        }
        return storeOn || fileOn;
    }
}
