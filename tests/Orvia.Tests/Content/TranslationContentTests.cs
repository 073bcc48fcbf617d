using System.Text.RegularExpressions;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Content;

/// <summary>
/// Every shipped language other than English against the English file: the same keys, and in each text the
/// same number tags, name slots, style tags and line breaks, which code fills and the renderer reads.
/// </summary>
public partial class TranslationContentTests
{
    public static TheoryData<string> Translations() => [.. LanguageRows.Offered.Select(l => l.locale).Where(l => l != "en-US")];

    private static List<(string Key, string Text)> Lines(string locale) =>
        [.. RepositoryContent.ReadText($"StaticData/Languages/{locale}.txt").Split('\n')
            .Select(line => line.TrimEnd('\r'))
            .Where(line => !line.StartsWith('#') && line.Contains('='))
            .Select(line => (line[..line.IndexOf('=')], line[(line.IndexOf('=') + 1)..]))];

    private static Dictionary<string, string> Table(string locale) => Lines(locale).ToDictionary(l => l.Key, l => l.Text);

    [GeneratedRegex(@"<[^>]*>|\{[^}]*\}|\\n")]
    private static partial Regex Slots();

    private static List<string> SlotsOf(string text) => [.. Slots().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal)];

    [Theory]
    [MemberData(nameof(Translations))]
    public void Every_English_key_is_translated_and_no_other_key_is_added(string locale)
    {
        var english = Table("en-US");
        var translated = Lines(locale);

        Assert.Empty(english.Keys.Except(translated.Select(l => l.Key)));
        Assert.Empty(translated.Select(l => l.Key).Except(english.Keys));
        Assert.Empty(translated.GroupBy(l => l.Key).Where(g => g.Count() > 1).Select(g => g.Key));
    }

    [Theory]
    [MemberData(nameof(Translations))]
    public void Every_translated_text_keeps_the_tags_slots_and_line_breaks_of_its_English_text(string locale)
    {
        var english = Table("en-US");
        var differing = Table(locale)
            .Where(entry => english.TryGetValue(entry.Key, out var source) && !SlotsOf(source).SequenceEqual(SlotsOf(entry.Value)))
            .Select(entry => $"{entry.Key}: [{string.Join(" ", SlotsOf(english[entry.Key]))}] against [{string.Join(" ", SlotsOf(entry.Value))}]");
        Assert.Empty(differing);
    }
}
