/*
 * Reads requirements as part of an offer and checks their answers, their written form and their
 * limits. Blocks combine their children's answers, and the leaves compare numbers, the game
 * version or the offers held by the service. SwitchRequirement serves as a controllable leaf that
 * counts how often it is asked and can run a callback during the question. Input that cannot be
 * understood mostly yields a requirement that is not met, so that an offer is held back and not
 * given by mistake.
 */
using System.Text;
using Vantor.Offers;

namespace Vantor.Tests.Offers;

/// <summary>The framework's requirement elements as an offer reads and checks them.</summary>
public class OfferRequirementTests : OfferScene
{
    /// <summary>
    /// Goes through a whole offer, so the element is read the way a real offer reads it, and
    /// exactly one requirement must come out.
    /// </summary>
    private static XmlRequirement Requirement(string xml) =>
        Assert.Single(Read($"<Offer id=\"o\"><Requirements>{xml}</Requirements></Offer>").requirements);

    /// <summary>
    /// A switch answers true unless told otherwise. Not behaves as the negation of And: with true
    /// and false inside, And gives false and Not gives true, while an empty And is true and so an
    /// empty Not is false.
    /// </summary>
    [Theory]
    [InlineData("<And />", true)]
    [InlineData("<Or />", false)]
    [InlineData("<Not />", false)]
    [InlineData("<And><SwitchRequirement /><SwitchRequirement answer=\"false\" /></And>", false)]
    [InlineData("<Or><SwitchRequirement answer=\"false\" /><SwitchRequirement /></Or>", true)]
    [InlineData("<Not><SwitchRequirement answer=\"false\" /></Not>", true)]
    [InlineData("<Not><SwitchRequirement /></Not>", false)]
    [InlineData("<Not><SwitchRequirement /><SwitchRequirement answer=\"false\" /></Not>", true)]
    [InlineData("<And><Or><Not><SwitchRequirement answer=\"false\" /></Not></Or></And>", true)]
    public void Logical_blocks_combine_their_children(string xml, bool expected)
    {
        Assert.Equal(expected, Requirement(xml).isSatisfied);
    }

    [Fact]
    public void A_block_asks_every_child_even_once_its_answer_is_decided()
    {
        var block = (RequirementBlock)Requirement("<And><SwitchRequirement answer=\"false\" /><SwitchRequirement /></And>");

        Assert.False(block.isSatisfied);
        // The first child already decides the And, yet the second has been asked once too.
        // Stopping early would leave its count at 0.
        Assert.All(block.requirements, r => Assert.Equal(1, ((SwitchRequirement)r).asked));
    }

    [Fact]
    public void A_block_asked_again_during_its_own_check_answers_false_to_the_inner_question()
    {
        var block = (RequirementBlock)Requirement("<And><SwitchRequirement /></And>");
        bool? inner = null;
        ((SwitchRequirement)block.requirements[0]).onAsk = () =>
        {
            // Asks the block while it is still working out its answer. The callback returns true
            // regardless of the inner false, so the outer check can still succeed.
            inner = block.isSatisfied;
            return true;
        };

        Assert.True(block.isSatisfied);
        Assert.False(inner);
    }

    [Fact]
    public void An_offer_checked_again_from_inside_its_own_check_gets_false_instead_of_recursing()
    {
        var offer = Plain("o");
        var requirement = new SwitchRequirement();
        bool? inner = null;
        requirement.onAsk = () =>
        {
            inner = offer.AreRequirementsMet(false);
            return true;
        };
        // Added after reading, because the callback needs the offer that it asks again.
        offer.requirements.Add(requirement);

        Assert.True(offer.AreRequirementsMet(false));
        Assert.False(inner);
    }

    [Fact]
    public void A_not_with_several_children_is_built_and_logged()
    {
        // Building goes on despite the message; only the log tells that more than one child is
        // unsupported.
        Requirement("<Not><SwitchRequirement /><SwitchRequirement /></Not>");

        Assert.True(Logged("[NotRequirementBlock] Initializing <Not> with multiple requirements is not supported and can lead to unexpected behaviour"));
    }

    /// <summary>
    /// Opens And, Or and Not in turn and closes them in reverse, so the second loop must count down
    /// to match the tags. Depth 4 gives And, Or, Not, And around one switch.
    /// </summary>
    private static string Nested(int depth)
    {
        var xml = new StringBuilder();
        for (var i = 0; i < depth; i++) xml.Append(i % 3 == 0 ? "<And>" : i % 3 == 1 ? "<Or>" : "<Not>");
        xml.Append("<SwitchRequirement />");
        for (var i = depth - 1; i >= 0; i--) xml.Append(i % 3 == 0 ? "</And>" : i % 3 == 1 ? "</Or>" : "</Not>");
        return $"<Offer id=\"o\"><Requirements>{xml}</Requirements></Offer>";
    }

