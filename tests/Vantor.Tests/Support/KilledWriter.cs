using System.Collections.Concurrent;
using System.Diagnostics;

namespace Vantor.Tests.Support;

/// <summary>
/// Starts the write-loop child (SaveLoopChild) again and again and kills it at a random moment of its loop; after
/// each kill the check is told the last number the child reported as whole, and reads what is on disk.
/// </summary>
internal static class KilledWriter
{
    /// <returns>How many times the child was killed.</returns>
    public static int KillRepeatedly(string dataFolder, string[] childArguments, int maxKills, TimeSpan budget, Random random,
        int maxDelayMilliseconds, Action<int, int> afterKill, int minDelayMilliseconds = 0)
    {
        var clock = Stopwatch.StartNew();
        var kills = 0;
        while (kills < maxKills && clock.Elapsed < budget)
        {
            var reported = new ConcurrentQueue<int>();
            using var child = Start(dataFolder, childArguments, reported);
            var waited = Stopwatch.StartNew();
            while (reported.IsEmpty && !child.HasExited && waited.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(1);
            Assert.False(child.HasExited, "the write loop ended by itself");
            // A random moment of the loop: mostly inside one of the writes that follow.
            Thread.Sleep(random.Next(minDelayMilliseconds, maxDelayMilliseconds));
            child.Kill();
            child.WaitForExit();
            kills++;
            afterKill(kills, reported.Max());
        }
        return kills;
    }

    private static Process Start(string dataFolder, string[] childArguments, ConcurrentQueue<int> reported)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SaveLoopChild.dll"));
        foreach (var argument in childArguments) start.ArgumentList.Add(argument);
        start.ArgumentList.Add(dataFolder);
        var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, line) =>
        {
            if (int.TryParse(line.Data, out var number)) reported.Enqueue(number);
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }
}
