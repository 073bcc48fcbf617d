using System.IO.Compression;
using System.Text.Json;

namespace Window.Tests;

/// <summary>The app keeps its save in the data folder: a run leaves "saveData.dat" and the next run loads it and continues it.</summary>
public sealed class AppSaveTests : IDisposable
{
    private static readonly TimeSpan timeout = TimeSpan.FromSeconds(90);

    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "orvia-save-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void A_headless_run_leaves_a_save_that_the_next_run_loads_and_continues()
    {
        var first = AppProcess.Run(timeout, "--headless", "--frames", "90", "--data-dir", dataFolder);
        Assert.True(first.ExitCode == 0, first.Output);
        var saved = ReadSave();
        Assert.Contains("[SaveSystem] Loading an empty save", first.Output);

        var second = AppProcess.Run(timeout, "--headless", "--frames", "90", "--data-dir", dataFolder);
        Assert.True(second.ExitCode == 0, second.Output);
        // The exit save reached the backend too, and the two agree, so the device's file is taken.
        Assert.Contains("[DefaultDataResolver] Both local and cloud saves available", second.Output);
        Assert.Contains("[DefaultDataResolver] Using local save", second.Output);
        Assert.Contains("[SaveSystem] Load successful", second.Output);
        var continued = ReadSave();

        Assert.Equal(saved.Guid, continued.Guid);
        Assert.Equal(saved.Number + 1, continued.Number);
        Assert.Empty(Directory.GetFiles(dataFolder, "saveData.*-*"));
    }

    [Fact]
    public void A_damaged_save_is_kept_aside_and_the_game_starts_with_a_fresh_one()
    {
        Directory.CreateDirectory(dataFolder);
        var damaged = Path.Combine(dataFolder, "saveData.dat");
        File.WriteAllText(damaged, "H4sIAAAAAAAACq1WTW/bOBC9");

        var run = AppProcess.Run(timeout, "--headless", "--frames", "90", "--data-dir", dataFolder);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("[DiskDataStore] The save file does not read as a save", run.Output);
        Assert.Contains("[SaveSystem] Loading an empty save", run.Output);
        var aside = Assert.Single(Directory.GetFiles(dataFolder, "saveData.unreadable-*.dat"));
        Assert.Equal("H4sIAAAAAAAACq1WTW/bOBC9", File.ReadAllText(aside));
        Assert.Equal(1, ReadSave().Number);
    }

    // Read with the standard library alone: one Base64 line of a gzip stream of indented UTF-8 JSON, the header first.
    private (string Guid, int Number) ReadSave()
    {
        var path = Path.Combine(dataFolder, "saveData.dat");
        Assert.True(File.Exists(path), "no save file in " + dataFolder);
        using var gzip = new GZipStream(new MemoryStream(Convert.FromBase64String(File.ReadAllText(path))), CompressionMode.Decompress);
        using var json = JsonDocument.Parse(gzip);
        var members = json.RootElement.EnumerateObject().Select(p => p.Name).ToList();
        Assert.Equal(["saveGUID", "firstSaveTimestamp", "lastSaveTimestamp", "saveFormat", "saveNumber", "gameVersion", "deviceGUID"], members.Take(7));
        Assert.True(members.Count > 7, "no data source wrote an entry");
        return (json.RootElement.GetProperty("saveGUID").GetString()!, json.RootElement.GetProperty("saveNumber").GetInt32());
    }
}
