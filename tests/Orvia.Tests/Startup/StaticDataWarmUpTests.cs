using Orvia.Startup;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Startup;

public class StaticDataWarmUpTests
{
    [Fact]
    public void Every_file_it_warms_is_shipped_and_reads()
    {
        // A file renamed or moved in the content would leave its first read on the boot's main thread again.
        Assert.Empty(StaticDataWarmUp.ReadAll(RepositoryContent.Root));
    }

    [Fact]
    public async Task Reads_on_a_worker_beside_the_main_thread_give_what_one_read_alone_gives()
    {
        // The systems read these files on the main thread while the worker reads them too: the shared
        // serializer, its converters and the readers' caches must not mix the two reads up.
        var alone = StaticDataWarmUp.Entries.ToDictionary(e => e.Path, e => Read(e));

        var worker = Task.Run(() => StaticDataWarmUp.ReadAll(RepositoryContent.Root));
        var beside = Enumerable.Range(0, 4)
            .Select(_ => Task.Run(() => StaticDataWarmUp.Entries.Select(e => (e.Path, Text: Read(e))).ToList()))
            .ToArray();

        Assert.Empty(await worker);
        foreach (var (path, text) in (await Task.WhenAll(beside)).SelectMany(reads => reads)) Assert.True(alone[path] == text, $"\"{path}\" read differently beside the worker");
    }

    [Fact]
    public void What_a_system_takes_from_the_read_ahead_is_what_its_own_read_gives()
    {
        // A trailing space makes a text no read ahead was kept for: these are reads of their own.
        var alone = StaticDataWarmUp.Entries.ToDictionary(e => e.Path, e => JsonSerializer.SerializeObject(e.Read(Text(e) + " ")));

        Assert.Empty(StaticDataWarmUp.ReadAll(RepositoryContent.Root, keep: true));

        foreach (var entry in StaticDataWarmUp.Entries) Assert.True(alone[entry.Path] == Read(entry), $"\"{entry.Path}\" taken differently from its own read");
    }

    private static string Text(StaticDataWarmUp.Entry entry) => File.ReadAllText(Path.Combine(RepositoryContent.Root, entry.Path + ".json"));

    private static string Read(StaticDataWarmUp.Entry entry) =>
        JsonSerializer.SerializeObject(entry.Read(File.ReadAllText(Path.Combine(RepositoryContent.Root, entry.Path + ".json"))));
}
