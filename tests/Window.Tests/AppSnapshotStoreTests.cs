using Platform.Services;

namespace Window.Tests;

/// <summary>
/// A development run given an object store through the environment lists the snapshots at start, through
/// requests the store's own Signature Version 4 check accepts, and never writes the secret to its output.
/// </summary>
public sealed class AppSnapshotStoreTests : AppDataFolder
{
    private const string KeyID = "AKIDAPPSNAPSHOTTEST1", Secret = "app/test+secret=never-logged";

    [Fact]
    public void The_three_variables_point_the_snapshot_tool_at_an_outside_store_it_lists_at_start()
    {
        using var folder = new TestSupport.TempFolder();
        using var store = new LoopbackObjectStore(folder.Path, new Dictionary<string, string> { [KeyID] = Secret });

        var run = AppProcess.RunWithVariables(runTimeout, new Dictionary<string, string>
        {
            ["ORVIA_SNAPSHOT_KEY_ID"] = KeyID,
            ["ORVIA_SNAPSHOT_SECRET"] = Secret,
            ["ORVIA_SNAPSHOT_ENDPOINT"] = store.endpoint.ToString(),
        }, "--headless", "--frames", "240", "--data-dir", dataFolder);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("[RemoteSaveSnapshotSystem] Credentials loaded, the remote save snapshot system is enabled", run.Output);
        Assert.Contains("list", store.answered);
        Assert.DoesNotContain(store.answered, a => a is "SignatureDoesNotMatch" or "AccessDenied" or "RequestTimeTooSkewed" or "InvalidAccessKeyId");
        Assert.DoesNotContain(Secret, run.Output);
        Assert.DoesNotContain("[S3Request]", run.Output);
        // With an outside store the installation's own is never started.
        Assert.False(Directory.Exists(Path.Combine(dataFolder, LoopbackSaveSnapshotStore.FolderName)));
    }
}
