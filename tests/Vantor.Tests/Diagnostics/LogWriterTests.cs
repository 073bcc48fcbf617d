/*
 * Checks how the log writer names, limits, formats and reads back its files. Writer switches off
 * the automatic opening and opens a file in a temporary folder with a fixed start time, so names
 * are predictable and old files can be planted beforehand. Tests write messages and compare the
 * content, which must be readable while the file is open. The disabled case skips that helper and
 * marks the build as production.
 */
using Engine.Device;
using Engine.Diagnostics;
using Vantor.Tests.Support;

namespace Vantor.Tests.Diagnostics;

public sealed class LogWriterTests : EngineFixture
{
    private readonly string folder = Directory.CreateTempSubdirectory("vantor-logs-").FullName;
    /// <summary>
    /// A fixed time makes the file name a constant and lets two writers collide in the same second.
    /// </summary>
    private static readonly DateTime start = new(2024, 3, 5, 14, 7, 9, DateTimeKind.Local);

    public override void Dispose()
    {
        // The fixture closes down first, so that a writer still holding its file does not block
        // the deletion of the folder.
        base.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>A writer that opens its file in the test's own folder, not the app's cache.</summary>
    private LogWriter Writer(int maximumLogFiles = 10)
    {
        var writer = Add<LogWriter>(configure: w =>
        {
            // Without this the writer could open a file of its own before Open is called with the
            // test's folder.
            w.enabledOnDevelopment = false;
            w.maximumLogFiles = maximumLogFiles;
        });
        writer.Open(start, folder);
        return writer;
    }

    [Fact]
    public void The_file_is_named_after_the_local_start_time_with_dashes_and_a_Z()
    {
        using var writer = Writer();
        Assert.Equal(Path.Combine(folder, "2024-03-05 14-07-09Z.log"), writer.currentLogPath);
    }

    [Fact]
    public void Eleven_old_files_leave_the_nine_newest_and_the_new_one()
    {
        // The limit of ten includes the new file, so nine of the eleven old ones may stay and the
        // two earliest, 1 and 2 February, go. The dated names sort by age.
        var old = Enumerable.Range(1, 11).Select(day => $"2024-02-{day:00} 10-00-00Z.log").ToList();
        foreach (var name in old) File.WriteAllText(Path.Combine(folder, name), "old");

        using var writer = Writer();

        var left = Directory.GetFiles(folder, "*.log").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal([.. old.Skip(2), "2024-03-05 14-07-09Z.log"], left);
    }

    [Fact]
    public void A_second_run_started_in_the_same_second_writes_its_own_file()
    {
        using var first = Writer();
        first.Write(LogLevel.Log, "first run");
        // The first run ends before the second starts, as with a quick restart. The using
        // declaration disposes it again at the end, so a second Dispose must do no harm.
        first.Dispose();
        using var second = Writer();
        second.Write(LogLevel.Log, "second run");

        // Both writers ask for the same name; the second has to pick another, or it would
        // overwrite or extend the first run's log.
        Assert.NotEqual(first.currentLogPath, second.currentLogPath);
        Assert.Equal("<Log> first run\n", File.ReadAllText(first.currentLogPath!));
        Assert.Equal("<Log> second run\n", second.GetCurrentLogContent());
    }

    [Fact]
    public void Continuation_lines_are_indented_and_errors_carry_a_tabbed_stack_and_an_empty_line()
    {
        using var writer = Writer();
        writer.Write(LogLevel.Warning, "a\nb");
        writer.Write(LogLevel.Error, "broken");

        var lines = writer.GetCurrentLogContent().Split('\n');
        Assert.Equal("<Warning> a", lines[0]);
        Assert.Equal("\tb", lines[1]);
        Assert.Equal("<Error> broken", lines[2]);
        // The stack ends at the first empty line, which separates an error from the message after
        // it.
        var stack = lines.Skip(3).TakeWhile(l => l.Length > 0).ToList();
        Assert.NotEmpty(stack);
        Assert.All(stack, l => Assert.StartsWith("\t", l));
        // Finding this method's name shows that the stack reaches the caller that logged the
        // error.
        Assert.Contains(stack, l => l.Contains(nameof(Continuation_lines_are_indented_and_errors_carry_a_tabbed_stack_and_an_empty_line)));
    }

    [Fact]
    public void Reading_the_content_keeps_later_messages_after_it()
    {
        using var writer = Writer();
        writer.Write(LogLevel.Log, "one");
        Assert.Equal("<Log> one\n", writer.GetCurrentLogContent());
        // Reading must leave the write position at the end, or this message would overwrite the
        // first one or get lost.
        writer.Write(LogLevel.Log, "two");
        Assert.Equal("<Log> one\n<Log> two\n", writer.GetCurrentLogContent());
    }

    [Fact]
    public void A_disabled_writer_writes_and_removes_nothing()
    {
        // The flag is static and shared by the whole test run, so it is put back even when an
        // assertion fails.
        var previous = ApplicationInfo.IsProductionBuild;
        try
        {
            ApplicationInfo.IsProductionBuild = true;
            var writer = Add<LogWriter>();
            Assert.False(writer.isEnviromentSupported);
            Assert.Null(writer.currentLogPath);
            // With no file open the content is an empty string, so callers need no null check.
            Assert.Equal("", writer.GetCurrentLogContent());
        }
        finally
        {
            ApplicationInfo.IsProductionBuild = previous;
        }
    }
}
