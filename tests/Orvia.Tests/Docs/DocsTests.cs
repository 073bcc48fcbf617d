/*
 * Guards the documentation against pointing at files that do not exist, and the README against
 * growing long or dated. The repository root is found once, by walking up from the test binaries;
 * Pages then lists the two README files and each Markdown page directly in docs, and every page
 * becomes its own test case. Regular expressions pull the links and backticked paths out of the
 * text.
 */
using System.Text.RegularExpressions;

namespace Orvia.Tests.Docs;

// The docs name real files ("where a new thing goes" points at each step's file): a rename that
// leaves them behind fails here instead of sending the next reader to a file that is gone.
public partial class DocsTests
{
    private static readonly string Root = RepositoryRoot();

    public static TheoryData<string> Pages()
    {
        var pages = new TheoryData<string> { "README.md", "bench/README.md" };
        // Sorted, because the file system promises no order and the test cases should be listed
        // the same way each run.
        foreach (var path in Directory.EnumerateFiles(Path.Combine(Root, "docs"), "*.md").Order())
            pages.Add(Path.GetRelativePath(Root, path).Replace('\\', '/'));
        return pages;
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public void Every_link_and_named_path_exists(string page)
    {
        var text = File.ReadAllText(Path.Combine(Root, page));
        var folder = Path.GetDirectoryName(Path.Combine(Root, page))!;
        var missing = new List<string>();
        foreach (Match link in MarkdownLink().Matches(text).Concat(ImageSource().Matches(text)))
        {
            // Drops the anchor: "guide.md#setup" is checked as "guide.md", while "#setup" becomes
            // empty and is skipped, as are web addresses.
            var target = link.Groups[1].Value.Split('#')[0];
            if (target.Length == 0 || target.Contains("://", StringComparison.Ordinal)) continue;
            // Links resolve from the page's own folder, whereas backticked paths below resolve
            // from the repository root.
            if (!File.Exists(Path.Combine(folder, target)) && !Directory.Exists(Path.Combine(folder, target))) missing.Add(target);
        }
        foreach (Match named in NamedPath().Matches(text))
        {
            var path = named.Groups[1].Value;
            if (!File.Exists(Path.Combine(Root, path)) && !Directory.Exists(Path.Combine(Root, path))) missing.Add(path);
        }
        Assert.True(missing.Count == 0, $"{page} names what is not there: {string.Join(", ", missing)}");
    }

    [Fact]
    public void The_readme_is_a_newcomers_page()
    {
        var lines = File.ReadAllLines(Path.Combine(Root, "README.md"));
        Assert.True(lines.Length <= 250, $"README.md has {lines.Length} lines; figures and notes belong in bench/README.md and docs/");
        var dated = lines.Where(line => DatedFigure().IsMatch(line)).ToList();
        Assert.True(dated.Count == 0, $"README.md holds dated text that will go stale: {string.Join(" | ", dated)}");
    }

    /// <summary>
    /// The target must run up to the closing bracket without a space, so a link with a title after
    /// its path is not matched.
    /// </summary>
    [GeneratedRegex(@"\]\(([^)\s]+)\)")]
    private static partial Regex MarkdownLink();

    [GeneratedRegex(@"src=""([^""]+)""")]
    private static partial Regex ImageSource();

    // A backticked path under one of the repository's top folders, e.g. `game/startup/OrviaSystems.cs`.
    [GeneratedRegex(@"`((?:app|game|framework|platform|server|content|tests|bench|docs|\.ci)/[^`\s*<>{}]+)`")]
    private static partial Regex NamedPath();

    /// <summary>
    /// Needs a day number before a full English month name; a month alone or abbreviated passes.
    /// </summary>
    [GeneratedRegex(@"\b\d{1,2} (January|February|March|April|May|June|July|August|September|October|November|December)\b")]
    private static partial Regex DatedFigure();

    private static string RepositoryRoot()
    {
        // The nearest folder holding the solution file wins; reaching the drive's root without one
        // throws.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Orvia.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Orvia.sln not found above " + AppContext.BaseDirectory);
    }
}