    [Fact]
    public void Blocks_nested_past_the_limit_are_never_met_and_logged()
    {
        // Deep enough for the requirement limit but still within what the XML reader accepts, so
        // the offer is read, never met, and can be written again.
        var offer = Read(Nested(OfferXml.MaxRequirementDepth + 10));

        Assert.False(offer.areAllRequirementsMet);
        Assert.True(Logged($"nests deeper than {OfferXml.MaxRequirementDepth} levels"));
        Assert.StartsWith("<Offer", Write(offer));
    }

    [Theory]
    [InlineData(10_000)]
    [InlineData(200_000)]
    public void Thousands_of_nested_blocks_are_refused_by_the_reader_not_a_stack_overflow(int depth)
    {
        // A second, larger limit sits in the reader and throws before any blocks are built, so no
        // recursion over them can exhaust the stack.
        var exception = Assert.Throws<System.Xml.XmlException>(() => Read(Nested(depth)));
        Assert.Contains($"nests deeper than {XmlSerializer.MaxDocumentDepth}", exception.Message);

        var document = new PersistentData();
        // Inside a save the same text may cost only its own entry: the exception is logged and the
        // offer after it is still loaded.
        document.SaveObject(OfferService.SAVE_KEY, new List<string> { Nested(depth), "<Offer id=\"kept\" />" });
        Service.LoadData(document);
        Assert.Equal(["kept"], HeldIDs);
        Assert.True(Logged("[OfferService] Could not load a saved offer"));
    }

    /// <summary>
    /// Without op and rhsArg the test is "greater than 1", so 2 passes and 1 does not. A right-hand
    /// argument without a kind is a constant, and operator names ignore case: LESS compares 5 with
    /// 4 and fails. An unknown kind of number is never met.
    /// </summary>
    [Theory]
    [InlineData("lhsKind=\"Constant\" lhsArg=\"2\"", true)]
    [InlineData("lhsKind=\"Constant\" lhsArg=\"1\"", false)]
    [InlineData("lhsKind=\"Constant\" lhsArg=\"1\" op=\"=\"", true)]
    [InlineData("lhsKind=\"Constant\" lhsArg=\"5\" rhsArg=\"5\" op=\"lessThanEquals\"", true)]
    [InlineData("lhsKind=\"Constant\" lhsArg=\"5\" rhsKind=\"Constant\" rhsArg=\"4\" op=\"LESS\"", false)]
    [InlineData("lhsKind=\"NoSuchNumber\" lhsArg=\"5\"", false)]
    public void A_number_condition_compares_against_the_constant_1_with_greater_than_unless_told(string attributes, bool expected)
    {
        Assert.Equal(expected, Requirement($"<NumberConditionRequirement {attributes} />").isSatisfied);
    }

    [Fact]
    public void A_number_condition_with_an_unknown_number_is_malformed_and_writes_a_bare_element()
    {
        var requirement = (NumberConditionRequirement)Requirement("<NumberConditionRequirement lhsKind=\"NoSuchNumber\" lhsArg=\"5\" />");

        Assert.True(requirement.isMalformed);
        // The attributes that could not be used are not written back, so they are lost once the
        // offer is saved.
        Assert.Equal("<NumberConditionRequirement />", Write(requirement));
    }

    [Fact]
    public void An_unknown_operator_makes_the_requirement_one_that_is_never_met()
    {
        // Unlike an unknown number, which leaves a malformed condition of the same type, an
        // unknown operator replaces the requirement altogether.
        Assert.IsType<UnknownRequirement>(Requirement("<NumberConditionRequirement lhsKind=\"Constant\" lhsArg=\"2\" op=\"about\" />"));
        Assert.True(Logged("Cannot convert \"about\" into a math comparison operator"));
    }

    /// <summary>
    /// Outer spaces, a plus sign and thousands separators are read. An exponent is not, so "1e3"
    /// starts from 0 just as "lots" does.
    /// </summary>
    [Theory]
    [InlineData("3", 3.0)]
    [InlineData(" +3.5 ", 3.5)]
    [InlineData("1,000", 1000.0)]
    [InlineData("1e3", 0.0)]
    [InlineData("lots", 0.0)]
    public void A_counting_number_starts_from_its_saved_plain_value(string saved, double expected)
    {
        var requirement = (NumberConditionRequirement)Requirement(
            $"<NumberConditionRequirement lhsKind=\"Message\" lhsArg=\"goalCompleted\" rhsArg=\"3\" op=\">=\" lhsValue=\"{saved}\" />");

        Assert.Equal(expected, requirement.numberCondition!.lhs!.value);
    }

