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
        var text = File.ReadAllText(Path.Combine(OffersFolder, file));

        var offer = XmlSerializer.DeserializeObject<Offer>(text, Offer.TAG);

        Assert.NotNull(offer);
        Assert.Equal(Canonical(text), XmlSerializer.SerializeObject(offer!, indented: false, includeDeclaration: false));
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

    /// <summary>The authored element without comments and layout, written as an offer writes itself.</summary>
    private static string Canonical(string text)
    {
        var document = new XmlDocument { PreserveWhitespace = false };
        document.LoadXml(text);
        foreach (var comment in document.SelectNodes("//comment()")!.Cast<XmlNode>().ToList()) comment.ParentNode!.RemoveChild(comment);
        return document.DocumentElement!.OuterXml.Replace("\"/>", "\" />", StringComparison.Ordinal);
    }
}
