/*
 * Starts the complete game and follows engagement data both ways: events going out to the
 * analytics file, and campaigns, offers and letters coming in. Outgoing events are read back from
 * the data folder as JSON lines, one for each consumer that took them. Incoming content is
 * supplied by a campaign script written before the start, or handed straight to the listener or
 * the API once the game has loaded. Results are checked in the mail system, on the message bus and
 * in the captured log.
 */
using Engine.Diagnostics;
using Newtonsoft.Json.Linq;
using Orvia.Tests.Support;
using Platform.Services;
using TestSupport;
using Vantor;
using Vantor.Analytics;

namespace Orvia.Tests.Engagement;

/// <summary>
/// The analytics consumers and the engagement service in the game started as the app starts it: what each outside
/// service receives lands in the data folder's analytics file, and a campaign of the data folder's script delivers
/// its letter into the save and its allowed messages, dropping the others by name.
/// </summary>
public sealed class EngagementInGameTests : IDisposable
{
    private const string LetterGuid = "0d6c2f1e-7b3a-4e59-8c21-5a4f3e2d1c0b";
    /// <summary>
    /// Created with the test instance, before any game starts, so messages from the start itself
    /// are captured too.
    /// </summary>
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Every line is one JSON object. Date parsing is off so that strings that look like dates stay
    /// strings.
    /// </summary>
    private static List<JObject> Lines(string folder) =>
        [.. File.ReadAllLines(Path.Combine(folder, AnalyticsEventFile.FolderName, AnalyticsEventFile.FileName))
            .Select(line => JObject.Load(new Newtonsoft.Json.JsonTextReader(new StringReader(line)) { DateParseHandling = Newtonsoft.Json.DateParseHandling.None }))];

    [Fact]
    public void An_event_through_the_hub_reaches_every_outside_service_each_with_its_own_filter()
    {
        using var game = new GameStart();
        Assert.True(game.RunUntilLoaded());

        AnalyticsService.LogCustomEvent("engagementCheck", new() { ["flag"] = true, ["count"] = 3 });
        // The decimal 1.99 is expected back as "revenue" from the attribution service and as
        // "price" from Firebase.
        AnalyticsService.LogRevenueEvent(new RevenueEvent { kind = RevenueEvent.Kind.purchase, localizedPrice = 1.99m, currencyCode = "USD", transactionID = "T-9" }, []);

        var lines = Lines(game.Data.Path);
        // Fails when the consumer has no such line or more than one, so each lookup also proves
        // the event was sent once.
        JObject Sent(string consumer, string name) => Assert.Single(lines, l => (string?)l["consumer"] == consumer && (string?)l["name"] == name);
        // Firebase loses the boolean flag but keeps the number, while Facebook and DeltaDNA keep
        // the flag. This shows the filters are separate.
        Assert.Null(Sent(DesktopFirebaseAnalytics.ConsumerName, "engagementCheck")["properties"]!["flag"]);
        Assert.Equal(3, (int?)Sent(DesktopFirebaseAnalytics.ConsumerName, "engagementCheck")["properties"]!["count"]);
        Assert.True((bool?)Sent(DesktopFacebookAppEvents.ConsumerName, "engagementCheck")["properties"]!["flag"]);
        Assert.True((bool?)Sent(DesktopDeltaDna.ConsumerName, "engagementCheck")["properties"]!["flag"]);
        Assert.Equal("T-9", (string?)Sent(DesktopDeltaDna.ConsumerName, "transaction")["properties"]!["transactionID"]);
        Assert.Equal(1.99, (double?)Sent(DesktopAttributionService.ConsumerName, "trackEvent")["properties"]!["revenue"]);
        Assert.Equal(1.99, (double?)Sent(DesktopFirebaseAnalytics.ConsumerName, DesktopFirebaseAnalytics.PurchaseEventName)["properties"]!["price"]);
        // The engagement service's own start events are DeltaDNA's alone.
        Assert.Single(lines, l => (string?)l["name"] == "gameStarted");
    }

