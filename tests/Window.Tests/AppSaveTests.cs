using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Services;

namespace Window.Tests;

/// <summary>The app keeps its save in the data folder: a run leaves "saveData.dat" and the next run loads it and continues it.</summary>
public sealed class AppSaveTests : AppSaveFolder
{
    [Fact]
    public void A_headless_run_leaves_a_save_that_the_next_run_loads_and_continues()
    {
        var first = FirstRunData.CopyTo(dataFolder);
        Assert.True(first.ExitCode == 0, first.Output);
        var saved = ReadSaveHeader();
        Assert.Contains("[SaveSystem] Loading an empty save", first.Output);

        var second = AppProcess.Run(runTimeout, "--headless", "--frames", "90", "--data-dir", dataFolder);
        Assert.True(second.ExitCode == 0, second.Output);
        // The exit save reached the backend too, and the two agree, so the device's file is taken.
        Assert.Contains("[DefaultDataResolver] Both local and cloud saves available", second.Output);
        Assert.Contains("[DefaultDataResolver] Using local save", second.Output);
        Assert.Contains("[SaveSystem] Load successful", second.Output);
        var continued = ReadSaveHeader();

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

        var run = AppProcess.Run(runTimeout, "--headless", "--frames", "90", "--data-dir", dataFolder);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("[DiskDataStore] The save file does not read as a save", run.Output);
        Assert.Contains("[SaveSystem] Loading an empty save", run.Output);
        var aside = Assert.Single(Directory.GetFiles(dataFolder, "saveData.unreadable-*.dat"));
        Assert.Equal("H4sIAAAAAAAACq1WTW/bOBC9", File.ReadAllText(aside));
        Assert.Equal(1, ReadSaveHeader().Number);
    }
}

/// <summary>A local or cloud save that cannot be read is kept aside, and the copy that can is played; the two are split from the class above to run beside it.</summary>
public sealed class AppSaveFallbackTests : AppSaveFolder
{
    [Fact]
    public void A_local_save_whose_game_state_cannot_be_read_is_kept_aside_and_the_cloud_copy_is_played()
    {
        var first = FirstRunData.CopyTo(dataFolder);
        Assert.True(first.ExitCode == 0, first.Output);
        var saved = ReadSaveHeader();
        var local = Decode(File.ReadAllText(SavePath));
        local["gameState"] = 12;
        File.WriteAllText(SavePath, Encode(local));

        var second = AppProcess.Run(runTimeout, "--headless", "--frames", "90", "--data-dir", dataFolder);

        Assert.True(second.ExitCode == 0, second.Output);
        Assert.Contains("[GameStateService] The saved game state cannot be read", second.Output);
        Assert.Contains("[SaveSystem] Loading an alternate save", second.Output);
        Assert.DoesNotContain("[SaveSystem] Loading an empty save", second.Output);
        Assert.Single(Directory.GetFiles(dataFolder, "saveData.refused-*.dat"));
        // The game went on from the cloud copy of the same history, not from a new game.
        Assert.Equal(saved.Guid, ReadSaveHeader().Guid);
        Assert.IsType<JsonObject>(Decode(File.ReadAllText(SavePath))["gameState"]);
    }

    [Fact]
    public void On_a_reinstall_a_cloud_save_that_does_not_unpack_is_kept_and_not_overwritten()
    {
        var first = FirstRunData.CopyTo(dataFolder);
        Assert.True(first.ExitCode == 0, first.Output);
        File.Delete(SavePath);
        IReadOnlyDictionary<string, string?> damaged;
        using (var database = new LocalBackendDatabase(Path.Combine(dataFolder, LocalBackendDatabase.DefaultFileName)))
        {
            var account = Account(first.Output);
            database.UpdateUserData(account, false, new Dictionary<string, string?> { ["save_data_game_state"] = "H4sIAAAAAAAACq1WTW/bOBC9" }, DateTime.UtcNow);
            damaged = database.GetUserData(account, false, null).ToDictionary(p => p.Key, p => p.Value.Value);
        }

        var second = AppProcess.Run(runTimeout, "--headless", "--frames", "90", "--data-dir", dataFolder);

        Assert.True(second.ExitCode == 0, second.Output);
        Assert.Contains("[PlayerDataDataStore] The cloud save's \"save_data_game_state\" does not unpack", second.Output);
        Assert.Contains("[SaveSystem] Saves will not reach the cloud in this run", second.Output);
        Assert.Single(Directory.GetFiles(dataFolder, "saveData.cloudDamaged-*.dat"));
        using var after = new LocalBackendDatabase(Path.Combine(dataFolder, LocalBackendDatabase.DefaultFileName));
        Assert.Equal(damaged, after.GetUserData(Account(first.Output), false, null).ToDictionary(p => p.Key, p => p.Value.Value));
    }
}

/// <summary>What the save tests add to the app tests' data folder: the save and the backend's account read and written with the standard library.</summary>
public abstract class AppSaveFolder : AppDataFolder
{
    protected static string Account(string output)
    {
        var login = System.Text.RegularExpressions.Regex.Match(output, "Logged in with PF ID \"([^\"]+)\"");
        Assert.True(login.Success, "the run did not log in:\n" + output);
        return login.Groups[1].Value;
    }

    protected static JsonObject Decode(string text)
    {
        using var gzip = new GZipStream(new MemoryStream(Convert.FromBase64String(text)), CompressionMode.Decompress);
        return JsonNode.Parse(gzip)!.AsObject();
    }

    protected static string Encode(JsonObject document)
    {
        var bytes = new MemoryStream();
        using (var gzip = new GZipStream(bytes, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(Encoding.UTF8.GetBytes(document.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
        return Convert.ToBase64String(bytes.ToArray());
    }

    // Read with the standard library alone: one Base64 line of a gzip stream of indented UTF-8 JSON, the header first.
    protected (string Guid, int Number) ReadSaveHeader()
    {
        Assert.True(File.Exists(SavePath), "no save file in " + dataFolder);
        using var gzip = new GZipStream(new MemoryStream(Convert.FromBase64String(File.ReadAllText(SavePath))), CompressionMode.Decompress);
        using var json = JsonDocument.Parse(gzip);
        var members = json.RootElement.EnumerateObject().Select(p => p.Name).ToList();
        Assert.Equal(["saveGUID", "firstSaveTimestamp", "lastSaveTimestamp", "saveFormat", "saveNumber", "gameVersion", "deviceGUID"], members.Take(7));
        Assert.True(members.Count > 7, "no data source wrote an entry");
        return (json.RootElement.GetProperty("saveGUID").GetString()!, json.RootElement.GetProperty("saveNumber").GetInt32());
    }
}
