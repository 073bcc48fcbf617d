/*
 * Feeds short XML texts to XmlCatalog.Parse and checks which of three outcomes each one gives. A
 * readable document gives a filled catalog, an unsupported format gives a catalog object with
 * nothing in it, and a malformed or refused document gives null. Children that are not assets or
 * references end up as conditions, so many checks go through AreConditionsSatisfied. The last
 * tests write a parsed catalog back to text and parse it again, and ask a time condition for its
 * answer. The log comes from EngineFixture.
 */
using System.Xml;
using Vantor.Sideloading;
using Vantor.Tests.Support;

namespace Vantor.Tests.Sideloading;

public class XmlCatalogTests : EngineFixture
{
    /// <summary>
    /// Sixty-four hex digits, the length of a SHA-256 in text form. The round trip compares it only
    /// as text.
    /// </summary>
    private const string Sha = "0000000000000000000000000000000000000000000000000000000000000000";

    [Theory]
    [InlineData("1.0.0.1", false)]
    [InlineData("2.0", false)]
    [InlineData(null, false)]
    [InlineData("one", false)]
    [InlineData("1.0", true)]
    [InlineData("1.0.0", true)]
    [InlineData("1.0.0.0", true)]
    public void OnlyFormatsUpToTheHighestSupportedAreRead(string? format, bool read)
    {
        // A null row leaves the attribute out altogether, so it covers a catalog that states no
        // format.
        var formatAttribute = format is null ? "" : $" format=\"{format}\"";
        var catalog = XmlCatalog.Parse($"<catalog id=\"main\"{formatAttribute}><asset id=\"A\"/><reference id=\"r\" url=\"u\"/><!-- c --></catalog>");

        // An unsupported format is not a parse failure: the caller still gets an object, but its
        // id, assets and references stay unset.
        Assert.NotNull(catalog);
        Assert.Equal(read, catalog.id is not null);
        Assert.Equal(read ? 1 : 0, catalog.assets.Count);
        Assert.Equal(read, catalog.references is not null);
        // The expectation is inverted on purpose. A catalog that is read also takes in the XML
        // comment, which counts as an unmet condition, while an unread one holds no conditions and
        // so has nothing left to fail.
        Assert.Equal(!read, catalog.AreConditionsSatisfied());
    }

    [Theory]
    [InlineData("Catalog")]
    [InlineData("CATALOG")]
    public void TheRootNameIgnoresCaseButChildNamesDoNot(string root)
    {
        // The capitalised child is not taken as a second asset. It falls through to the conditions
        // as an unknown element and becomes an InvalidCondition, which keeps the catalog from
        // being satisfied.
        var catalog = XmlCatalog.Parse($"<{root} format=\"1.0\"><asset id=\"A\"/><Asset id=\"B\"/></{root}>");

        Assert.NotNull(catalog);
        Assert.Equal(["A"], catalog.assets.Keys.Select(k => k.originalString));
        Assert.IsType<InvalidCondition>(Assert.Single(catalog.conditions!));
        Assert.False(catalog.AreConditionsSatisfied());
    }

    [Theory]
    [InlineData("<asset id=\"A\" hash=\"abc\"/>")]
    [InlineData("<asset hash=\"1\"/>")]
    [InlineData("<asset id=\"A\" size=\"big\"/>")]
    [InlineData("<asset id=\"A\" format=\"-1\"/>")]
    public void AMalformedAssetRejectsTheWholeDocumentWithALog(string asset)
    {
        // The sound asset "ok" comes first to show that nothing read before the bad one survives.
        // The rows cover a hash and a size that are not numbers, a missing id, and a negative
        // format, which has no unsigned value.
        Assert.Null(XmlCatalog.Parse($"<catalog format=\"1.0\"><asset id=\"ok\"/>{asset}</catalog>"));
        Assert.True(Log.Contains("[SideloaderSystem] Could not parse a catalog", LogLevel.Exception));
    }

    [Theory]
    [InlineData("Required", XmlAssetFlag.none)]
    [InlineData("3", XmlAssetFlag.required | XmlAssetFlag.automaticallyDownload)]
    [InlineData("required, automaticallyDownload", XmlAssetFlag.required | XmlAssetFlag.automaticallyDownload)]
    [InlineData("automaticallyDownload", XmlAssetFlag.automaticallyDownload)]
    [InlineData("", XmlAssetFlag.none)]
    public void FlagsAreReadByExactNameOrNumber(string flags, XmlAssetFlag expected)
    {
        // Names are matched with their case, so "Required" yields none without rejecting the
        // document. The number 3 sets both flags, the same value as naming the two with a comma
        // between them.
        var catalog = XmlCatalog.Parse($"<catalog format=\"1.0\"><asset id=\"A\" flags=\"{flags}\"/></catalog>")!;

        Assert.Equal(expected, catalog.assets["A"].flags);
    }

