/*
 * Reads a cascade from text, resolves its inline and cached offers, and asks PickOffer for the one
 * its behaviour prefers. Cached offers come from a temporary content folder through the asset
 * loader, with their tokens replaced before they are parsed. Purchase and view times come from the
 * purchase system's statistics, which the tests fill through Bought. A cached offer that does not
 * resolve is skipped, while a broken one, or a malformed cascade, makes FromXml log an error and
 * return null.
 */
using Vantor.Offers;
using Vantor.Tests.Support;

namespace Vantor.Tests.Offers;

/// <summary>Cascades read from "ORC" texts, their cached offers and replacements, and the pick under each behaviour.</summary>
public class OfferRequestCascadeTests : OfferScene
{
    /// <summary>
    /// A field initialiser runs before the base constructor, so the folder exists before the scene
    /// is set up.
    /// </summary>
    private readonly ContentFolder content = new();
    private readonly PurchaseSystem purchases;

    public OfferRequestCascadeTests()
    {
        // Holds tokens in its id and categories, and an orcID of its own. The other two files are
        // an empty one and one cut off inside its tag, which the tests expect to be treated
        // differently.
        content.With("StaticData/Offers/deal.xml", """
            <!-- a parameterised offer -->
            <Offer id="deal_{AIRCRAFT_ID}" orcID="mine"><Category key="aircraft_deal_{AIRPORT}" /><Category key="{EXTRA}" /></Offer>
            """);
        content.With("StaticData/Offers/empty.xml", "");
        content.With("StaticData/Offers/broken.xml", "<Offer id=\"x\"");
        AddLoader(l => l.startDelay = 0);
        var assets = Add<LocalAssetLoader>();
        purchases = Add<PurchaseSystem>();
        // Cached offers are resolved through this loader, so no test may start before it is ready.
        Assert.True(Host.RunUntil(() => assets.systemStatus == SystemStatus.ready));
    }

