/*
 * Reads offers from literal XML through the scene's helpers and checks either the resulting
 * properties or the text written back. Round trips compare whole strings, so attribute order,
 * child order, flag spelling and date format are all part of what is fixed here, and a change to
 * any of them breaks these cases. The remaining tests cover input that is incomplete, unknown or
 * malformed: some of it is ignored, some becomes a requirement that is never met, and some throws.
 * The offer service's save and load use the same format.
 */
using System.Xml;
using Vantor.Offers;

namespace Vantor.Tests.Offers;

/// <summary>
/// Offers written and read back: every element an offer holds comes back as it was, names of
/// containers in any letter case, requirement types by exact name.
/// </summary>
public class OfferXmlTests : OfferScene
{
    /// <summary>
    /// These six attributes are written even at their default values, so most cases share them. By
    /// contrast, hasReminded and orcPurchasable appear only in the cases that set them.
    /// </summary>
    private const string Flags = "canOverwrite=\"False\" canRemind=\"False\" deleteFromRequirements=\"True\" deleteFromPurchase=\"True\" bypassCooldowns=\"False\" canLastChance=\"False\"";

    /// <summary>Each case is an offer's attributes and children in the form the offer writes them.</summary>
    public static TheoryData<string, string> WrittenForms => new()
    {
        { "flags", "id=\"o\" orcID=\"c\" canOverwrite=\"True\" canRemind=\"True\" deleteFromRequirements=\"False\" deleteFromPurchase=\"False\" bypassCooldowns=\"True\" canLastChance=\"True\" hasReminded=\"True\" orcPurchasable=\"p\"><Requirements />" },
        { "categories and delete keys", $"id=\"o\" orcID=\"c\" {Flags}><Requirements /><Category key=\"a\" /><Category key=\"b\" /><DeleteAllOfCategory key=\"x\" />" },
        { "reminders with fixed times", $"id=\"o\" orcID=\"c\" {Flags}><RemindAtRelative time=\"01:00:00\" firstEval=\"03/01/2030 09:00:00\" /><RemindAtRelative time=\"2.00:00:00\" /><RemindAtRelativeContinuous time=\"00:10:00\" target=\"00:15:00\" /><RemindAtRelativeContinuous time=\"00:05:00\" /><Requirements />" },
        { "cooldowns with targets", $"id=\"o\" orcID=\"c\" {Flags}><Requirements /><OffersCooldownRelative time=\"1.00:00:00\" target=\"03/02/2030 10:00:00\" category=\"bundle\" /><OffersCooldownContinuous time=\"00:30:00\" target=\"01:00:00\" />" },
        { "logical blocks nested", $"id=\"o\" orcID=\"c\" {Flags}><Requirements><And><Or><Not><UnknownRequirement /></Not></Or><And /></And></Requirements>" },
        { "number condition", $"id=\"o\" orcID=\"c\" {Flags}><Requirements><NumberConditionRequirement lhsKind=\"Message\" lhsArg=\"goalCompleted\" rhsKind=\"Constant\" rhsArg=\"3\" op=\"greaterThanEquals\" lhsValue=\"2\" /></Requirements>" },
        { "game version range", $"id=\"o\" orcID=\"c\" {Flags}><Requirements><GameVersionRequirement min=\"1.2\" max=\"2.0.1.4\" /><GameVersionRequirement /></Requirements>" },
        { "category guard", $"id=\"o\" orcID=\"c\" {Flags}><Requirements><DontShowIfCategoryActive key=\"starter\" /></Requirements>" },
        { "catalogue tests", $"id=\"o\" orcID=\"c\" {Flags}><Requirements><PurchasableRequirement id=\"gems\" /><ScalablePurchasableRequirement id=\"tiered\" /><ShopItemRequirement id=\"Bundles.x\" scope=\"global\" available=\"True\" visible=\"False\" /><ShopItemRequirement id=\"Bundles.y\" scope=\"ShopSystem\" /></Requirements>" },
        { "time rules", $"id=\"o\" orcID=\"c\" {Flags}><Requirements><NoEarlierThanAbsolute date=\"03/01/2030 00:00:00\" /><NoLaterThanAbsolute date=\"04/01/2030 00:00:00\" /><NoLaterThanRelative time=\"3.00:00:00\" firstEvalTime=\"03/01/2030 09:00:00\" /><NoEarlierThanRelative time=\"01:00:00\" firstEvalTime=\"\" /></Requirements>" },
        { "factories kept as read", $"id=\"o\" orcID=\"c\" {Flags} orcPurchasable=\"p1\"><Requirements /><PurchasableFactory id=\"p1\"><Awardable kind=\"currency\" quantity=\"5\" hidden=\"false\"><Component value=\"diamonds\" /></Awardable><FreeCost /></PurchasableFactory><ShopItemFactory id=\"Bundles.p1\"><Override purchasableID=\"p1\" /></ShopItemFactory>" },
    };

