/*
 * Checks the shipped engagement configuration and default campaign script, both read as text from
 * the repository content. Two tests parse the script into its typed form to inspect the welcome
 * letter and the main screen's card, while the card's texts are checked on the raw JSON against
 * the parsed English table. The log capture exists before a test body starts, so warnings raised
 * during parsing are caught.
 */
using Engine.Diagnostics;
using Newtonsoft.Json.Linq;
using Orvia.Tests.Support;
using Platform.Services;
using Vantor;

namespace Orvia.Tests.Content;

/// <summary>The engagement content the game ships: its SDK configuration holds no key, and its default campaign script reads whole, in the game's texts.</summary>
public sealed class EngagementContentTests : IDisposable
{
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    [Fact]
    public void The_shipped_engagement_configuration_holds_no_key_secret_or_endpoint()
    {
        var configuration = JObject.Parse(RepositoryContent.ReadText(DeltaDnaApi.ConfigurationResource + ".json"));

        // An empty object would pass the check below without testing anything, so at least one
        // property is required first.
        Assert.NotEmpty(configuration.Properties());
        // A value passes only as a JSON string of length zero; null, a number or a nested object
        // fails on its type before the cast is reached. The message gives the property's name but
        // not its value, which keeps a key out of the test output.
        Assert.All(configuration.Properties(), p => Assert.True(p.Value.Type == JTokenType.String && ((string?)p.Value)!.Length == 0, $"\"{p.Name}\" is set"));
    }

    [Fact]
    public void The_default_script_reads_without_a_warning_and_its_letter_and_card_are_whole()
    {
        var script = DeltaDnaCampaignScript.Parse(RepositoryContent.ReadText(DeltaDnaCampaignScript.DefaultResource + ".json"), "default")!;

        Assert.DoesNotContain(log.Sink.Lines, l => l.Level >= LogLevel.Warning);
        var welcome = script.events[DeltaDnaApi.EVENT_GAME_STARTED];
        // The parameter is held untyped, so it is written to JSON and read back to get a typed
        // letter.
        var letter = JsonSerializer.DeserializeObject<MultiLingualMailLetter>(JsonSerializer.SerializeObject(welcome.parameters["vantorLetter"]));
        Assert.NotEmpty(letter.localizedTitleStrings);
        Assert.NotEmpty(letter.localizedBodyStrings);
        Assert.Equal(false, welcome.parameters["requiresUserAttention"]);
        Assert.Equal(1, welcome.limit);
        var card = script.decisionPoints[MainScreenEngagement.DecisionPoint].image!;
        Assert.NotNull(DesktopImageMessage.TryCreate(card, null));
    }

    [Fact]
    public void The_default_scripts_letter_is_for_every_airport_or_one_the_game_has()
    {
        // A letter's category is the airport whose mail lists it: one that names no airport is never shown or claimed.
        var script = DeltaDnaCampaignScript.Parse(RepositoryContent.ReadText(DeltaDnaCampaignScript.DefaultResource + ".json"), "default")!;
        var letter = JsonSerializer.DeserializeObject<MultiLingualMailLetter>(JsonSerializer.SerializeObject(script.events[DeltaDnaApi.EVENT_GAME_STARTED].parameters["vantorLetter"]));

        // A missing category becomes empty text, which counts as every airport. Otherwise a file
        // must carry its name: "1_regional" needs StaticData/Airports/1_regional.json.
        var category = letter.category?.originalString ?? "";
        Assert.True(category.Length == 0 || File.Exists(Path.Combine(RepositoryContent.Root, "StaticData", "Airports", category + ".json")), $"the letter's category \"{category}\" is no airport");
    }

    [Fact]
    public void Every_text_of_the_default_card_is_a_key_the_english_texts_define()
    {
        var table = new Dictionary<HashedString, string>();
        Localizer.ParseLocalizationAsINI(RepositoryContent.ReadText("StaticData/Languages/en-US.txt"), table);
        var card = JObject.Parse(RepositoryContent.ReadText(DeltaDnaCampaignScript.DefaultResource + ".json"))["decisionPoints"]![MainScreenEngagement.DecisionPoint]!["image"]!;
        // The default close label comes from code rather than the script, so it is appended to be
        // checked with the keys the card itself names.
        var keys = new[] { "title", "body", "badge" }.Select(k => (string)card[k]!).Concat(card["buttons"]!.Select(b => (string)b["label"]!)).Append(ImageMessageCard.DefaultCloseLabel);

        Assert.All(keys, key => Assert.True(table.ContainsKey(key), key));
    }
}
