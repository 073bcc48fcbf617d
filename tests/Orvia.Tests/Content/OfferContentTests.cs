using System.Xml;
using Orvia.Tests.Support;
using Vantor;
using Vantor.Offers;

namespace Orvia.Tests.Content;

/// <summary>
/// The offer texts the game ships: each reads into an offer and writes back as it was authored
/// (comments and layout aside), and each cascade a remote variable holds reads with its cached offers.
/// </summary>
public class OfferContentTests
{
    private static string OffersFolder => Path.Combine(RepositoryContent.Root, "StaticData", "Offers");

    public static TheoryData<string> OfferFiles()
    {
        var data = new TheoryData<string>();
        foreach (var path in Directory.EnumerateFiles(OffersFolder, "*.xml").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(path));
        return data;
    }

    public static TheoryData<string> CascadeVariables()
    {
        var data = new TheoryData<string>();
        var variables = JsonSerializer.DeserializeObject<Dictionary<string, object?>>(RepositoryContent.ReadText("StaticData/OrphanVariables.json"));
        foreach (var (key, value) in variables.OrderBy(v => v.Key, StringComparer.Ordinal))
            if (value is string text && text.TrimStart().StartsWith("<ORC", StringComparison.OrdinalIgnoreCase)) data.Add(key);
        return data;
    }

    [Theory]
    [MemberData(nameof(OfferFiles))]
    public void An_authored_offer_reads_and_writes_back_unchanged(string file)
    {
        // The game runs, so scalable offers find their spending profile, but no trusted time is known
        // yet, so no time rule or cooldown fixes its times while the offer is written.
        using var game = new GameStart(systems =>
        {
            var time = systems.GetComponent<TimeSystem>()!;
            time.AddTimeProvider(new FixedTimeProvider());
            time._activeTimeProviderName = FixedTimeProvider.NAME;
        });
        Assert.True(game.RunUntilLoaded());
        var text = File.ReadAllText(Path.Combine(OffersFolder, file));

        var offer = XmlSerializer.DeserializeObject<Offer>(text, Offer.TAG);

        Assert.NotNull(offer);
        var written = XmlSerializer.SerializeObject(offer!, indented: false, includeDeclaration: false);
        // Written again from what it wrote, it stays the same; and nothing the author wrote is lost,
        // though defaults the author left out are written out.
        Assert.Equal(written, XmlSerializer.SerializeObject(XmlSerializer.DeserializeObject<Offer>(written, Offer.TAG)!, indented: false, includeDeclaration: false));
        Assert.Empty(Facts(text).Except(Facts(written)));
        if (Canonical(text).Contains("orcID=", StringComparison.Ordinal)) Assert.Equal(Canonical(text), written);
        Assert.DoesNotContain(offer!.requirements, r => r is UnknownRequirement);
    }

    [Theory]
    [MemberData(nameof(CascadeVariables))]
    public void A_cascade_in_the_remote_variables_reads_with_every_cached_offer(string key)
    {
        var previousRoot = Engine.Assets.Resources.ContentRoot;
        Engine.Assets.Resources.ContentRoot = RepositoryContent.Root;
        using var restore = new Restore(() => Engine.Assets.Resources.ContentRoot = previousRoot);
        using var engine = new EngineScope();
        using var log = new LogCapture();
        var loader = engine.Add<LocalAssetLoader>();
        loader.InitializeSystem();
        var variables = JsonSerializer.DeserializeObject<Dictionary<string, object?>>(RepositoryContent.ReadText("StaticData/OrphanVariables.json"));

        var cascade = OfferRequestCascade.FromXml((string)variables[key]!);

        Assert.NotNull(cascade);
        Assert.NotEmpty(cascade!.offers);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    /// <summary>Every element name and every attribute with its value (flags in one letter case) of a text.</summary>
    private static List<string> Facts(string text)
    {
        var document = new XmlDocument();
        document.LoadXml(text);
        var facts = new List<string>();
        foreach (var element in document.SelectNodes("//*")!.Cast<XmlElement>())
        {
            facts.Add(element.Name);
            foreach (XmlAttribute attribute in element.Attributes)
            {
                var value = attribute.Value is var v && (v.Equals("true", StringComparison.OrdinalIgnoreCase) || v.Equals("false", StringComparison.OrdinalIgnoreCase)) ? v.ToLowerInvariant() : attribute.Value;
                facts.Add($"{element.Name}@{attribute.Name}={value}");
            }
        }
        return facts;
    }

    /// <summary>The authored element without comments and layout, written as an offer writes itself.</summary>
    private static string Canonical(string text)
    {
        var document = new XmlDocument { PreserveWhitespace = false };
        document.LoadXml(text);
        foreach (var comment in document.SelectNodes("//comment()")!.Cast<XmlNode>().ToList()) comment.ParentNode!.RemoveChild(comment);
        return document.DocumentElement!.OuterXml.Replace("\"/>", "\" />", StringComparison.Ordinal);
    }
}