    /// <summary>
    /// A case passes only if its text is already in the writer's own layout: reminders come before
    /// the requirements, categories, cooldowns and factories after them, and the requirements
    /// element is present even when empty.
    /// </summary>
    [Theory]
    [MemberData(nameof(WrittenForms))]
    public void An_offer_writes_back_what_it_read(string what, string form)
    {
        // Each form begins inside the start tag and closes that tag itself, so only the element
        // name and the end tag are added here.
        var text = $"<Offer {form}</Offer>";
        var offer = Read(text);

        // Assert.True is used so that a failure shows the case's name.
        Assert.True(text == Write(offer), what);
        Assert.Equal(text, Write(Read(Write(offer))));
    }

    [Fact]
    public void Flags_are_true_only_for_true_in_any_case_and_missing_ones_keep_their_defaults()
    {
        // "TRUE" reads as true, while "yes" reads as false rather than raising an error. The
        // absent attributes fall back to defaults, and of those only
        // deleteFromInactiveRequirements is true.
        var offer = Read("<Offer id=\"o\" canOverwrite=\"TRUE\" canRemind=\"yes\" deleteFromPurchase=\"false\" />");

        Assert.Equal((true, false, true, false, false, false, false),
            (offer.canOverwriteSelf, offer.canRemindSelf, offer.deleteFromInactiveRequirements, offer.deleteFromPurchase,
             offer.canBypassCooldowns, offer.canLastChance, offer.hasReminded));
    }

    [Fact]
    public void Container_names_are_read_in_any_letter_case_and_unknown_children_are_ignored()
    {
        // A category with an empty or missing key adds nothing, so only "a" is kept. The
        // requirement answers false so that the last assertion can pass only if the lowercase
        // container was really read.
        var offer = Read("<OFFER id=\"o\"><requirements><SwitchRequirement answer=\"false\" /></requirements><CATEGORY key=\"a\" /><Category key=\"\" /><Category /><Surprise /><!-- note -->text</OFFER>");

        Assert.Single(offer.requirements);
        Assert.Equal(["a"], offer.categories.Select(c => c.originalString));
        Assert.False(offer.areAllRequirementsMet);
    }

    /// <summary>
    /// The first name differs from an existing class only in the case of its first letter, which is
    /// enough for it not to be found.
    /// </summary>
    [Theory]
    [InlineData("switchRequirement")]
    [InlineData("NoSuchRequirement")]
    public void A_requirement_name_no_class_carries_exactly_is_never_met_and_logged(string name)
    {
        var offer = Read($"<Offer id=\"o\"><Requirements><{name} /></Requirements></Offer>");

        Assert.IsType<UnknownRequirement>(Assert.Single(offer.requirements));
        Assert.False(offer.areAllRequirementsMet);
        Assert.True(Logged($"[Offer] Could not find requirement type \"{name}\". Keep in mind that requirement types are case sensitive"));
        // The name that was read is not kept: the offer writes the placeholder type instead, so
        // saving and loading again cannot bring the requirement back.
        Assert.Contains("<Requirements><UnknownRequirement /></Requirements>", Write(offer));
    }