    [Fact]
    public void A_counting_number_is_written_back_with_its_value_at_the_time_of_writing()
    {
        var requirement = (NumberConditionRequirement)Requirement(
            "<NumberConditionRequirement lhsKind=\"Message\" lhsArg=\"goalCompleted\" rhsArg=\"4\" op=\">=\" lhsValue=\"3\" />");
        // The saved 3 is below 4, so the single message that follows has to be what meets the
        // condition.
        Assert.False(requirement.isSatisfied);

        Messenger.Dispatch("goalCompleted");

        Assert.True(requirement.isSatisfied);
        // The left side is written as it stands now, 4 and not the 3 that was read. The constant
        // on the right has nothing to save and gets no value attribute.
        Assert.Contains("lhsValue=\"4\"", Write(requirement));
        Assert.DoesNotContain("rhsValue", Write(requirement));
    }

    [Theory]
    [InlineData("max=\"1.2\"", false)]
    [InlineData("max=\"1.2.0\"", true)]
    [InlineData("min=\"1.2\"", true)]
    [InlineData("min=\"1.2.1\"", false)]
    [InlineData("min=\"1\"", true)]
    [InlineData("min=\"1.1.9\" max=\"1.2.0.0\"", true)]
    [InlineData("min=\"-1.0\" max=\"junk\"", true)]
    public void The_game_version_is_compared_component_by_component(string attributes, bool expected)
    {
        var previous = VantorInfo.gameVersion;
        VantorInfo.gameVersion = "1.2.0";
        try
        {
            Assert.Equal(expected, Requirement($"<GameVersionRequirement {attributes} />").isSatisfied);
        }
        finally
        {
            // The version is static, so it must be restored even when the assertion throws, or
            // later tests would see 1.2.0.
            VantorInfo.gameVersion = previous;
        }
    }

    [Fact]
    public void A_category_guard_is_blocked_by_another_active_offer_of_the_category_but_not_by_its_own()
    {
        var guarded = Read("<Offer id=\"guarded\"><Requirements><DontShowIfCategoryActive key=\"starter\" /></Requirements><Category key=\"starter\" /></Offer>");
        Service.AddOffer(guarded);
        // The guarded offer is itself held and in the category, so the guard has to leave its own
        // offer out.
        Assert.True(guarded.areAllRequirementsMet);

        var rival = Plain("rival", "starter");
        Service.AddOffer(rival);
        Assert.False(guarded.areAllRequirementsMet);

        // The rival is still held, but with an unmet requirement it no longer counts as active and
        // stops blocking.
        rival.requirements.Add(new SwitchRequirement { answer = false });
        Assert.True(guarded.areAllRequirementsMet);
    }

    [Fact]
    public void A_category_guard_checks_only_offers_of_its_category()
    {
        var switches = new List<SwitchRequirement>();
        for (var i = 0; i < 10; i++)
        {
            // Every offer guards the category "starter" but belongs to one of its own, so no guard
            // has a rival to check.
            var offer = Read($"<Offer id=\"o{i}\"><Requirements><DontShowIfCategoryActive key=\"starter\" /><SwitchRequirement /></Requirements><Category key=\"c{i}\" /></Offer>");
            switches.Add((SwitchRequirement)offer.requirements[1]);
            Service.offers.AddLast(offer);
        }

        Assert.True(Service.offers.First!.Value.areAllRequirementsMet);
        // Only the first offer's switch was asked, once, by the check above. A guard that
        // evaluated offers of other categories would raise the other counts.
        Assert.Equal([1, 0, 0, 0, 0, 0, 0, 0, 0, 0], switches.Select(s => s.asked));
    }

    /// <summary>
    /// Failing is the answer when a test cannot be carried out. A guard without a key could find no
    /// rival and would otherwise pass, and the catalogue tests have nothing to look their ids up
    /// in.
    /// </summary>
    [Theory]
    [InlineData("<DontShowIfCategoryActive key=\"\" />")]
    [InlineData("<DontShowIfCategoryActive />")]
    [InlineData("<PurchasableRequirement id=\"gems\" />")]
    [InlineData("<ScalablePurchasableRequirement id=\"tiered\" />")]
    [InlineData("<ShopItemRequirement id=\"Bundles.x\" scope=\"global\" />")]
    [InlineData("<ShopItemRequirement id=\"Bundles.x\" scope=\"elsewhere\" />")]
    public void Without_what_they_look_for_the_guards_and_catalogue_tests_fail(string xml)
    {
        // No purchase or shop system runs in this scene.
        Assert.False(Requirement(xml).isSatisfied);
    }
}
