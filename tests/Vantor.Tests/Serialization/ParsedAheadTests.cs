using Engine.Diagnostics;
using Newtonsoft.Json;

namespace Vantor.Tests.Serialization;

/// <summary>
/// Static data read ahead on a worker and taken by the read that follows: only the same text as the same
/// type, once, with what the worker's read told (skipped rows, logged lines) told again to the taking read.
/// Every text here carries a mark of its own, so reads in other tests never take it; no other test class
/// keeps anything, so the count of what waits is this class's own.
/// </summary>
public class ParsedAheadTests
{
    public sealed class Row
    {
        public string? id;
        public int count;
    }

    /// <summary>Logs as it is read, as a converter or a setter of static data may.</summary>
    public sealed class TalkingRow
    {
        public string? id;

        public int count
        {
            get => 0;
            set => Log.Warning($"[TalkingRow] count {value} read");
        }
    }

    private static string Rows(string mark, string extra = "") =>
        $"[{{\"id\":\"{mark}\",\"count\":1}},{{\"id\":\"b\",\"count\":\"not a number\"}},{{\"id\":\"c\",\"count\":3}}{extra}]";

    private static string Mark() => Guid.NewGuid().ToString("N");

    private static List<int> Skipped(Func<Action<int, JsonException>, object> read)
    {
        var skipped = new List<int>();
        read((row, _) => skipped.Add(row));
        return skipped;
    }

    [Fact]
    public async Task The_next_read_of_the_same_text_takes_the_rows_once_with_the_rows_skipped_told_again()
    {
        var text = Rows(Mark());
        await Task.Run(() => ParsedAhead.KeepRows<Row>(text));

        var skipped = new List<int>();
        var taken = JsonSerializer.DeserializeRows<Row>(text, (row, _) => skipped.Add(row));
        var again = JsonSerializer.DeserializeRows<Row>(text, (_, _) => { });

        Assert.Equal([1], skipped);
        Assert.Equal([1], Skipped(told => JsonSerializer.DeserializeRows<Row>(text, told)));
        Assert.NotSame(taken, again);
        Assert.Equal(JsonSerializer.SerializeObject(again), JsonSerializer.SerializeObject(taken));
        Assert.Equal(["c"], taken.Skip(1).Select(row => row.id));
    }

    public static TheoryData<string, Func<string, object>> OtherReads => new()
    {
        { "another text", text => JsonSerializer.DeserializeRows<Row>(text.Replace("\"count\":3", "\"count\":4"), (_, _) => { }) },
        { "another row type", text => JsonSerializer.DeserializeRows<TalkingRow>(text, (_, _) => { }) },
        { "the whole list as one object", text => Record.Exception(() => JsonSerializer.DeserializeObject<List<Row>>(text)) ?? new object() },
    };

    [Theory]
    [MemberData(nameof(OtherReads))]
    public async Task Another_read_parses_for_itself_and_leaves_the_rows_waiting(string _, Func<string, object> read)
    {
        var text = Rows(Mark());
        await Task.Run(() => ParsedAhead.KeepRows<Row>(text));
        var waiting = ParsedAhead.Count;

        Assert.NotNull(read(text));
        Assert.Equal(waiting, ParsedAhead.Count);

        JsonSerializer.DeserializeRows<Row>(text, (_, _) => { });
        Assert.Equal(waiting - 1, ParsedAhead.Count);
    }

    [Fact]
    public async Task The_lines_the_worker_logged_are_logged_by_the_read_that_takes_them()
    {
        var text = $"[{{\"id\":\"{Mark()}\",\"count\":5}}]";
        // The boot's worker reads under a scope of its own, which hears the line once, there.
        using (new LogCapture()) await Task.Run(() => ParsedAhead.KeepRows<TalkingRow>(text));

        using var log = new LogCapture();
        JsonSerializer.DeserializeRows<TalkingRow>(text, (_, _) => { });
        Assert.True(log.Contains("[TalkingRow] count 5 read", LogLevel.Warning));
    }

    [Fact]
    public async Task An_object_is_taken_once_and_an_unreadable_one_is_left_to_its_read()
    {
        var text = $"{{\"id\":\"{Mark()}\",\"count\":2}}";
        await Task.Run(() => ParsedAhead.KeepObject<Row>(text));
        var taken = JsonSerializer.DeserializeObject<Row>(text);
        Assert.Equal(2, taken.count);
        Assert.NotSame(taken, JsonSerializer.DeserializeObject<Row>(text));

        var broken = $"{{\"id\":\"{Mark()}\",\"count\":";
        Assert.ThrowsAny<JsonException>(() => ParsedAhead.KeepObject<Row>(broken));
        Assert.ThrowsAny<JsonException>(() => JsonSerializer.DeserializeObject<Row>(broken));
    }

    [Fact]
    public async Task A_reader_of_its_own_takes_its_result_once_and_the_serializer_never_does()
    {
        var text = $"{{\"id\":\"{Mark()}\",\"count\":7}}";
        var reads = 0;
        Row Read(string json)
        {
            reads++;
            Log.Warning("[OwnReader] read");
            return new Row { id = "own", count = 7 };
        }
        using (new LogCapture()) await Task.Run(() => ParsedAhead.KeepRead<Row>(text, Read));
        var waiting = ParsedAhead.Count;

        // The serializer's read of the same text and type parses for itself.
        Assert.NotEqual("own", JsonSerializer.DeserializeObject<Row>(text).id);
        Assert.Equal(waiting, ParsedAhead.Count);

        using var log = new LogCapture();
        Assert.True(ParsedAhead.TryTakeRead<Row>(text, out var taken));
        Assert.Equal("own", taken.id);
        Assert.True(log.Contains("[OwnReader] read", LogLevel.Warning));
        Assert.False(ParsedAhead.TryTakeRead<Row>(text, out _));
        Assert.Equal((1, waiting - 1), (reads, ParsedAhead.Count));
    }

    [Fact]
    public async Task The_storyboard_settings_read_ahead_are_taken_by_the_storyboard_read_with_its_errors_told_again()
    {
        var text = $"{{\"groups\":[\"{Mark()}\"],\"sequences\":[{{\"name\":\"intro\",\"clips\":[{{\"type\":\"No Such Clip\"}}]}}]}}";
        using (new LogCapture()) await Task.Run(() => Vantor.Storyboard.StoryboardSettingsReader.ReadAhead(text));
        var waiting = ParsedAhead.Count;

        using var log = new LogCapture();
        var settings = Vantor.Storyboard.StoryboardSettingsReader.Read(text);

        Assert.NotNull(settings);
        Assert.Equal(waiting - 1, ParsedAhead.Count);
        Assert.True(log.Contains("Unknown StoryboardClipModel type \"No Such Clip\"", LogLevel.Error));
        Assert.NotSame(settings, Vantor.Storyboard.StoryboardSettingsReader.Read(text));
    }
}
