using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Npgsql;
using Orvia.StudioServer;
using Platform.Services;

namespace Orvia.Benchmarks.Studio;

/// <summary>
/// The studio server under load on loopback: simulated players log in and each posts a few rising
/// scores, many at a time, spread over one or more server instances; then every instance's process is
/// killed (SIGKILL, no chance to flush or close) and every acknowledged score is looked for in the store
/// they leave, as a restarted server opens it. "Lost" counts scores that were acknowledged but are missing
/// (or lower) after the kill. Logins are timed twice: with almost no live sessions, and once every player
/// holds one. A login is the game's: the hosted backend's Login by the device's identity (its account made at
/// the first), then the studio login with that session's ticket, so both sessions tables are in the figures.
/// Each server is a child process of this one.
/// Run by hand: <c>dotnet run -c Release --project bench/Orvia.Benchmarks -- studio-load [players] [calls at once] [sqlite|postgres] [instances] [cores each]</c>;
/// PostgreSQL is the database ORVIA_STUDIO_LOAD_POSTGRES names, else ORVIA_TEST_POSTGRES (<c>source .ci/postgres</c>
/// starts one), in a schema of its own that is dropped at the end.
/// Its last line: "N players, N scores stored, 0 lost, X scores/s, p50 Y ms, p99 Z ms, L logins/s (STORE, I instances)".
/// </summary>
internal static class StudioLoadMeasurement
{
    public const string Mode = "studio-load";

    /// <summary>The child process that serves: "studio-load-server FOLDER [POSTGRESQL CONNECTION]".</summary>
    public const string ServerMode = "studio-load-server";
    private const string ListeningLine = "[StudioLoad] Listening on ";
    private const int ScoresPerPlayer = 3;
    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(10);

    /// <summary>How one run is set up.</summary>
    /// <param name="CoresEach">When above 0, each instance runs on that many cores of its own, as on a machine of that size.</param>
    private sealed record Setup(int Players, int Concurrency, bool Postgres, int Instances, int CoresEach);

