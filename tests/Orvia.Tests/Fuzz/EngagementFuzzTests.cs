using System.Diagnostics;
using Engine.Diagnostics;
using Engine.Scenes;
using Newtonsoft.Json.Linq;
using Orvia.Tests.Support;
using Platform.Services;
using Vantor;

namespace Orvia.Tests.Fuzz;

/// <summary>The game started once for the engagement fuzz cases: its mail, offers, offer listener and engagement wrapper.</summary>
public sealed class EngagementFuzzGame : IDisposable
{
    public GameStart Game { get; } = new();

    public EngagementFuzzGame() => Assert.True(Game.RunUntilLoaded());

    public void Dispose() => Game.Dispose();
}

/// <summary>
/// Damaged engagement parameters, which come from outside the game: a letter, a message list, an offer cascade and
/// an image message (read from a damaged campaign script). Each case is used (the letter added, the message sent,
/// the offer given, the card shown) or refused with a logged warning or error; nothing throws. Seeds are fixed;
/// each run stops after its case count or its time budget.
/// </summary>
public sealed class EngagementFuzzTests(EngagementFuzzGame fixture) : IClassFixture<EngagementFuzzGame>, IDisposable, IMessageObserver
{
    private const int Cases = 300;
    private const string Probe = "engagementFuzzProbe";
    private static readonly TimeSpan budget = TimeSpan.FromSeconds(4);
    private readonly LogCapture log = new();
    private readonly List<string> failures = [];
    private int used, refused;

    public void Dispose() => log.Dispose();

    private DeltaDnaApi Api => DeltaDnaApi.instance!;

    private int Logged => log.Sink.Lines.Count(l => l.Level >= LogLevel.Warning);

    private static string DefaultScript() => RepositoryContent.ReadText("Engagement/campaigns.json");

    /// <summary>Runs the cases; each says whether its input was used, and one not used must have logged why.</summary>
    private void Run(int seed, Func<InputMutator, bool> oneCase)
    {
        var mutator = new InputMutator(seed);
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < Cases && clock.Elapsed < budget && failures.Count < 5; i++)
        {
            var before = Logged;
            try
            {
                if (oneCase(mutator)) used++;
                else if (Logged > before) refused++;
                else failures.Add($"case {i}: refused without a logged warning or error");
            }
            catch (Exception exception)
            {
                failures.Add($"case {i}: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
        Assert.True(used > 0 && refused > 0, $"{used} inputs used and {refused} refused");
    }

    [Fact]
    public void A_damaged_letter_is_added_or_refused_with_a_log()
    {
        var letter = JObject.Parse(DefaultScript())["events"]!["gameStarted"]!["parameters"]!["vantorLetter"]!.ToString();
        var added = 0;
        Messenger.RegisterObserver(MailSystem.MESSAGE_LETTER_ADDED, this, () => added++);
        Run(seed: 62, mutator =>
        {
            var before = added;
            Api.CreateMailLetterFromJson(mutator.MutateJson(letter));
            return added > before;
        });
    }

    [Fact]
    public void A_damaged_message_list_sends_its_allowed_names_or_is_refused_with_a_log()
    {
        RemoteMessages.Allow(Probe);
        var sent = 0;
        Messenger.RegisterObserver(Probe, this, () => sent++);
        var list = new JArray(Probe, Probe + "?tab=2", "openShopScreen?category=none").ToString();
        try
        {
            Run(seed: 63, mutator =>
            {
                var before = sent;
                Api.SendMessagesFromJson(mutator.MutateJson(list).Replace("openShopScreen", "notAllowed", StringComparison.Ordinal));
                return sent > before;
            });
        }
        finally
        {
            RemoteMessages.Reset();
            OrviaRemoteMessages.AllowAll();
        }
    }

    [Fact]
    public void A_damaged_offer_cascade_gives_its_offer_or_vetoes_with_a_log()
    {
        // The home airport's own offers, inline in one cascade as an engagement would send them.
        static string OfferOf(string path)
        {
            var text = RepositoryContent.ReadText(path);
            return text[text.IndexOf("<Offer ", StringComparison.Ordinal)..];
        }
        var cascade = "<ORC id=\"engagement_offers\" cascadeBehaviour=\"first\">" + OfferOf("StaticData/Offers/home_scalable_diamond_chest.xml")
            + OfferOf("StaticData/Offers/free_gachapon_1_regional.xml") + "</ORC>";
        var listener = fixture.Game.Systems.GetComponent<DeltaDnaOfferListener>()!;
        string[] hostile =
        [
            "<!DOCTYPE ORC [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;\">]><ORC>&b;</ORC>",
            "<!DOCTYPE ORC SYSTEM \"file:///etc/hostname\"><ORC/>",
            "<ORC>" + new string('x', DeltaDnaOfferListener.MaxCascadeCharacters) + "</ORC>",
        ];
        Run(seed: 64, mutator =>
        {
            var text = mutator.Next(8) == 0 ? hostile[mutator.Next(hostile.Length)] : mutator.MutateXml(cascade);
            return listener.OnParameterEngagement(new() { [listener.orcParameterKey] = text });
        });
    }

    [Fact]
    public void A_damaged_image_message_in_the_campaign_script_is_shown_or_refused_with_a_log()
    {
        var script = DefaultScript();
        Api.imageRequiresAttention = false;
        Api.isImageAlsoParameterEngagement = false;
        try
        {
            Run(seed: 65, mutator =>
            {
                var parsed = DeltaDnaCampaignScript.Parse(mutator.MutateJson(script), "fuzz");
                if (parsed is null) return false;
                // A script that lost the image, or its decision point, is a script with nothing to show: read and used.
                if (!parsed.decisionPoints.TryGetValue("mainScreen", out var point) || point.image is not { } image) return true;
                if (DesktopImageMessage.TryCreate(image, null) is not { } message) return false;
                if (!Api.OnReceivedImageEngagement(message, null)) return false;
                fixture.Game.Host.RunFrame();
                var shown = message.wasShown;
                // Closed again through the card's own cross, so the next case starts with the player's attention free.
                EngineObject.FindFirstObjectOfType<ImageMessageCard>()?.SceneObject.FindChild(ImageMessageCard.CardName + "/" + ImageMessageCard.CloseName)
                    ?.GetComponent<Engine.UI.Widgets.Button>()?.Press();
                fixture.Game.Host.RunFrame();
                return shown;
            });
        }
        finally
        {
            Api.imageRequiresAttention = true;
            Api.isImageAlsoParameterEngagement = true;
        }
    }
}
