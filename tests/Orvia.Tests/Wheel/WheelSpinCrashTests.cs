/*
 * Kills a real child process in the middle of a wheel spin and checks what a new game start reads
 * from the same data folder. The child reports its spin on a line that starts with "spun" and
 * carries the diamond balance before and after. The test waits for that line, lets the given delay
 * pass, kills the child, and only then starts the game in this process to compare the saved state
 * with the reported numbers.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Orvia.Tests.Support;
using TestSupport;
using Vantor;

namespace Orvia.Tests.Wheel;

/// <summary>A game killed while its prize wheel turns starts again with the spin spent once and the prize held once.</summary>
public sealed class WheelSpinCrashTests
{
    [Theory]
    [InlineData(0)]     // killed at once, as the spin starts
    [InlineData(1500)]  // mid-turn
    [InlineData(3800)]  // as the wheel slows to its stop
    public void Killing_the_game_during_the_spin_keeps_the_spin_spent_and_the_prize_held_once(int afterMilliseconds)
    {
        using var data = new TemporaryDataFolder { keep = true };
        var folder = data.Path;
        string? spun;
        using (var child = StartChild(folder, out var lines))
        {
            var waited = Stopwatch.StartNew();
            // Polls every 5 ms and stops on the spin line, on the child's exit or after 90
            // seconds, so a broken child fails the test with its last output instead of hanging
            // it.
            string? line = null;
            while ((line = lines.FirstOrDefault(l => l.StartsWith("spun ", StringComparison.Ordinal))) is null && !child.HasExited && waited.Elapsed < TimeSpan.FromSeconds(90)) Thread.Sleep(5);
            Assert.True(line is not null, $"the child did not spin (exit {(child.HasExited ? child.ExitCode : -1)}): {string.Join(" | ", lines.TakeLast(8))}");
            Thread.Sleep(afterMilliseconds);
            // A child that had already ended could have saved on a normal exit, which would prove
            // nothing about a kill.
            Assert.False(child.HasExited, "the child ended by itself");
            child.Kill();
            // Kill returns before the process is gone. Waiting keeps the old process from still
            // holding the folder when the game restarts on it.
            child.WaitForExit();
            spun = line;
        }
        // For example, "spun 100 150" splits into a balance of 100 before and 150 after.
        var parts = spun!.Split(' ');
        var before = double.Parse(parts[1], CultureInfo.InvariantCulture);
        var after = double.Parse(parts[2], CultureInfo.InvariantCulture);
        Assert.True(after > before, $"the spin granted nothing: {spun}");

        using var restarted = new GameStart(dataFolder: folder);
        Assert.True(restarted.RunUntilLoaded());
        var airport = GameState.current.airports[GameState.DefaultAirportID];

        Assert.Equal((false, 2), (airport.hasFreeSpin, airport.availableSpins));
        Assert.All(airport.currentWheelRotation, e => Assert.True(e.hasBeenAwarded));
        // An exact match rules out both a lost prize, which would leave less, and one paid again
        // on restart, which would leave more.
        Assert.Equal(after, GameState.current.wallet["diamonds"]);
    }

    private static Process StartChild(string dataFolder, out ConcurrentQueue<string> lines)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "WheelSpinChild.dll"));
        start.ArgumentList.Add(dataFolder);
        start.ArgumentList.Add(RepositoryContent.Root);
        var process = new Process { StartInfo = start };
        var received = new ConcurrentQueue<string>();
        // Output events arrive on other threads, hence the concurrent queue. A null Data marks the
        // end of the stream and is not a line.
        process.OutputDataReceived += (_, line) => { if (line.Data is not null) received.Enqueue(line.Data); };
        process.ErrorDataReceived += (_, line) => { if (line.Data is not null) received.Enqueue(line.Data); };
        process.Start();
        // Both streams are drained in the background, since a child that fills an unread pipe
        // would block on its next write. Reading can begin only after Start.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        lines = received;
        return process;
    }
}
