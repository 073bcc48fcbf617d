/*
 * Checks the keyed document behind a save: the order of its entries, its save GUID and the
 * conversion of values on loading. RoundTrip imitates saving and loading without a file, and the
 * time tests use it too. Values may therefore be held as the original object or as plain JSON, and
 * the load methods must cope with both.
 */
using Engine.Diagnostics;
using Newtonsoft.Json.Linq;
using Vantor.Tests.Support;

namespace Vantor.Tests.Save;

public class PersistentDataTests
{
    /// <summary>What a store hands back: the document written as JSON and read with the type-aware serialiser.</summary>
    internal static PersistentData RoundTrip(PersistentData document)
    {
        var json = new JObject();
        foreach (var (key, value) in document)
            json[key.originalString] = value is null ? JValue.CreateNull() : JToken.FromObject(value, JsonSerializer.serializer);
        // The new document brings its own save GUID, which the loop replaces with the written one.
        var read = new PersistentData();
        // Going through text drops the .NET types: 41 comes back as a long, ISO date text may
        // become a DateTime, and a list stays a JSON array. Simple values are unwrapped so that
        // the document holds them and not their tokens.
        foreach (var property in JObject.Parse(json.ToString()).Properties())
            read.SaveObject(property.Name, property.Value is JValue plain ? plain.Value : property.Value);
        return read;
    }

    [Fact]
    public void ANewDocumentStartsWithAFreshSaveGuid()
    {
        var first = new PersistentData();
        var second = new PersistentData();

        // The GUID is the first key because it is entered on construction, before any caller can
        // save something.
        Assert.Equal(PersistentData.COMMON_KEY_SAVE_GUID, first.Keys.First().originalString);
        Assert.NotEqual(first.LoadObject<string?>(PersistentData.COMMON_KEY_SAVE_GUID, null), second.LoadObject<string?>(PersistentData.COMMON_KEY_SAVE_GUID, null));
    }

    [Fact]
    public void ReplacingAnEntryKeepsItsPlace()
    {
        var document = new PersistentData();
        document.SaveObject("a", 1);
        document.SaveObject("b", 2);
        document.SaveObject("a", 3);

        Assert.Equal(["saveGUID", "a", "b"], document.Keys.Select(k => k.originalString));
        Assert.Equal(3, document.LoadObject("a", 0));
    }

    [Fact]
    public void EntriesComeBackAsTheTypesAsked()
    {
        var document = new PersistentData();
        document.SaveObject("format", 41);
        document.SaveObject("list", new List<string> { "x", "y" });
        var read = RoundTrip(document);

        // Stored as a long after the round trip, yet asked for as an int.
        Assert.Equal(41, read.LoadObject("format", 0));
        Assert.Equal(["x", "y"], read.LoadObject<List<string>?>("list", null)!);
    }

    /// <summary>
    /// All three give the fallback, but only text that cannot be converted is logged as an
    /// exception; a missing entry and a stored null are ordinary and stay silent.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("null")]
    [InlineData("text")]
    public void AbsentNullOrUnconvertibleEntriesGiveTheFallback(string key)
    {
        using var log = new LogCapture();
        var document = new PersistentData();
        document.SaveObject("null", null);
        document.SaveObject("text", "not a number");

        Assert.Equal(-7, document.LoadObject(key, -7));
        Assert.Equal(key == "text", log.Sink.Lines.Any(l => l.Level == LogLevel.Exception));
    }
}
