/*
 * Tests the merging of variable documents without an engine or files. ReadInto gets a target, an
 * ordered list of paths and the Load function, which here looks paths up in a dictionary of JSON
 * texts. The asserts then read the target through its typed getters.
 */
using Engine.Diagnostics;
using Vantor.Tests.Support;

namespace Vantor.Tests.RemoteVariables;

public class OrphanVariablesReaderTests
{
    private static readonly Dictionary<string, string> documents = new()
    {
        ["StaticData/OrphanVariables"] = """{"crit": 0.05, "spacing": 25, "link": "a"}""",
        ["StaticData/OrphanVariablesOverride"] = """{"spacing": 50}""",
    };

    /// <summary>
    /// Null is how a loader reports a missing document. Each call parses anew, so tests do not
    /// share a dictionary.
    /// </summary>
    private static Dictionary<HashedString, object?>? Load(string path) =>
        documents.TryGetValue(path, out var json) ? JsonSerializer.DeserializeObject<Dictionary<HashedString, object?>>(json) : null;

    [Fact]
    public void A_later_document_overrides_the_keys_of_an_earlier_one()
    {
        var variables = new OrphanVariables([]);

        OrphanVariablesReader.ReadInto(variables, ["StaticData/OrphanVariables", "StaticData/OrphanVariablesOverride"], Load);

        // The second document raises spacing from 25 to 50 and leaves crit from the first
        // untouched.
        Assert.Equal(50, variables.GetInt("spacing", 0));
        Assert.Equal(0.05, variables.GetDouble("crit", 0));
    }

    [Fact]
    public void A_missing_document_is_logged_and_the_others_still_count()
    {
        using var log = new LogCapture();
        var variables = new OrphanVariables([]);

        // The missing path comes first, to show that reading goes on after it.
        OrphanVariablesReader.ReadInto(variables, ["StaticData/Missing", "StaticData/OrphanVariables"], Load);

        Assert.Equal("a", variables.GetString("link", null));
        Assert.True(log.Contains("[OrphanVariables] Could not find orphan variables dictionary at resource path \"StaticData/Missing\"", LogLevel.Error));
    }
}