    [Theory]
    [InlineData("android|StaticData/X", Platform.android, "StaticData/X", true)]
    [InlineData("iOS|StaticData/X", Platform.iOS, "StaticData/X", false)]
    [InlineData("foo|X", null, "X", true)]
    [InlineData("X", null, "X", true)]
    public void APlatformPrefixSelectsThePlatform(string id, Platform? platform, string without, bool onAndroid)
    {
        // The text before "|" is removed from the id even when it names no known platform: "foo|X"
        // gives a null platform and "X". A null platform counts as supported, so such an asset is
        // still used on Android.
        var asset = new XmlAssetModel { id = id };

        Assert.Equal(platform, asset.platform);
        Assert.Equal(without, asset.idWithoutPlatform);
        Assert.Equal(onAndroid, asset.IsPlatformSupported(Platform.android));
    }

    [Fact]
    public void ADocumentTypeDeclarationIsRefusedSoNoEntityIsExpanded()
    {
        // Entity b stands for ten copies of a, so the id would grow to 100 letters if entities
        // were expanded.
        const string billion = "<?xml version=\"1.0\"?><!DOCTYPE catalog [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\">]>"
            + "<catalog format=\"1.0\"><asset id=\"&b;\"/></catalog>";
        // This entity would take its text from a file on disk. A null result shows that the
        // document is turned down as a whole, not read with an empty id.
        const string external = "<?xml version=\"1.0\"?><!DOCTYPE catalog [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><catalog format=\"1.0\"><asset id=\"&x;\"/></catalog>";

        Assert.Null(XmlCatalog.Parse(billion));
        Assert.Null(XmlCatalog.Parse(external));
    }

    [Fact]
    public void AnOversizedCatalogIsRefusedBeforeParsing()
    {
        // The padding alone is as long as the limit, so the two tags push the text over it. Spaces
        // are valid XML here, which leaves length as the reason for the refusal, and the log check
        // confirms it.
        var text = "<catalog format=\"1.0\">" + new string(' ', XmlCatalog.MaxDocumentChars) + "</catalog>";

        Assert.Null(XmlCatalog.Parse(text));
        Assert.True(Log.Contains("longer than", LogLevel.Exception));
    }

    [Fact]
    public void ALaterAssetWithTheSameIdReplacesTheEarlierAndCommentsMakeReferencesUnmet()
    {
        // Reference r holds only a comment and s holds nothing. The comment is enough to leave r
        // unmet, whereas a reference without children is satisfied.
        var catalog = XmlCatalog.Parse("<catalog format=\"1.0\"><asset id=\"A\" hash=\"1\"/><asset id=\"A\" hash=\"2\"/>"
            + "<reference id=\"r\" url=\"u\"><!-- note --></reference><reference id=\"s\" url=\"v\"/></catalog>")!;

        Assert.Equal(2ul, catalog.assets["A"].hash);
        Assert.False(catalog.references![0].AreConditionsSatisfied());
        Assert.True(catalog.references[1].AreConditionsSatisfied());
    }

    [Fact]
    public void ACatalogWritesItselfBackToAnEqualCatalog()
    {
        // The doubled braces are escapes of the interpolated string, so the url really contains
        // {bucket} and must come back unchanged.
        var source = $"<catalog id=\"main\" format=\"1.0\"><asset id=\"android|StaticData/A\" hash=\"12\" format=\"3\" variant=\"v\" url=\"https://h/{{bucket}}/a\" flags=\"required, automaticallyDownload\" size=\"99\" sha256=\"{Sha}\"/>"
            + "<reference id=\"r\" url=\"https://h/r.xml\"><TimeWindow provider=\"NTP\"/></reference></catalog>";
        var first = XmlCatalog.Parse(source)!;

        var written = XmlSerializer.SerializeObject(first, indented: false, includeDeclaration: false);
        var second = XmlCatalog.Parse(written)!;

        // Flags given by name are written as their number, so the second parse depends on numeric
        // flags being readable.
        Assert.Contains("flags=\"3\"", written);
        var a = second.assets["android|StaticData/A"];
        Assert.Equal((12ul, 3ul, "v", "https://h/{bucket}/a", XmlAssetFlag.required | XmlAssetFlag.automaticallyDownload, 99L, Sha),
            (a.hash, a.format, a.variant!.originalString, a.url, a.flags, a.fileSize, a.sha256));
        var condition = Assert.IsType<TimeCondition>(Assert.Single(second.references![0].conditions!));
        Assert.Equal("NTP", condition.timeProviderID);
        Assert.Equal("<Invalid />", new InvalidCondition().ToXml(new XmlDocument()).OuterXml);
    }

    [Fact]
    public void ATimeWindowIsNeverMetWithoutATimeSystemOrWithAnUnknownProvider()
    {
        // No time system is added here. The element still parses into a TimeCondition, so the
        // false answer comes from evaluating it and not from an InvalidCondition.
        var catalog = XmlCatalog.Parse("<catalog format=\"1.0\"><TimeWindow provider=\"Sundial\"/></catalog>")!;

        Assert.IsType<TimeCondition>(Assert.Single(catalog.conditions!));
        Assert.False(catalog.AreConditionsSatisfied());
    }
}
