using Engine.Device;
using TestSupport;

namespace Engine.Tests.Device;

/// <summary>
/// The start-up profile's files: what a stop leaves for the next start, what a start clears away, and a
/// folder it cannot use. The runtime keeps one profile folder a process, so one test drives a whole run.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class StartupJitProfileTests
{
    private struct Sample(int value)
    {
        public int Value = value;
    }

    [Fact]
    public void A_stop_makes_the_recording_its_kind_s_profile_and_a_start_clears_only_old_leftovers()
    {
        using var folder = new TempFolder();
        var shared = Path.Combine(folder.Path, "window" + StartupJitProfile.FileEnding);
        var otherKind = Path.Combine(folder.Path, "headless" + StartupJitProfile.FileEnding);
        File.WriteAllBytes(otherKind, [3]);
        // A damaged profile from an earlier run: the runtime passes over it.
        var damaged = new byte[4096];
        new Random(7).NextBytes(damaged);
        File.WriteAllBytes(shared, damaged);
        var killedRun = Path.Combine(folder.Path, StartupJitProfile.OwnFileName("window", 1));
        var runningBeside = Path.Combine(folder.Path, StartupJitProfile.OwnFileName("window", 2));
        File.WriteAllBytes(killedRun, [1]);
        File.SetLastWriteTimeUtc(killedRun, DateTime.UtcNow - StartupJitProfile.LeftoverAge - TimeSpan.FromMinutes(1));
        File.WriteAllBytes(runningBeside, [2]);

        Assert.True(StartupJitProfile.Start(folder.Path, "window"));
        try
        {
            Assert.True(StartupJitProfile.IsRecording);
            Assert.False(File.Exists(killedRun));
            Assert.True(File.Exists(runningBeside));
            var own = Path.Combine(folder.Path, StartupJitProfile.OwnFileName("window", Environment.ProcessId));
            Assert.Equal(damaged, File.ReadAllBytes(own));

            // Something for the JIT to compile while recording: generic code over a type of this assembly.
            var list = new List<Sample> { new(1), new(2) };
            Assert.Equal(3, list.Sum(s => s.Value));
        }
        finally
        {
            StartupJitProfile.Stop();
        }

        Assert.False(StartupJitProfile.IsRecording);
        Assert.False(File.Exists(Path.Combine(folder.Path, StartupJitProfile.OwnFileName("window", Environment.ProcessId))));
        Assert.True(File.Exists(shared));
        Assert.NotEqual(damaged, File.ReadAllBytes(shared));
        // The other kind's profile is its own.
        Assert.Equal([3], File.ReadAllBytes(otherKind));
        // A second stop has nothing to end.
        StartupJitProfile.Stop();
        Assert.True(File.Exists(shared));
    }

    /// <summary>Which kinds' profiles are on disk, and the one a window start seeded from the headless kind reads.</summary>
    public static TheoryData<string[], string?> Profiles => new()
    {
        { ["window", "headless"], "window" },
        { ["window"], "window" },
        // The first window start after a build: the build's own headless run left only its profile.
        { ["headless"], "headless" },
        { [], null },
    };

    [Theory]
    [MemberData(nameof(Profiles))]
    public void A_start_reads_its_own_kind_s_profile_else_its_seed_kind_s(string[] onDisk, string? read)
    {
        using var folder = new TempFolder();
        foreach (var kind in onDisk) File.WriteAllBytes(Path.Combine(folder.Path, kind + StartupJitProfile.FileEnding), [1]);

        Assert.Equal(read is null ? null : Path.Combine(folder.Path, read + StartupJitProfile.FileEnding),
            StartupJitProfile.ProfileToRead(folder.Path, "window", "headless"));
        // Without a seed kind only its own counts.
        Assert.Equal(read == "window" ? Path.Combine(folder.Path, "window" + StartupJitProfile.FileEnding) : null,
            StartupJitProfile.ProfileToRead(folder.Path, "window", null));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_leaves_the_start_without_a_profile()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, "not a folder");
        File.WriteAllText(file, "");

        Assert.False(StartupJitProfile.Start(Path.Combine(file, "StartupProfile"), "window"));
        Assert.False(StartupJitProfile.IsRecording);
        StartupJitProfile.Stop();
    }
}
