using System.Collections.Concurrent;
using System.Diagnostics;
using Newtonsoft.Json.Linq;
using TestSupport;

namespace Vantor.Tests.Save;

/// <summary>A save process killed at any point of its write loop leaves a whole save on disk.</summary>
public class SaveCrashTests
{
    [Fact]
    public void KillingTheProcessMidSaveLeavesTheLastOrThePreviousSave()
    {
        using var data = new TemporaryDataFolder();
        using var log = new LogCapture();
        var random = new Random(20261226);
        var clock = Stopwatch.StartNew();
        var kills = 0;
        var highestReported = 0;
        while (kills < 30 && clock.Elapsed < TimeSpan.FromSeconds(90))
        {
            var reported = new ConcurrentQueue<int>();
            using var child = StartChild(data.Path, reported);
            var waited = Stopwatch.StartNew();
            while (reported.IsEmpty && !child.HasExited && waited.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(1);
            Assert.False(child.HasExited, "the save loop ended by itself");
            // A random moment of the loop: mostly inside one of the writes that follow.
            Thread.Sleep(random.Next(0, 30));
            child.Kill();
            child.WaitForExit();
            kills++;

            var last = reported.Max();
            var document = new DiskDataStore(SaveSystem.DEVICE_LOCAL_SAVE_FILENAME) { compressData = true }.GetStoredData();
            Assert.NotNull(document);
            var number = document!.saveNumber;
            Assert.True(number == last || number == last + 1, $"kill {kills}: the file holds save {number}, the last finished save was {last}");
            Assert.All(Enumerable.Range(0, 200), i => Assert.Equal(number, document.LoadObject<JObject?>("entry" + i, null)!.Value<int>("number")));
            highestReported = Math.Max(highestReported, last);
        }
        Assert.True(kills >= 10, $"only {kills} kills in the time allowed");
        Assert.Empty(Directory.GetFiles(data.Path, "saveData.unreadable-*"));
        Assert.True(highestReported > kills, "the children saved more than once each");
    }

    private static Process StartChild(string dataFolder, ConcurrentQueue<int> reported)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SaveLoopChild.dll"));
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