    /// <summary>
    /// The attribute wins over a factory's id, the first of two factories wins over the second, and
    /// a scalable factory counts as well. With none of these the id may be null or empty, and the
    /// test treats both alike.
    /// </summary>
    [Theory]
    [InlineData("orcPurchasable=\"given\"", "<PurchasableFactory id=\"p1\" />", "given")]
    [InlineData("", "<PurchasableFactory id=\"p1\" /><PurchasableFactory id=\"p2\" />", "p1")]
    [InlineData("", "<ScalablePurchasableFactory id=\"s1\" />", "s1")]
    [InlineData("", "", "")]
    public void The_standing_purchasable_is_the_attribute_else_the_first_purchasable_factory(string attribute, string children, string expected)
    {
        var offer = Read($"<Offer id=\"o\" {attribute}>{children}</Offer>");

        Assert.Equal(expected, offer.orcPurchasableID?.originalString ?? "");
    }

    [Fact]
    public void A_scalable_factory_is_also_an_init_requirement_that_is_not_written_back_as_one()
    {
        var offer = Read("<Offer id=\"o\"><ScalablePurchasableFactory id=\"s1\" cost=\"tier\" r=\"1\" f=\"2\" m0=\"0.99\" m1=\"4.99\" /></Offer>");

        // One object serves in both lists. Writing it from each would produce the element twice,
        // so the count of one shows that the init requirement is skipped.
        Assert.Same(offer.purchasableFactories[0], Assert.Single(offer.initRequirements));
        Assert.Equal(1, CountOf(Write(offer), "ScalablePurchasableFactory"));
    }

    [Fact]
    public void A_malformed_offer_is_never_met_and_cannot_be_written()
    {
        var offer = Plain("o");
        offer.purchasableFactories.Add(new FixedFactory<Purchasable>("p", () => null, malformed: true));

        // A malformed factory makes the whole offer fail, though it has no requirements. Writing
        // throws instead of giving partial text, and the service's save logs this same message
        // when it leaves such an offer out.
        Assert.False(offer.AreRequirementsMet(true));
        Assert.Equal("Malformed Offer", Assert.Throws<InvalidOperationException>(() => Write(offer)).Message);
    }

    /// <summary>
    /// An unreadable time and a missing one both throw, with no particular exception type promised.
    /// Loading a save depends on this failure to drop the one bad offer.
    /// </summary>
    [Fact]
    public void A_reminder_without_a_readable_time_stops_the_offer_being_read()
    {
        Assert.ThrowsAny<Exception>(() => Read("<Offer id=\"o\"><RemindAtRelative time=\"soon\" /></Offer>"));
        Assert.ThrowsAny<Exception>(() => Read("<Offer id=\"o\"><RemindAtRelativeContinuous /></Offer>"));
    }

    [Fact]
    public void The_offer_text_has_no_declaration_and_no_indentation()
    {
        var text = Write(Read("<Offer id=\"o\"><Category key=\"a\" /></Offer>"));

        Assert.StartsWith("<Offer id=\"o\"", text);
        Assert.DoesNotContain("\n", text);
        // The text form joins orcID and id with a colon, and log lines name offers in that form,
        // as in "test:broken".
        Assert.Equal("c:o", new Offer(XmlSerializer.LoadDocument("<Offer id=\"o\" orcID=\"c\" />").DocumentElement!).ToString());
    }

    /// <summary>
    /// Splitting on n matches gives n + 1 pieces, hence the minus one. End tags are not counted,
    /// but an element whose name merely starts with the given tag would be.
    /// </summary>
    private static int CountOf(string text, string tag) => text.Split("<" + tag).Length - 1;
}
