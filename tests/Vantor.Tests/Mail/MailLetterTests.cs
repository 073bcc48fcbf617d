/*
 * Checks the letter types by themselves: their JSON form, the choice of text by locale, the game
 * version bounds, the tidying of empty entries and which image addresses are refused. Letters are
 * built in the test, and the mail system of the fixture is hardly involved. Some tests change
 * static state, such as the localizer's language or the game version.
 */
using Engine.Diagnostics;
using Newtonsoft.Json.Linq;

namespace Vantor.Tests.Mail;

public class MailLetterTests : MailFixture
{
    [Fact]
    public void A_letter_written_to_json_reads_back_whole_and_claimable_is_only_written()
    {
        var letter = Letter("Hi", Rule("NoLaterThanAbsolute", "2027-01-01T00:00:00"));
        letter.dateSent = new DateTime(2026, 6, 1, 8, 30, 0, DateTimeKind.Utc);
        letter.textureURLs = new() { ["header"] = "asset://Mail/header.png" };
        letter.supportedPlatforms = [Platform.android];

        var json = JObject.Parse(JsonSerializer.SerializeObject(letter));
        // Puts a false value into the JSON; the letter read back still says true, so the property
        // is worked out and the stored value ignored.
        json["isUserClaimable"] = false;
        var back = json.ToObject<BasicMailLetter>(JsonSerializer.serializer)!;

        Assert.Equal((letter.guid, letter.dateSent, "Hi", "Body", "1.0.0"), (back.guid, back.dateSent, back.titleText, back.bodyText, back.mailFormat));
        Assert.Equal(("NoLaterThanAbsolute", "asset://Mail/header.png", Platform.android), (back.timeWindowRules![0].kind, back.textureURLs!["header"], back.supportedPlatforms![0]));
        Assert.True(back.isUserClaimable);
        // The platform is written as its number and not its name, so renumbering the enum would
        // change the meaning of saved letters.
        Assert.Equal(3, json["supportedPlatforms"]![0]!.Value<int>());
        // A null property is left out altogether: a written null would come back as a token and
        // fail this check.
        Assert.Null(json["autoDisplayLocation"]);
    }

    /// <summary>
    /// en-US has an exact entry. en-GB has none, so its language en is tried, where the last of two
    /// entries wins. fr-FR matches neither and gets the entry with the empty code.
    /// </summary>
    [Theory]
    [InlineData("en-US", "US title")]
    [InlineData("en-GB", "later English")]
    [InlineData("fr-FR", "fallback")]
    public void A_multilingual_text_is_the_locale_s_then_the_language_s_then_the_fallback(string locale, string expected)
    {
        LocalizationSystem.localizer.LoadLanguage(locale, []);
        var letter = new MultiLingualMailLetter
        {
            localizedTitleStrings = [new("en-US", "US title"), new("en", "English"), new("", "fallback"), new("en", "later English")],
        };

        Assert.Equal(expected, letter.titleText);
        Assert.Throws<NotSupportedException>(() => letter.titleText = "x");
        // With no match and no empty-code entry the text is null, not some other language's.
        Assert.Null(new MultiLingualMailLetter { localizedTitleStrings = [new("de", "Hallo")] }.titleText);
    }

    [Fact]
    public void A_multilingual_letter_keeps_its_entries_in_json_and_splits_per_language()
    {
        var letter = new MultiLingualMailLetter
        {
            localizedTitleStrings = [new("en", "Hello"), new("de", "Hallo")],
            localizedBodyStrings = [new("", "Body")],
        };
        var json = JObject.Parse(JsonSerializer.SerializeObject(letter));

        var split = letter.SplitIntoMonoLingualLetters();

        Assert.Null(json["titleText"]);
        Assert.Equal("Hallo", json.ToObject<MultiLingualMailLetter>(JsonSerializer.serializer)!.localizedTitleStrings[1].value);
        // There is one letter per code found in titles or bodies. The body under the empty code
        // serves en and de as fallback, while the letter for the empty code has no title to fall
        // back on and gets null.
        Assert.Equal(
            [("en", "Hello", "Body"), ("de", "Hallo", "Body"), ("", null, "Body")],
            split.Select(e => (e.Key.ToString(), e.Value.titleText, e.Value.bodyText)).ToList());
        Assert.All(split.Values, l => Assert.Equal(letter.guid, l.guid));
    }

    [Theory]
    [InlineData("1.8", "1.9", true)]
    [InlineData("1.8", "1.8.1", false)]
    [InlineData("1.8.2.0", null, false)]
    [InlineData("", "", true)]
    public void The_game_version_must_lie_within_the_letter_s_bounds(string? min, string? max, bool supported)
    {
        var previous = VantorInfo.gameVersion;
        VantorInfo.gameVersion = "1.8.2";
        try
        {
            Assert.Equal(supported, new BasicMailLetter { minGameVersion = min, maxGameVersion = max }.isVersionSupported);
        }
        finally
        {
            VantorInfo.gameVersion = previous;
        }
    }

    [Fact]
    public void Empty_entries_are_tidied_away()
    {
        // Each property holds a value that carries nothing: an award without an id, an empty
        // address, a rule without an argument, an empty list and an empty string. Tidying turns
        // them all into null, emptied collections included.
        var letter = new BasicMailLetter
        {
            awardables = [new Awardable("", 1)],
            textureURLs = new() { ["header"] = "" },
            timeWindowRules = [Rule("CyclingAbsolute", "")],
            supportedPlatforms = [],
            minGameVersion = "",
        };

        letter.RemoveEmptyEntries();

        Assert.Equal((null, null, null, null, null), (letter.awardables, letter.textureURLs, letter.timeWindowRules, letter.supportedPlatforms, letter.minGameVersion));
    }

    [Theory]
    [InlineData("http://pictures.example/header.png")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/content/header.png")]
    public void A_letter_image_loads_only_from_an_asset_or_an_https_address(string url)
    {
        var letter = new MailLetter { textureURLs = new() { ["header"] = url } };
        var answers = new List<Engine.Assets.Sprite?>();

        letter.RequestSprite("header", answers.Add);
        // No footer is listed, so this request is answered with null as well. Both answers arrive
        // without a frame being run, so a caller is not left waiting.
        letter.RequestSprite("footer", answers.Add);

        Assert.Equal([null, null], answers);
        Assert.True(Log.Contains("[MailLetter] Refusing the image \"header\"", LogLevel.Warning));
        // Letter images get tighter limits on download size and texture side than the default for
        // sprites.
        Assert.True(MailLetter.imageDownloadSettings.maxResponseBytes < SpriteDownloadSettings.Default.maxResponseBytes);
        Assert.True(MailLetter.imageDownloadSettings.maxTextureSide < SpriteDownloadSettings.Default.maxTextureSide);
    }
}