    public static int Run(string[] args)
    {
        if (args[0] == ServerMode) return ServeAsync(args[1], args.Length > 2 ? args[2] : null).GetAwaiter().GetResult();
        var players = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is > 0 and <= 1_000_000 ? n : 10_000;
        var concurrency = args.Length > 2 && int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var c) && c is > 0 and <= 256 ? c : 8;
        var postgres = args.Length > 3 && args[3] == "postgres";
        if (args.Length > 3 && !postgres && args[3] != "sqlite")
        {
            Console.Error.WriteLine($"[StudioLoad] Unknown store \"{args[3]}\": sqlite or postgres");
            return 2;
        }
        var instances = args.Length > 4 && int.TryParse(args[4], NumberStyles.None, CultureInfo.InvariantCulture, out var i) && i is > 0 and <= 8 ? i : 1;
        if (instances > 1 && !postgres)
        {
            // A SQLite file is one server's: a second process would only queue for its lock.
            Console.Error.WriteLine("[StudioLoad] Several instances share a PostgreSQL store only");
            return 2;
        }
        var cores = args.Length > 5 && int.TryParse(args[5], NumberStyles.None, CultureInfo.InvariantCulture, out var k) && k > 0 && k * instances <= Environment.ProcessorCount ? k : 0;
        return RunAsync(new Setup(players, concurrency, postgres, instances, cores)).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(Setup setup)
    {
        var folder = Directory.CreateTempSubdirectory("orvia-studio-load-").FullName;
        var servers = new List<Process>();
        PostgresSchema? schema = null;
        try
        {
            if (setup.Postgres && (schema = PostgresSchema.Create()) is null) return 2;
            var schedule = LiveEventSchedule.ReadDefault();
            var now = EventHour(schedule);
            var addresses = new string[setup.Instances];
            for (var k = 0; k < setup.Instances; k++)
            {
                var server = StartServer(Path.Combine(folder, k.ToString(CultureInfo.InvariantCulture)), schema?.ConnectionString, out var address);
                servers.Add(server);
                addresses[k] = address;
                // Cores of its own, counted from the last: the load and the database run on the others too.
                if (setup.CoresEach > 0 && OperatingSystem.IsLinux())
                    server.ProcessorAffinity = (nint)(((1L << setup.CoresEach) - 1) << (Environment.ProcessorCount - (k + 1) * setup.CoresEach));
            }
            var eventID = schedule.Listed(now)[0].EventID;
            var playerCount = setup.Players;
            var devices = Enumerable.Range(0, playerCount).Select(Id).ToArray();
            // The accounts' ids, as the hosted backend hands them out at the first login.
            var ids = new string?[playerCount];
            using var http = new HttpClient(new SocketsHttpHandler { UseCookies = false, MaxConnectionsPerServer = setup.Concurrency * 2 }) { Timeout = CallTimeout };
            string At(int player) => addresses[player % addresses.Length];

            // Logins: a warm-up whose sessions then log out, so the store holds none; a timed batch from none;
            // the rest; and the same batch again once every player holds a live session.
            var tickets = new string?[playerCount];
            var hostedTickets = new string?[playerCount];
            var batch = Math.Max(1, Math.Min(2_000, playerCount / 5));
            var warm = Math.Min(3_000, playerCount / 5);
            async Task<double> LogIn(int from, int count)
            {
                var clock = Stopwatch.StartNew();
                await ForEach(from, count, setup.Concurrency, async i =>
                {
                    var hosted = await PostHosted(http, At(i), "Login", $$"""{"Kind":"customId","Credential":"{{devices[i]}}","CreateAccount":true}""", null);
                    if (hosted?.GetProperty("SessionTicket").GetString() is not { } hostedTicket) return;
                    ids[i] = hosted.Value.GetProperty("PlayFabId").GetString();
                    hostedTickets[i] = hostedTicket;
                    var answer = await Post(http, At(i) + "game/orvia/login", $$"""{"UserID":"{{ids[i]}}","Name":""}""", null, hostedTicket);
                    tickets[i] = answer.ok ? answer.ticket : tickets[i];
                });
                return count / clock.Elapsed.TotalSeconds;
            }
            await LogIn(0, warm);
            await ForEach(0, warm, setup.Concurrency, async i =>
            {
                if (tickets[i] is { } ticket && (await Post(http, At(i) + "game/orvia/logout", "{}", ticket, null)).ok) tickets[i] = null;
                if (hostedTickets[i] is { } hostedTicket && await PostHosted(http, At(i), "Logout", "{}", hostedTicket) is not null) hostedTickets[i] = null;
            });
            var loginsNone = await LogIn(0, batch);
            await LogIn(batch, playerCount - batch);
            var loginsMany = await LogIn(0, batch);
            var loggedIn = tickets.Count(t => t is not null);

            var acknowledged = new long[playerCount];
            var latencies = new ConcurrentBag<double>();
            var refused = 0;
            var scoring = Stopwatch.StartNew();
            for (var round = 1; round <= ScoresPerPlayer; round++)
            {
                var step = round;
                await ForEach(0, playerCount, setup.Concurrency, async i =>
                {
                    if (tickets[i] is not { } ticket) return;
                    var score = (i % 1000 + 1) * 10L * step;
                    var started = Stopwatch.GetTimestamp();
                    // Each round a player's upload goes to the next instance: any of them takes any ticket.
                    var answer = await Post(http, addresses[(i + step) % addresses.Length] + "game/orvia/addscore",
                        $$"""{"EventID":"{{eventID}}","UserID":"{{ids[i]}}","Score":{{score}}}""", ticket, null);
                    latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                    if (answer.ok) acknowledged[i] = Math.Max(acknowledged[i], score);
                    else Interlocked.Increment(ref refused);
                });
            }
            var seconds = scoring.Elapsed.TotalSeconds;
            var posted = latencies.Count;
            var resident = servers.Select(ResidentMegabytes).ToArray();

            // A crash, not a stop: whatever the store has not made durable by now is gone.
            foreach (var server in servers)
            {
                server.Kill();
                server.WaitForExit(10_000);
            }
            var stored = 0;
            var lost = 0;
            using (IStudioStore store = schema is null ? new StudioStore(Path.Combine(folder, "0"), Console.WriteLine) : new PostgresStudioStore(schema.ConnectionString))
            {
                for (var i = 0; i < playerCount; i++)
                {
                    if (acknowledged[i] == 0) continue;
                    if (store.FindEntry(eventID, ids[i]!) is { } entry && entry.Score >= acknowledged[i]) stored++;
                    else lost++;
                }
            }

            var sorted = latencies.Order().ToArray();
            var storeName = setup.Postgres ? "postgres" : "sqlite";
            var instanceWord = setup.Instances == 1 ? "instance" : "instances";
            var pinned = setup.CoresEach > 0 ? $", {setup.CoresEach} cores each" : "";
            Console.WriteLine($"logged in: {loggedIn} of {playerCount}; posts: {posted}, refused: {refused}; {setup.Concurrency} at a time over {setup.Instances} {instanceWord}{pinned}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"logins: {loginsNone:F0} logins/s from no live session, {loginsMany:F0} logins/s with {playerCount} live sessions ({loginsMany / loginsNone:P0})"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"server resident memory: {string.Join(", ", resident.Select(mb => $"{mb:F0} MB"))}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{playerCount} players, {stored} scores stored, {lost} lost, {posted / seconds:F0} scores/s, p50 {Percentile(sorted, 0.50):F1} ms, p99 {Percentile(sorted, 0.99):F1} ms, {loginsMany:F0} logins/s ({storeName}, {setup.Instances} {instanceWord}{pinned})"));
            // A player who could not log in posted nothing: a run that lost them proves nothing of their scores.
            if (loggedIn < playerCount) Console.Error.WriteLine($"[StudioLoad] {playerCount - loggedIn} of {playerCount} players could not log in");
            return lost == 0 && loggedIn == playerCount ? 0 : 1;
        }
        finally
        {
            foreach (var server in servers)
            {
                if (!server.HasExited) server.Kill();
                server.Dispose();
            }
            schema?.Dispose();
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>A schema of its own in the load's PostgreSQL database, dropped at the end.</summary>
    private sealed class PostgresSchema : IDisposable
    {
        private readonly string admin;
        private readonly string name;

        private PostgresSchema(string admin, string name, string connectionString)
        {
            this.admin = admin;
            this.name = name;
            ConnectionString = connectionString;
        }

        public string ConnectionString { get; }

        public static PostgresSchema? Create()
        {
            var admin = Environment.GetEnvironmentVariable("ORVIA_STUDIO_LOAD_POSTGRES") ?? Environment.GetEnvironmentVariable("ORVIA_TEST_POSTGRES");
            if (string.IsNullOrWhiteSpace(admin))
            {
                Console.Error.WriteLine("[StudioLoad] No PostgreSQL: set ORVIA_STUDIO_LOAD_POSTGRES to a connection string (or source .ci/postgres)");
                return null;
            }
            var name = "load_" + Guid.NewGuid().ToString("N");
            Execute(admin, $"CREATE SCHEMA {name}");
            return new PostgresSchema(admin, name, new NpgsqlConnectionStringBuilder(admin) { SearchPath = name }.ConnectionString);
        }

        public void Dispose() => Execute(admin, $"DROP SCHEMA IF EXISTS {name} CASCADE");

        private static void Execute(string connectionString, string sql)
        {
            using var connection = new NpgsqlConnection(connectionString);
            connection.Open();
            using var command = new NpgsqlCommand(sql, connection);
            command.ExecuteNonQuery();
        }
    }

    private static string Id(int i) => $"LOAD{i:D7}";

    private static DateTime EventHour(LiveEventSchedule schedule) => schedule.events[0].firstStart.AddHours(1);

    // The kernel's count of the process's pages in memory, read before the kill.
    private static double ResidentMegabytes(Process process)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
        }
        catch (IOException)
        {
        }
        process.Refresh();
        return process.WorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>Starts this program again as a serving child and waits (bounded) for its address.</summary>
    private static Process StartServer(string folder, string? store, out string address)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Run through the muxer ("dotnet Orvia.Benchmarks.dll"), the program is its first argument.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") info.ArgumentList.Add(typeof(StudioLoadMeasurement).Assembly.Location);
        foreach (var argument in new[] { ServerMode, folder }) info.ArgumentList.Add(argument);
        if (store is not null) info.ArgumentList.Add(store);
        var process = Process.Start(info)!;
        var read = process.StandardOutput.ReadLineAsync();
        if (!read.Wait(TimeSpan.FromSeconds(60)) || read.Result is not { } line || !line.StartsWith(ListeningLine, StringComparison.Ordinal))
        {
            process.Kill();
            throw new InvalidOperationException("the serving child did not start");
        }
        address = line[ListeningLine.Length..];
        return process;
    }

    private static async Task<int> ServeAsync(string folder, string? store)
    {
        var schedule = LiveEventSchedule.ReadDefault();
        var now = EventHour(schedule);
        var host = await StudioServerHost.StartAsync(new StudioServerOptions
        {
            DataDirectory = folder,
            Store = store,
            Clock = () => now,
            // The hosted sessions start on the events' clock, by which the studio login then judges them live.
            BackendClock = () => now,
            // Every simulated player comes from this one loopback address, whose new accounts the limit would stop at ten.
            ConfigureBackend = backend => backend.accountLimit = new RateLimiter(double.MaxValue, double.MaxValue),
            Schedule = schedule,
            Log = _ => { },
        });
        Console.WriteLine(ListeningLine + host.Address);
        // Served until the measuring parent kills this process.
        await Task.Delay(Timeout.Infinite);
        return 0;
    }

    private static double Percentile(double[] sorted, double share) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(share * sorted.Length) - 1)];

    private static Task ForEach(int from, int count, int concurrency, Func<int, Task> body) =>
        count <= 0 ? Task.CompletedTask :
        Parallel.ForEachAsync(Enumerable.Range(from, count), new ParallelOptions { MaxDegreeOfParallelism = concurrency }, async (i, _) => await body(i));

    /// <summary>One hosted backend call: its answer's data, or null for a refusal or a failure.</summary>
    private static async Task<JsonElement?> PostHosted(HttpClient http, string address, string operation, string body, string? ticket)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, address + HostedBackendWire.PathPrefix + operation) { Content = new StringContent(body, Encoding.UTF8) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        if (ticket is not null) request.Headers.TryAddWithoutValidation(HostedBackendWire.TicketHeader, ticket);
        try
        {
            using var response = await http.SendAsync(request);
            using var envelope = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            return envelope.RootElement.GetProperty("code").GetInt32() == 200 ? envelope.RootElement.GetProperty("data").Clone() : null;
        }
        catch (Exception exception) when (exception is HttpRequestException or TaskCanceledException or JsonException or KeyNotFoundException)
        {
            return null;
        }
    }

    private static async Task<(bool ok, string? ticket)> Post(HttpClient http, string url, string body, string? ticket, string? hosted)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(body, Encoding.UTF8) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        if (ticket is not null) request.Headers.TryAddWithoutValidation("Set-Cookie", ticket);
        if (hosted is not null) request.Headers.TryAddWithoutValidation(StudioServerHost.HostedTicketHeader, hosted);
        try
        {
            using var response = await http.SendAsync(request);
            var text = await response.Content.ReadAsStringAsync();
            using var envelope = JsonDocument.Parse(text);
            var ok = envelope.RootElement.GetProperty("code").GetInt32() == 200 && envelope.RootElement.GetProperty("status").GetString() == "OK";
            return (ok, response.Headers.TryGetValues("Set-Cookie", out var cookies) ? cookies.FirstOrDefault() : null);
        }
        catch (Exception exception) when (exception is HttpRequestException or TaskCanceledException or JsonException)
        {
            return (false, null);
        }
    }
}