    public override void Dispose()
    {
        // The scene goes first, so the files are still there while its systems shut down.
        base.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Stops a test at once when its text is not read. The tests of unreadable texts call FromXml
    /// directly, because there null is the expected answer.
    /// </summary>
    private static OfferRequestCascade Cascade(string xml, Replacement? replacement = null) =>
        OfferRequestCascade.FromXml(xml, replacement) ?? throw new InvalidOperationException("not read: " + xml);

    /// <summary>
    /// Null stands for never purchased or never viewed, which the picking order treats as the least
    /// recent.
    /// </summary>
    private void Bought(string purchasableID, DateTime? purchased, DateTime? viewed)
    {
        var record = purchases.GetPurchasableStatistics(purchasableID, createIfNew: true)!;
        record.lastTimePurchased = purchased;
        record.lastTimeViewed = viewed;
    }

    /// <summary>
    /// Last bought: week 7 days ago, day 1 day ago, never not at all. Last viewed: week 2 days ago,
    /// never 1 hour ago, day not at all. A missing time counts as the oldest, so it wins under both
    /// least-recent behaviours. The numbers 0 and 1 are accepted in place of the first two names.
    /// </summary>
    [Theory]
    [InlineData("first", "week")]
    [InlineData("0", "week")]
    [InlineData("itemPurchasedMostRecently", "day")]
    [InlineData("1", "day")]
    [InlineData("itemPurchasedLeastRecently", "never")]
    [InlineData("itemViewedMostRecently", "never")]
    [InlineData("itemViewedLeastRecently", "day")]
    public void The_pick_follows_the_cascade_behaviour(string behaviour, string expected)
    {
        Bought("p_week", Start.AddDays(-7), Start.AddDays(-2));
        Bought("p_day", Start.AddDays(-1), null);
        Bought("p_never", null, Start.AddHours(-1));
        var cascade = Cascade($"""
            <ORC id="pick" cascadeBehaviour="{behaviour}">
              <Offer id="week" orcPurchasable="p_week" />
              <Offer id="day" orcPurchasable="p_day" />
              <Offer id="never" orcPurchasable="p_never" />
            </ORC>
            """);

        Assert.Equal(expected, cascade.PickOffer()?.id?.originalString);
    }

    [Theory]
    [InlineData("itemPurchasedLeastRecently", "o01")]
    [InlineData("itemViewedMostRecently", "o02")]
    public void Candidates_with_equal_keys_keep_document_order(string behaviour, string expected)
    {
        // Many candidates, the best ones between others: an unstable sort, which keeps the order of a short
        // list, would then put a later one of the best first.
        Bought("p_bought", Start.AddDays(-1), null);
        Bought("p_viewed", null, Start.AddHours(-1));
        // Offers 01, 02, 04, 05 and so on have no purchase time, so 01 must win the first row.
        // Only 02, 05, 08 and so on were viewed, so 02 must win the second.
        string Purchasable(int i) => (i % 3) switch { 0 => "p_bought", 1 => "p_never", _ => "p_viewed" };
        var offers = string.Concat(Enumerable.Range(0, 60).Select(i => $"<Offer id=\"o{i:00}\" orcPurchasable=\"{Purchasable(i)}\" />"));

        Assert.Equal(expected, Cascade($"<ORC id=\"c\" cascadeBehaviour=\"{behaviour}\">{offers}</ORC>").PickOffer()?.id?.originalString);
    }

    /// <summary>
    /// Three reasons to be passed over: the id is already held, a requirement is not met, or the
    /// category is on cooldown. The one held offer supplies the first and the last.
    /// </summary>
    [Theory]
    [InlineData("<Offer id=\"held\" />")]
    [InlineData("<Offer id=\"unmet\"><Requirements><SwitchRequirement answer=\"false\" /></Requirements></Offer>")]
    [InlineData("<Offer id=\"cooling\"><Category key=\"bundle\" /></Offer>")]
    public void The_first_behaviour_skips_a_candidate_that_cannot_be_given(string blocked)
    {
        Service.AddOffer(Read("<Offer id=\"held\"><OffersCooldownRelative category=\"bundle\" time=\"01:00:00\" /></Offer>"));

        var cascade = Cascade($"<ORC id=\"c\" cascadeBehaviour=\"first\">{blocked}<Offer id=\"second\" /></ORC>");

        Assert.Equal("second", cascade.PickOffer()?.id?.originalString);
    }

    [Fact]
    public void A_cascade_whose_every_candidate_fails_picks_nothing()
    {
        // An empty Or is not satisfied, so the only candidate can never be given.
        var cascade = Cascade("<ORC id=\"c\" cascadeBehaviour=\"itemViewedMostRecently\"><Offer id=\"a\"><Requirements><Or /></Requirements></Offer></ORC>");

        Assert.Null(cascade.PickOffer());
        Assert.Null(Cascade("<ORC id=\"empty\" cascadeBehaviour=\"first\" />").PickOffer());
    }

    [Fact]
    public void Every_offer_of_a_cascade_carries_the_cascade_id()
    {
        var cascade = Cascade("<orc id=\"mine\" cascadeBehaviour=\"first\"><Offer id=\"a\" orcID=\"theirs\" /><CachedOffer resource=\"StaticData/Offers/deal\" /><Unrelated /></orc>");

        // The inline offer's own orcID is overwritten by the cascade's id. There are two offers,
        // so the unrelated element is skipped, and the lower-case root is accepted but written
        // back as ORC.
        Assert.Equal(["mine", "mine"], cascade.offers.Select(o => o.orcID!.originalString));
        Assert.StartsWith("<ORC id=\"mine\" cascadeBehaviour=\"first\"><Offer id=\"a\" orcID=\"mine\"", Write(cascade));
    }

    [Fact]
    public void Replacements_fill_every_token_and_the_callers_default_applies_first()
    {
        var callers = new Replacement(new Dictionary<string, string> { ["AIRCRAFT_ID"] = "islander", ["EXTRA"] = "from_caller" });
        // AIRCRAFT_ID and EXTRA are given twice and the caller's values win; AIRPORT comes from
        // the element alone.
        var cascade = Cascade("""
            <ORC id="c" cascadeBehaviour="first">
              <CachedOffer resource="StaticData/Offers/deal">
                <Replacement AIRPORT="1_regional" AIRCRAFT_ID="ignored" EXTRA="own" />
              </CachedOffer>
            </ORC>
            """, callers);

        var offer = Assert.Single(cascade.offers);
        Assert.Equal("deal_islander", offer.id!.originalString);
        Assert.Equal(["aircraft_deal_1_regional", "from_caller"], offer.categories.Select(c => c.originalString));
    }

    /// <summary>
    /// The values contain quotes and markup. Each must end up as the text of one category key:
    /// pasted in raw, the first row would set canRemind and the third would add a requirement.
    /// </summary>
    [Theory]
    [InlineData("x\" canRemind=\"true")]
    [InlineData("x\"/><Category key=\"free")]
    [InlineData("x\" /><Requirements><And /></Requirements><Category key=\"")]
    [InlineData("<![CDATA[x]]>&amp;'")]
    public void A_replacement_value_stays_one_value_whatever_it_holds(string value)
    {
        var cascade = Cascade($"""<ORC id="c" cascadeBehaviour="first"><CachedOffer resource="StaticData/Offers/deal" /></ORC>""",
            new Replacement(new Dictionary<string, string> { ["AIRCRAFT_ID"] = "a", ["AIRPORT"] = "b", ["EXTRA"] = value }));

        var offer = Assert.Single(cascade.offers);
        Assert.Equal(["aircraft_deal_b", value], offer.categories.Select(c => c.originalString));
        Assert.False(offer.canRemindSelf);
        Assert.Empty(offer.requirements);
    }

    [Fact]
    public void A_replacement_writes_back_one_attribute_per_entry()
    {
        var cached = new CachedOffer(XmlSerializer.LoadDocument("<CachedOffer resource=\"r\"><REPLACEMENT A=\"1\" B=\"2\" /></CachedOffer>").DocumentElement!);

        Assert.Equal("<CachedOffer resource=\"r\"><Replacement A=\"1\" B=\"2\" /></CachedOffer>", Write(cached));
        // A token with an entry is filled, so {A} becomes 1; {C} has none and stays as it is.
        Assert.Equal("{C}1", cached.ApplyReplacements("{C}{A}"));
    }

    /// <summary>
    /// A missing file, an empty file and an empty path are treated alike: the entry is logged with
    /// its path and cascade id, and the inline offer after it is still picked.
    /// </summary>
    [Theory]
    [InlineData("StaticData/Offers/missing")]
    [InlineData("StaticData/Offers/empty")]
    [InlineData("")]
    public void A_cached_offer_that_does_not_resolve_is_logged_and_the_cascade_goes_on(string resource)
    {
        var cascade = Cascade($"<ORC id=\"c\" cascadeBehaviour=\"first\"><CachedOffer resource=\"{resource}\" /><Offer id=\"inline\" /></ORC>");

        Assert.Equal("inline", cascade.PickOffer()?.id?.originalString);
        Assert.True(Logged($"[OfferRequestCascade] Could not resolve the cached offer at \"{resource}\" for ORC \"c\""));
    }

    /// <summary>
    /// Behaviour names are case-sensitive, and 9 is refused although 0 and 1 are accepted. One
    /// unreadable offer, inline or cached, refuses the whole cascade instead of being skipped. A
    /// document type declaration is refused too.
    /// </summary>
    [Theory]
    [InlineData("<ORC id=\"c\"><Offer id=\"a\" /></ORC>")]
    [InlineData("<ORC id=\"c\" cascadeBehaviour=\"First\"><Offer id=\"a\" /></ORC>")]
    [InlineData("<ORC id=\"c\" cascadeBehaviour=\"9\"><Offer id=\"a\" /></ORC>")]
    [InlineData("<ORC id=\"c\" cascadeBehaviour=\"first\"><Offer id=\"a\"><RemindAtRelative time=\"x\" /></Offer></ORC>")]
    [InlineData("<ORC id=\"c\" cascadeBehaviour=\"first\"><CachedOffer resource=\"StaticData/Offers/broken\" /></ORC>")]
    [InlineData("<!DOCTYPE ORC [<!ENTITY e \"x\">]><ORC id=\"&e;\" cascadeBehaviour=\"first\" />")]
    [InlineData("<Offer id=\"not a cascade\" />")]
    [InlineData("<ORC")]
    [InlineData("")]
    public void A_cascade_that_cannot_be_read_gives_nothing_and_says_why(string xml)
    {
        Assert.Null(OfferRequestCascade.FromXml(xml));
        Assert.True(Errors > 0);
    }

    [Fact]
    public void An_oversized_text_is_refused_before_it_is_read()
    {
        // The padding alone reaches the limit, so the tags push the text past it. It is otherwise
        // well formed, which leaves its length as the only reason to refuse it.
        var huge = "<ORC id=\"c\" cascadeBehaviour=\"first\">" + new string(' ', (int)XmlSerializer.MaxDocumentCharacters) + "</ORC>";

        Assert.Null(OfferRequestCascade.FromXml(huge));
        Assert.True(Logged("longer than"));
    }
}
