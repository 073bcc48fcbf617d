using Newtonsoft.Json;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Content;

public class LanguageContentTests
{
    private static readonly string english = RepositoryContent.ReadText("StaticData/Languages/en-US.txt");

    private static Dictionary<HashedString, string> EnglishTable()
    {
        var table = new Dictionary<HashedString, string>();
        Localizer.ParseLocalizationAsINI(english, table);
        return table;
    }

    [Theory]
    [InlineData("shortened_number")]
    public void English_defines_the_keys_the_framework_asks_for(string key)
    {
        Assert.True(EnglishTable().ContainsKey(key), key);
    }

    [Fact]
    public void No_comment_line_defines_a_key_by_accident()
    {
        var accidental = english.Split('\n').Where(line => line.StartsWith('#') && line.Contains('='));
        Assert.Empty(accidental);
    }

    [Fact]
    public void Every_key_is_defined_once_so_no_text_silently_replaces_another()
    {
        var twice = english.Split('\n')
            .Select(line => line.TrimEnd('\r'))
            .Where(line => line.Length > 0 && !line.StartsWith('#') && line.Contains('='))
            .GroupBy(line => line[..line.IndexOf('=')].Trim())
            .Where(group => group.Count() > 1)
            .Select(group => group.Key);
        Assert.Empty(twice);
    }

    [Fact]
    public void Every_key_needed_by_the_airport_data_is_defined()
    {
        // The airport data's list of keys ships with it: without the list nothing here could be checked.
        var neededPath = Path.Combine(RepositoryContent.Root, "StaticData/Languages/en-US.keys-needed.txt");
        Assert.True(File.Exists(neededPath), "missing " + neededPath);
        var table = EnglishTable();
        var missing = File.ReadAllLines(neededPath)
            .Select(line => line.Split('=')[0].TrimEnd('\r'))
            .Where(key => key.Length > 0 && !key.StartsWith('#') && !table.ContainsKey(key));
        Assert.Empty(missing);
    }

    /// <summary>
    /// A text that writes a facility's or an aircraft's name as a name (capitalised) writes it as the data
    /// does: "Check-in desks" in a tip beside "Check-in Desks" on the card reads as two things. A name used
    /// as a plain noun ("the duty-free shop") is left alone.
    /// </summary>
    [Fact]
    public void Every_text_writes_a_facility_or_aircraft_name_in_the_datas_casing()
    {
        var table = EnglishTable().ToDictionary(entry => entry.Key.originalString, entry => entry.Value);
        var names = table.Where(entry => System.Text.RegularExpressions.Regex.IsMatch(entry.Key, @"/(facility|aircraft)/[^/]+/rank_\d+$"))
            .Select(entry => entry.Value).Distinct().ToList();
        var miscased = new List<string>();
        foreach (var (key, text) in table)
        foreach (var name in names)
        {
            for (var at = text.IndexOf(name, StringComparison.OrdinalIgnoreCase); at >= 0; at = text.IndexOf(name, at + 1, StringComparison.OrdinalIgnoreCase))
            {
                var written = text.Substring(at, name.Length);
                if (written != name && char.IsUpper(written[0])) miscased.Add($"{key}: \"{written}\" for \"{name}\"");
            }
        }
        Assert.Empty(miscased);
    }

    /// <summary>
    /// A facility's rank goal names the facility by its first name and the rank it reaches, as the cards show them:
    /// "Upgrade Fuel Depot to Fuel Depot" named the reached rank twice and asked for nothing the player could see.
    /// </summary>
    [Fact]
    public void Every_facility_rank_goal_names_the_facility_and_the_rank_it_reaches()
    {
        var table = EnglishTable().ToDictionary(entry => entry.Key.originalString, entry => entry.Value);
        var wrong = new List<string>();
        foreach (var (key, text) in table)
        {
            var goal = System.Text.RegularExpressions.Regex.Match(key, @"^(?<airport>[^/]+)/goal/(?<facility>[a-z]+)_rank_(?<rank>\d+)/short$");
            if (!goal.Success) continue;
            var prefix = $"{goal.Groups["airport"].Value}/facility/{goal.Groups["facility"].Value}/rank_";
            var rank = int.Parse(goal.Groups["rank"].Value, System.Globalization.CultureInfo.InvariantCulture);
            // Aircraft goals ("to rank 2") have no rank names of their own.
            if (!table.TryGetValue(prefix + "0", out var left) || !table.TryGetValue(prefix + rank, out var reached)) continue;
            if (text != $"Upgrade {left} to {reached}") wrong.Add($"{key}: \"{text}\", not \"Upgrade {left} to {reached}\"");
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void Every_square_bracket_reference_names_a_defined_key()
    {
        var localizer = new Localizer { localizationLookup = EnglishTable() };
        var unresolved = localizer.localizationKeys
            .Select(key => (key, text: localizer.Localize(key)))
            .Where(entry => entry.text.Contains('*'))
            .Select(entry => $"{entry.key}: {entry.text}");
        Assert.Empty(unresolved);
    }

    [Fact]
    public void The_number_names_are_sorted_by_ascending_power()
    {
        var entries = JsonConvert.DeserializeObject<List<NumberNameEntry>>(RepositoryContent.ReadText("StaticData/NumberNames.json"))!;
        Assert.NotEmpty(entries);
        Assert.Equal(entries.OrderBy(e => e.log10).Select(e => e.log10), entries.Select(e => e.log10));
        Assert.All(entries, e => Assert.False(string.IsNullOrEmpty(e.name)));
    }

    [Fact]
    public void The_shipped_template_writes_short_numbers_with_their_name()
    {
        var localizer = new Localizer
        {
            localizationLookup = EnglishTable(),
            numberNameEntries = ShippedNumberNames.Load(),
        };
        var replacer = new ShortNumberReplacer(localizer) { { "cash", 12_345_678 }, { "small", 42 } };
        Assert.Equal("12.34 M and 42.00", replacer.FormatText("<shortnumber key=cash> and <shortnumber key=small>"));
    }

    [Theory]
    [InlineData(1e18, "1.00 ab")]
    [InlineData(9_223_372_036_854_775_808d, "9.22 ab")] // 2^63, where a 64-bit integer overflows
    [InlineData(1e100, "10.00 bc")]
    [InlineData(1e300, "1.00 dr")]
    [InlineData(double.MaxValue, "179.76 dt")] // the most a wallet holds
    public void Every_amount_a_wallet_can_hold_is_written_short_with_its_name(double amount, string expected)
    {
        var localizer = new Localizer
        {
            localizationLookup = EnglishTable(),
            numberNameEntries = ShippedNumberNames.Load(),
        };
        Assert.Equal(expected, new ShortNumberReplacer(localizer) { { "cash", amount } }.FormatText("<shortnumber key=cash>"));
    }
}
