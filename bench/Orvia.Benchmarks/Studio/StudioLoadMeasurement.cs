using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Orvia.StudioServer;

namespace Orvia.Benchmarks.Studio;

/// <summary>
/// The studio server under load on loopback: simulated players log in and each posts a few rising
/// scores, many at a time; then the server's process is killed (SIGKILL, no chance to flush or
/// close) and every acknowledged score is looked for in the store it leaves. "Lost" counts scores
/// that were acknowledged but are missing (or lower) after the kill. The server runs in a child
/// process of this one; its hosted sessions are held in memory: the figure is the studio server's,
/// not the hosted store's.
/// Run by hand: <c>dotnet run -c Release --project bench/Orvia.Benchmarks -- studio-load [players] [calls at once]</c>.
/// Its last line: "N players, N scores stored, 0 lost, X scores/s, p50 Y ms, p99 Z ms".
/// </summary>
internal static class StudioLoadMeasurement
{
    public const string Mode = "studio-load";

    /// <summary>The child process that serves: "studio-load-server FOLDER PLAYERS".</summary>
    public const string ServerMode = "studio-load-server";
    private const string ListeningLine = "[StudioLoad] Listening on ";
    private const int ScoresPerPlayer = 3;
    /// <summary>Calls in flight at once; a third argument changes it.</summary>
    private static int Concurrency = 8;
    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(10);

    private sealed class MemorySessions : IHostedSessions
    {
        public readonly ConcurrentDictionary<string, string> tickets = new(StringComparer.Ordinal);

        // Keyed by the ticket's hash, as the server asks.
        public string? FindPlayerByHash(string ticketHash, DateTime now) => tickets.GetValueOrDefault(ticketHash);
    }

    public static int Run(string[] args)
    {
        if (args[0] == ServerMode) return ServeAsync(args[1], int.Parse(args[2], CultureInfo.InvariantCulture)).GetAwaiter().GetResult();
        var players = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is > 0 and <= 1_000_000 ? n : 10_000;
        if (args.Length > 2 && int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var c) && c is > 0 and <= 256) Concurrency = c;
        return RunAsync(players).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(int playerCount)
    {
        var folder = Directory.CreateTempSubdirectory("orvia-studio-load-").FullName;
        System.Diagnostics.Process? server = null;
        try
        {
            var schedule = LiveEventSchedule.ReadDefault();
            var now = EventHour(schedule);
            server = StartServer(folder, playerCount, out var address);
            var eventID = schedule.Listed(now)[0].EventID;
            var ids = Enumerable.Range(0, playerCount).Select(Id).ToArray();
            using var http = new HttpClient(new SocketsHttpHandler { UseCookies = false, MaxConnectionsPerServer = Concurrency * 2 }) { Timeout = CallTimeout };

            // Logins first (not measured), then the scores.
            var tickets = new string?[playerCount];
            await ForEach(playerCount, async i =>
            {
                var answer = await Post(http, address + "game/orvia/login", $$"""{"UserID":"{{ids[i]}}","Name":""}""", null, "hosted-" + ids[i]);
                tickets[i] = answer.ok ? answer.ticket : null;
            });
            var loggedIn = tickets.Count(t => t is not null);

            var acknowledged = new long[playerCount];
            var latencies = new ConcurrentBag<double>();
            var refused = 0;
            var clock = Stopwatch.StartNew();
            for (var round = 1; round <= ScoresPerPlayer; round++)
            {
                var step = round;
                await ForEach(playerCount, async i =>
                {
                    if (tickets[i] is not { } ticket) return;
                    var score = (i % 1000 + 1) * 10L * step;
                    var started = Stopwatch.GetTimestamp();
                    var answer = await Post(http, address + "game/orvia/addscore", $$"""{"EventID":"{{eventID}}","UserID":"{{ids[i]}}","Score":{{score}}}""", ticket, null);
                    latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                    if (answer.ok) acknowledged[i] = Math.Max(acknowledged[i], score);
                    else Interlocked.Increment(ref refused);
                });
            }
            var seconds = clock.Elapsed.TotalSeconds;
            var posted = latencies.Count;

            // A crash, not a stop: whatever the store has not made durable by now is gone.
            server.Kill();
            server.WaitForExit(10_000);
            var stored = 0;
            var lost = 0;
            using (var store = new StudioStore(folder, Console.WriteLine))
            {
                for (var i = 0; i < playerCount; i++)
                {
                    if (acknowledged[i] == 0) continue;
                    if (store.FindEntry(eventID, ids[i]) is { } entry && entry.Score >= acknowledged[i]) stored++;
                    else lost++;
                }
            }

            var sorted = latencies.Order().ToArray();
            Console.WriteLine($"logged in: {loggedIn} of {playerCount}; posts: {posted}, refused: {refused}; {Concurrency} at a time");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{playerCount} players, {stored} scores stored, {lost} lost, {posted / seconds:F0} scores/s, p50 {Percentile(sorted, 0.50):F1} ms, p99 {Percentile(sorted, 0.99):F1} ms"));
            return lost == 0 ? 0 : 1;
        }
        finally
        {
            if (server is { HasExited: false }) server.Kill();
            server?.Dispose();
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static string Id(int i) => $"LOAD{i:D7}";

    private static DateTime EventHour(LiveEventSchedule schedule) => schedule.events[0].firstStart.AddHours(1);

    /// <summary>Starts this program again as the serving child and waits (bounded) for its address.</summary>
    private static System.Diagnostics.Process StartServer(string folder, int players, out string address)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Run through the muxer ("dotnet Orvia.Benchmarks.dll"), the program is its first argument.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") info.ArgumentList.Add(typeof(StudioLoadMeasurement).Assembly.Location);
        foreach (var argument in new[] { ServerMode, folder, players.ToString(CultureInfo.InvariantCulture) }) info.ArgumentList.Add(argument);
        var process = System.Diagnostics.Process.Start(info)!;
        var read = process.StandardOutput.ReadLineAsync();
        if (!read.Wait(TimeSpan.FromSeconds(60)) || read.Result is not { } line || !line.StartsWith(ListeningLine, StringComparison.Ordinal))
        {
            process.Kill();
            throw new InvalidOperationException("the serving child did not start");
        }
        address = line[ListeningLine.Length..];
        return process;
    }

    private static async Task<int> ServeAsync(string folder, int players)
    {
        var sessions = new MemorySessions();
        for (var i = 0; i < players; i++) sessions.tickets[IHostedSessions.Hash("hosted-" + Id(i))] = Id(i);
        var schedule = LiveEventSchedule.ReadDefault();
        var now = EventHour(schedule);
        var host = await StudioServerHost.StartAsync(new StudioServerOptions
        {
            DataDirectory = folder,
            HostedSessions = sessions,
            Clock = () => now,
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

    private static Task ForEach(int count, Func<int, Task> body) =>
        Parallel.ForEachAsync(Enumerable.Range(0, count), new ParallelOptions { MaxDegreeOfParallelism = Concurrency }, async (i, _) => await body(i));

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
