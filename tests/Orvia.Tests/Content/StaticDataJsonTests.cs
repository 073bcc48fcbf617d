/*
 * Parses the JSON files under content/StaticData one test case at a time, so a failure names the
 * file at fault. JsonFiles supplies paths relative to the folder StaticDataRoot finds, and the
 * test joins them to that root again. The parser's default options apply, so comments and trailing
 * commas are refused.
 */
using System.Text.Json;

namespace Orvia.Tests.Content;

// Static data is authored by hand; a stray comma should fail here, not at start-up.
public class StaticDataJsonTests
{
    public static TheoryData<string> JsonFiles()
    {
        var data = new TheoryData<string>();
        // Sorting keeps the order of cases independent of the file system.
        foreach (var path in Directory.EnumerateFiles(StaticDataRoot(), "*.json", SearchOption.AllDirectories).Order())
        {
            data.Add(Path.GetRelativePath(StaticDataRoot(), path));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(JsonFiles))]
    public void EveryStaticDataFileIsWellFormedJson(string relativePath)
    {
        var text = File.ReadAllText(Path.Combine(StaticDataRoot(), relativePath));

        // The document is disposed at once because it may hold pooled memory; only the exception
        // matters.
        var exception = Record.Exception(() => JsonDocument.Parse(text).Dispose());

        Assert.Null(exception);
    }

    private static string StaticDataRoot()
    {
        // Climbs from the test binaries' folder to the first ancestor containing
        // content/StaticData, so the working directory doesn't matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "StaticData");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("content/StaticData not found above " + AppContext.BaseDirectory);
    }
}