    [Fact]
    public void A_campaign_on_game_started_delivers_its_letter_into_the_saved_mail_once_and_drops_a_message_off_the_list()
    {
        // Both runs share this folder, and the random name keeps it apart from other tests.
        var folder = Path.Combine(Path.GetTempPath(), "orvia-engagement-" + Guid.NewGuid().ToString("N"));
        var script = DeltaDnaCampaignScript.DataFilePath(folder);
        Directory.CreateDirectory(Path.GetDirectoryName(script)!);
        // Written before the game starts, because the campaign hangs on "gameStarted", which is
        // sent during the start. It allows one trigger and names two messages, only the first of
        // which may pass.
        File.WriteAllText(script, """
            {"events": {"gameStarted": {"limit": 1, "parameters": {
                "requiresUserAttention": false,
                "vantorLetter": {"guid": "LETTER_GUID", "localizedTitleStrings": [{"language": "", "value": "Runway news"}], "localizedBodyStrings": [{"language": "", "value": "A new gate opens."}]},
                "vantorMessages": ["openShopScreen", "cheat:grantDiamonds"]}}}}
            """.Replace("LETTER_GUID", LetterGuid, StringComparison.Ordinal));
        var guid = Guid.Parse(LetterGuid);
        using (var first = new GameStart(dataFolder: folder))
        {
            // Without this, disposing the first game would not leave the folder for the restart.
            first.Data.keep = true;
            Assert.True(first.RunUntilLoaded());
            Assert.NotNull(MailSystem.instance!.FindLetterWithGUID(guid));
            Assert.True(log.Contains("[DeltaDnaApi] Received message from engagement: openShopScreen"));
            Assert.False(log.Contains("\"openShopScreen\" may not be sent"));
            Assert.True(log.Contains("[DeltaDnaApi] The message \"cheat:grantDiamonds\" may not be sent from outside the game; it was dropped", LogLevel.Warning));
            // The letter has to be saved before this game is disposed, or the second run would
            // have nothing to load.
            Assert.True(SaveSystem.instance!.Save("test"));
        }

        using var restarted = new GameStart(dataFolder: folder);
        Assert.True(restarted.RunUntilLoaded());
        // Saves the mail into an empty store to see what the restarted game holds. Exactly one
        // letter with the guid means it was loaded and not delivered a second time.
        var saved = new PersistentData();
        MailSystem.instance!.SaveData(saved);
        Assert.Single(saved.LoadObject<List<BasicMailLetter>?>(MailSystem.SAVE_KEY_PERSISTENT_LETTERS, null)!, l => l.guid == guid);
        // The campaign's limit holds across runs: it triggered once in all.
        Assert.Single(Lines(folder), l => (string?)l["name"] == "campaignTriggered");
    }

    [Fact]
    public void An_oversized_offer_cascade_is_refused_unread_even_when_it_holds_a_giveable_offer()
    {
        using var game = new GameStart();
        Assert.True(game.RunUntilLoaded());
        var listener = game.Systems.GetComponent<DeltaDnaOfferListener>()!;
        var chest = RepositoryContent.ReadText("StaticData/Offers/free_gachapon_1_regional.xml");
        // Takes the text from the first "<Offer " on, leaving out what precedes it, so that it can
        // be nested in another root element.
        var offer = chest[chest.IndexOf("<Offer ", StringComparison.Ordinal)..];
        // The padding sits in an XML comment, so it changes the length of the payload and not the
        // offer.
        string Cascade(int padding) => $"<ORC id=\"engagement\" cascadeBehaviour=\"first\"><!--{new string('x', padding)}-->{offer}</ORC>";

        // The short cascade is accepted first, which shows the offer can be given and leaves size
        // as the reason for the refusal below.
        Assert.True(listener.OnParameterEngagement(new() { ["offers"] = Cascade(100) }));
        // The padding alone uses up the whole limit, so the surrounding markup takes the payload
        // over it.
        Assert.False(listener.OnParameterEngagement(new() { ["offers"] = Cascade(DeltaDnaOfferListener.MaxCascadeCharacters) }));
        Assert.True(log.Contains("[DeltaDnaOfferListener] The ORC payload is ", LogLevel.Error));
    }

    [Fact]
    public void An_image_whose_parameters_carry_an_offer_cascade_and_a_letter_gives_the_offer_once_and_delivers_the_letter()
    {
        using var game = new GameStart();
        Assert.True(game.RunUntilLoaded());
        var gift = RepositoryContent.ReadText("StaticData/Offers/free_gachapon_1_regional.xml");
        var cascade = "<ORC id=\"engagement\" cascadeBehaviour=\"first\">" + gift[gift.IndexOf("<Offer ", StringComparison.Ordinal)..] + "</ORC>";
        var given = new List<bool>();
        var listener = new OfferListener();
        // Stores the reminder flag of every offer message, so the list shows both how many were
        // sent and of which sort.
        Messenger.RegisterObserver(Vantor.Offers.OfferService.MESSAGE_NEW_OFFER_OR_REMINDER, listener, p => given.Add(p.GetValue(Vantor.Offers.OfferService.PARAM_IS_REMINDER, false)));
        var api = DeltaDnaApi.instance!;
        api.imageRequiresAttention = false;
        // The first dictionary is the image's visible content; the second holds the parameters
        // with the offer and the letter.
        var image = DesktopImageMessage.TryCreate(new() { ["title"] = "Gift", ["body"] = "A free crate" },
            new() { ["offers"] = cascade, ["requiresUserAttention"] = false, ["vantorLetter"] = $"{{\"guid\":\"{LetterGuid}\",\"localizedTitleStrings\":[{{\"language\":\"\",\"value\":\"Crate\"}}]}}" })!;

        Assert.True(api.OnReceivedImageEngagement(image, null));
        // Showing the image takes further game updates, so the checks wait for it.
        Assert.True(game.RunUntil(() => image.wasShown, 30));

        // A single false means one message for a new offer and no reminder after it.
        Assert.Equal([false], given);
        Assert.Single(log.Sink.Lines, l => l.Message.StartsWith("[DeltaDnaOfferListener] Chose the offer", StringComparison.Ordinal));
        // Asked a second time, the listener would find the offer held, veto the parameters and lose the letter.
        Assert.NotNull(MailSystem.instance!.FindLetterWithGUID(Guid.Parse(LetterGuid)));
        // Nothing else here uses the listener after its registration, so this keeps it from being
        // collected before the checks are done.
        GC.KeepAlive(listener);
    }

    private sealed class OfferListener : IMessageObserver;
}
