/*
 * Starts the headless game once per test, each time feeding it test data by a different way in: a
 * replaced variable provider, a content server or a storyboard settings path. Each test then
 * inspects the objects the running game built from that data. The offer test is driven by two
 * tables, RequirementCases and StepCases, whose expected texts are produced by the formatting
 * helpers Product, Template and ShopItem, so a helper's format and the table have to change
 * together. The offer and catalog tests gather mismatches in a list and assert once at the end, so
 * one run can report several of them.
 */
using Engine.Hosting;
using Engine.Scenes;
using Orvia;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using Vantor.Economy.Dynamic.RFM;
using Vantor.Offers;
using Vantor.Sideloading;
using Vantor.Storyboard;
using TestSupport;

namespace Window.Tests.Vocabulary;

/// <summary>
/// Data vocabulary that no shipped content names, given to the running game by the paths its data comes by.
/// The offers: a cascade in the remote variable "homeAirportOfferOrc", taken when the main screen is at home;
/// each requirement and factory step is looked up in the live offer the game built and read against a new
/// player's state, so a name the loader did not turn into its type fails by that name. The catalogs: a
/// signed primary catalog whose references carry time windows, served on loopback. The storyboard: settings
/// whose first clip jumps by a transition.
/// </summary>
[Collection(StartSceneCollection.Name)]
public sealed class UnshippedVocabularyHeadlessTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has a server of its own,
    /// ended by Dispose. Only the catalog test hands its address to the game.
    /// </summary>
    private readonly LoopbackContentServer server = new();

    public void Dispose() => server.Dispose();

    /// <summary>
    /// Has to match the id the offer carries in VocabularyOffer.xml, as the live offer is looked up
    /// by it.
    /// </summary>
    private const string OfferID = "vocabulary_offer";

    private static string FixtureText() =>
        Fixture("VocabularyOffer.xml");

    /// <summary>
    /// Reads from the repository's source tree and not from the build output, so an edited fixture
    /// takes effect without being copied.
    /// </summary>
    private static string Fixture(string name) => File.ReadAllText(Path.Combine(RepositoryPaths.Root, "tests", "Window.Tests", "Vocabulary", name));

    /// <summary>Each requirement type of the fixture and what it says for a new player at home.</summary>
    public static readonly (Type type, bool satisfied)[] RequirementCases =
    [
        (typeof(AndRequirementBlock), true),
        (typeof(OrRequirementBlock), true),
        (typeof(NotRequirementBlock), true),
        (typeof(GameVersionRequirement), true),
        (typeof(NoEarlierThanRelative), true),
        // A shipped purchasable, and the shop item the held home diamond chest offer gives.
        (typeof(PurchasableRequirement), true),
        (typeof(ShopItemRequirement), true),
        (typeof(ScalablePurchasableRequirement), true),
        // No aircraft yet on a new save.
        (typeof(OwnAircraftRequirement), false),
        // No deal bought yet.
        (typeof(HasBoughtAircraftDealRequirement), false),
        // The home diamond chest is on sale in that category.
        (typeof(DontShowIfCategoryActive), false),
        // No store purchase yet: the first frequency bracket.
        (typeof(NumberConditionRequirement), true),
    ];

    /// <summary>Each factory step of the fixture, the step's factory, and what the game built with it.</summary>
    public static readonly (Type step, Func<Offer, string> built, string expected)[] StepCases =
    [
        (typeof(PurchasableCopyAllFrom), o => Product(o, "vocabulary_crate"), "diamonds 20 | currency, cash, x25000 | Vocabulary"),
        (typeof(ClearTags), o => Product(o, "vocabulary_crate"), "diamonds 20 | currency, cash, x25000 | Vocabulary"),
        // Cost and items copied, the tags not.
        (typeof(PurchasableCopyCostFrom), o => Product(o, "vocabulary_copy"), "diamonds 20 | currency, cash, x25000 | "),
        (typeof(PurchasableCopyItemsFrom), o => Product(o, "vocabulary_copy"), "diamonds 20 | currency, cash, x25000 | "),
        (typeof(ClearItems), o => Product(o, "vocabulary_store"), "store iap_diamonds_small | currency, diamonds, x5 | "),
        (typeof(Vantor.Offers.InAppPurchaseCost), o => Product(o, "vocabulary_store"), "store iap_diamonds_small | currency, diamonds, x5 | "),
        (typeof(ClearAwardables), o => Product(o, "vocabulary_video"), "video shop_free_diamonds | currency, diamonds, x5 | "),
        (typeof(Vantor.Offers.RewardedVideoCost), o => Product(o, "vocabulary_video"), "video shop_free_diamonds | currency, diamonds, x5 | "),
        (typeof(CostFallback), o => Template(o, "vocabulary_chest"), "diamond_chest_prices iap_diamonds_small iap_diamonds_tier5 | Bundles,Scalable | diamonds x120 c1"),
        // The cost from the diamond chest, the tags and items from the staff chest.
        (typeof(ScalablePurchasableCopyCostFrom), o => Template(o, "vocabulary_scaled"), "diamond_chest_prices iap_diamonds_tier1 iap_diamonds_tier5 | Bundles,Scalable | upgrade x300 c0.8; diamonds x40 c0.5"),
        (typeof(ScalablePurchasableCopyGeneralFrom), o => Template(o, "vocabulary_scaled"), "diamond_chest_prices iap_diamonds_tier1 iap_diamonds_tier5 | Bundles,Scalable | upgrade x300 c0.8; diamonds x40 c0.5"),
        (typeof(ScalablePurchasableCopyItemsFrom), o => Template(o, "vocabulary_scaled"), "diamond_chest_prices iap_diamonds_tier1 iap_diamonds_tier5 | Bundles,Scalable | upgrade x300 c0.8; diamonds x40 c0.5"),
        (typeof(ConditionStep), o => ShopItem("Bundles.vocabulary_crate"), "vocabulary_crate -4 | rules: NoLaterThanRelative(02:00:00) | conditions: Constant(2) lessThanEquals Constant(1) | shop items: | properties:"),
        (typeof(TimeWindowRuleStep), o => ShopItem("Bundles.vocabulary_crate"), "vocabulary_crate -4 | rules: NoLaterThanRelative(02:00:00) | conditions: Constant(2) lessThanEquals Constant(1) | shop items: | properties:"),
        // Each clear empties what the step before it added.
        (typeof(ClearProperties), o => ShopItem("Bundles.vocabulary_video"), "vocabulary_video -3 | rules: | conditions: | shop items: Bundles.vocabulary_crate isVisible | properties:"),
        (typeof(ClearConditions), o => ShopItem("Bundles.vocabulary_video"), "vocabulary_video -3 | rules: | conditions: | shop items: Bundles.vocabulary_crate isVisible | properties:"),
        (typeof(ClearTimeWindowRules), o => ShopItem("Bundles.vocabulary_video"), "vocabulary_video -3 | rules: | conditions: | shop items: Bundles.vocabulary_crate isVisible | properties:"),
        // The shop's own ad-removal item: its availability alone, and then all of it.
        (typeof(ShopItemCopyAvailabilityFrom), o => ShopItem("Bundles.vocabulary_copy"),
            "vocabulary_copy -2 | rules: | conditions: ItemsOwned(ad_removal_bundle) equals Constant(0) | shop items: | properties:"),
        (typeof(ShopItemCopyAllFrom), o => ShopItem("Bundles.vocabulary_all"),
            "ad_removal_bundle 0 | rules: | conditions: ItemsOwned(ad_removal_bundle) equals Constant(0) | shop items: | properties: name=shop/item/ad_removal_bundle/name "
            + "description=shop/item/ad_removal_bundle/description confirmationPopup=popup_shop_confirmation_bundle badge=shop/badge/no_ads colorTop=#7B5CFF colorBottom=#3A1F9E"),
        (typeof(ExternalShopItemRequirementStep), o => ShopItem("Bundles.vocabulary_video"), "vocabulary_video -3 | rules: | conditions: | shop items: Bundles.vocabulary_crate isVisible | properties:"),
    ];

    /// <summary>
    /// Writes a built purchasable as "cost | items | tags". Without tags the text ends in "| " with
    /// its trailing space, which the expected texts include. An id that was not built throws, and
    /// so does one built twice.
    /// </summary>
    private static string Product(Offer offer, string id) =>
        offer.GetGeneratedPurchasables().SingleOrDefault(p => p.id == id) is { } product
            ? $"{Cost(product.cost)} | {string.Join("; ", product.items)} | {string.Join(",", product.tags.Select(t => t?.originalString))}"
            : throw new Xunit.Sdk.XunitException($"no purchasable {id} built");

    /// <summary>
    /// The types are written with their namespace because Vantor.Offers, also imported, has its own
    /// InAppPurchaseCost and RewardedVideoCost, which are factory steps and not costs. An
    /// unexpected cost gives its type name, so that the mismatch message shows what was built.
    /// </summary>
    private static string Cost(ICost? cost) => cost switch
    {
        Vantor.SingleCurrencyCost single => FormattableString.Invariant($"{single.currencyID} {single.currencyAmount}"),
        Vantor.InAppPurchaseCost store => $"store {store.iapID}",
        Vantor.RewardedVideoCost video => $"video {video.placementID}",
        _ => cost?.GetType().Name ?? "none",
    };

    /// <summary>
    /// Runs the factory's Construct here, where Product reads purchasables the offer has already
    /// generated. The text is "price list, fallback below, fallback above | tags | items", and an
    /// item such as "diamonds x40 c0.5" is its first component, quantity and scale coefficient.
    /// Numbers are formatted invariantly, so the machine's culture cannot turn 0.5 into 0,5.
    /// </summary>
    private static string Template(Offer offer, string id) =>
        offer.purchasableFactories.OfType<ScalablePurchasableFactory>().SingleOrDefault(f => f.id == id)?.Construct() is { } template
            ? $"{Or(template.PriceListId)} {Or(template.BelowMinimumPriceFallbackId)} {Or(template.AboveMaximumPriceFallbackId)} | "
                + $"{string.Join(",", template.Tags.Select(t => t?.originalString))} | "
                + string.Join("; ", template.Items.Select(i => FormattableString.Invariant($"{i.Awardable.components![0]} x{i.Awardable.quantity} c{i.ScaleCoefficient}")))
            : throw new Xunit.Sdk.XunitException($"no scalable purchasable {id} built");

    /// <summary>
    /// The dash holds the place of a missing id, so the ids after it keep their position in the
    /// text.
    /// </summary>
    private static string Or(HashedString? id) => HashedString.IsNullOrEmpty(id) ? "-" : id!.originalString;

    /// <summary>
    /// Looks the item up by category and name, as in "Bundles.vocabulary_crate", and writes five
    /// sections. A null list reads as an empty one, and TrimEnd turns an empty section into
    /// "rules:" with no trailing space, as the table has it. The purchasable's id is shown and not
    /// the item's: "Bundles.vocabulary_all", copied whole from the ad-removal item, reads
    /// "ad_removal_bundle 0", while "Bundles.vocabulary_copy", which took only the availability,
    /// keeps "vocabulary_copy -2".
    /// </summary>
    private static string ShopItem(string id) =>
        OfferService.instance!.GetShopItemModel(id) is { } item
            ? string.Join(" | ",
                $"{item.purchasableID ?? "-"} {item.sortingIndex}",
                $"rules: {string.Join(", ", (item.timeWindowRules ?? []).Select(r => $"{r.kind}({r.arg})"))}".TrimEnd(),
                $"conditions: {string.Join(", ", (item.conditions ?? []).Select(c => $"{c.lhsType}({c.lhsArguments}) {c.comparison} {c.rhsType}({c.rhsArguments})"))}".TrimEnd(),
                $"shop items: {string.Join(", ", (item.externalShopItemRequirements ?? []).Select(r => $"{r.shopItemID} {r.requiredVisibility}"))}".TrimEnd(),
                $"properties: {string.Join(" ", (item._properties?.items ?? []).Select(e => $"{e.key}={e.value}"))}".TrimEnd())
            : throw new Xunit.Sdk.XunitException($"the shop has no item {id}");

    /// <summary>
    /// Lists a block itself and then, recursively, what it holds: an Or block around one
    /// requirement gives two entries. Dropping the blocks would leave the block types in
    /// RequirementCases with nothing to find. A nested requirement is later read on its own,
    /// whatever its block makes of the result.
    /// </summary>
    private static IEnumerable<XmlRequirement> Flatten(IEnumerable<XmlRequirement> requirements) =>
        requirements.SelectMany(r => r is RequirementBlock block ? Flatten(block.requirements).Prepend(r) : [r]);

    /// <summary>
    /// The three kinds of factory have their own kinds of step, so the steps are joined as plain
    /// objects; the test needs only their runtime types.
    /// </summary>
    private static IEnumerable<object> AllSteps(Offer offer) =>
        offer.purchasableFactories.OfType<PurchasableFactory>().SelectMany(f => f.steps).Cast<object>()
            .Concat(offer.purchasableFactories.OfType<ScalablePurchasableFactory>().SelectMany(f => f.steps))
            .Concat(offer.shopItemFactories.OfType<ShopItemFactory>().SelectMany(f => f.steps));

    [Fact]
    public void A_home_cascade_naming_the_unshipped_vocabulary_builds_each_type_and_each_reads_the_players_state()
    {
        HeadlessMainScreen.Run((host, _) =>
        {
            // Kept for two uses: it answers the keys the fixture does not cover, and it is put
            // back afterwards.
            var variables = ServiceProvider.DefaultProvider.GetService<IVariableProvider>();
            ServiceProvider.DefaultProvider.SetService<IVariableProvider>(new CascadeVariable(variables, FixtureText()));
            try
            {
                // The home airport's offers are asked for whenever the main screen loads there.
                Messenger.Dispatch(MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED);
                // Gives the game time to read the cascade and build the offer while the fixture's
                // provider is still in place.
                host.RunFrames(120);
            }
            finally
            {
                // The provider is reached through a static and outlives this block, so it is
                // restored even when a frame throws; otherwise whatever reads the variables next
                // would still get the fixture's cascade.
                ServiceProvider.DefaultProvider.SetService(variables);
            }

            // Looked up with the original variables back in place, so the offer has to be held by
            // the service itself.
            var offer = OfferService.instance!.FindActiveOffer(OfferID) ?? throw new Xunit.Sdk.XunitException($"the game holds no active offer {OfferID}");

            // Checks the requirements as a whole. Single ones may still read false, as the table
            // expects of some: an Or block, for example, holds as long as one of its members does.
            Assert.True(offer.areAllRequirementsMet);
            var requirements = Flatten(offer.requirements).ToList();
            var steps = AllSteps(offer).ToList();
            var failures = new List<string>();
            foreach (var (type, satisfied) in RequirementCases)
            {
                // Compares exact types, so a subclass does not count. There must be just one of
                // each, or it would be unclear which one the expected reading belongs to; a
                // fixture naming a type twice fails with "2 built".
                var found = requirements.Where(r => r.GetType() == type).ToList();
                if (found.Count != 1) failures.Add($"{type.Name}: {found.Count} built");
                else if (found[0].isSatisfied != satisfied) failures.Add($"{type.Name}: {found[0].isSatisfied}, not {satisfied}");
            }
            // Takes the left side of the number condition, which has to be the RFM number reading
            // its frequency component. One reading another component fails too, and the message
            // then names only the type.
            var number = requirements.OfType<NumberConditionRequirement>().SingleOrDefault()?.numberCondition?.lhs;
            if (number is not RfmDynamicNumber { component: RfmDynamicNumber.Component.Frequency })
                failures.Add($"{nameof(RfmDynamicNumber)}: the condition's number is {number?.GetType().Name ?? "none"}");
            // Counted in play time from when the offer was given: the category waits out most of its half hour.
            var cooldown = offer.cooldowns.OfType<OffersCooldownContinuous>().SingleOrDefault();
            // Passes when the category is on cooldown and more than 25 but at most 30 minutes
            // remain: 29:50 passes, 25:00 does not. The margin allows for the play time that went
            // by since the offer was given. The "is var" pattern always matches and only names the
            // value for the two comparisons.
            if (cooldown is null) failures.Add($"{nameof(OffersCooldownContinuous)}: not built");
            else if (!OfferService.instance!.AreCategoriesOnCooldown(["vocabulary_next"])
                     || cooldown.timeUntilInactive is var left && (left <= TimeSpan.FromMinutes(25) || left > TimeSpan.FromMinutes(30)))
                failures.Add($"{nameof(OffersCooldownContinuous)}: {cooldown.timeUntilInactive} left, not the half hour's rest");
            // Several rows share one expected text because their steps worked on the same product;
            // each row still requires its own step type to be present.
            foreach (var (step, built, expected) in StepCases)
            {
                // The step's presence is checked first, so the text is built only for steps that
                // exist. A formatter that cannot find its product throws and ends the test there,
                // without adding to the list.
                if (!steps.Any(s => s.GetType() == step)) failures.Add($"{step.Name}: not built");
                else if (built(offer) is var text && text != expected) failures.Add($"{step.Name}: \"{text}\", not \"{expected}\"");
            }
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        });
    }

    /// <summary>The referenced catalogs, one file each; only the open one's file may reach the game.</summary>
    public static readonly (string reference, bool open)[] CatalogCases = [("opened", true), ("closed", false)];

    /// <summary>
    /// Used both to write the served catalogs and to look up the asset afterwards, so the two ids
    /// cannot drift apart.
    /// </summary>
    private static string AssetOf(string reference) => $"StaticData/Probe/{reference}";

    [Fact]
    public void A_catalog_reference_is_followed_only_while_its_time_window_is_open()
    {
        // Everything is put on the server before the game starts, since the game reads its primary
        // catalog while starting up.
        server.Serve("/content/catalog.xml", ContentSigningTestKey.Sign(Fixture("ConditionedCatalog.xml")));
        // The closed catalog is served as well, so a missing request for it later means that the
        // game did not ask, not that there was nothing to get. The doubled braces leave a literal
        // {bucket} in the text: for "opened" the address is "{bucket}/opened.txt".
        foreach (var (reference, _) in CatalogCases)
            server.Serve($"/content/{reference}.xml", ContentSigningTestKey.Sign(
                $"<catalog id=\"{reference}\" format=\"1.0\"><asset id=\"{AssetOf(reference)}\" hash=\"1\" format=\"1\" url=\"{{bucket}}/{reference}.txt\" flags=\"none\" size=\"1\" /></catalog>"));

        HeadlessMainScreen.Run((host, _) =>
        {
            var sideloader = SideloaderSystem.instance!;
            // Without a primary catalog no case can be judged, so this fails at once and is not
            // collected.
            var references = sideloader.primaryCatalog?.references ?? throw new Xunit.Sdk.XunitException("the game read no primary catalog");
            var failures = new List<string>();
            foreach (var (id, open) in CatalogCases)
            {
                var reference = references.SingleOrDefault(r => r.id == id);
                // A missing reference, a missing condition and a condition of another type all end
                // in this one message.
                if (reference?.conditions?.SingleOrDefault() is not TimeCondition condition) failures.Add($"{id}: no {nameof(TimeCondition)} built");
                else if (condition.IsConditionMet() != open) failures.Add($"{id}: the window reads {(open ? "closed" : "open")}");
                // The asset must be known to the sideloader exactly when the window is open, so a
                // closed catalog's asset turning up fails just as an open one's absence does.
                if (sideloader.assetHandlers.ContainsKey(AssetOf(id)) != open) failures.Add($"{id}: its file is {(open ? "not " : "")}offered");
            }
            // A catalog could be fetched and its assets then left out, which the check above would
            // not notice; the server's request log shows whether it was asked for.
            if (server.Requests.Any(r => r.Contains("closed.xml", StringComparison.Ordinal))) failures.Add("closed: its catalog was fetched");
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }, contentServer: server.BaseUrl + "/content");
    }

    [Fact]
    public void A_clip_whose_transition_holds_at_completion_jumps_over_the_clip_between()
    {
        HeadlessMainScreen.Run((host, _) =>
        {
            // The id comes from JumpingStoryboard.json, whose path is handed to the run below in
            // place of the usual settings.
            var sequence = StoryboardSystem.instance!.Sequences.SingleOrDefault(s => s.id == "vocabulary_jump")
                ?? throw new Xunit.Sdk.XunitException("the game built no sequence vocabulary_jump");
            // Waits for the landing clip before anything else is read, because the states checked
            // below are settled only once the jump has happened. On a timeout the message names
            // the clip the sequence stopped at.
            Assert.True(host.RunUntil(() => sequence.primaryClipID == "jump_landing", 120),
                $"the sequence stands at {sequence.primaryClipID?.originalString ?? "no clip"}, not at jump_landing");
            var start = sequence.Clips.Single(c => c.id == "jump_start");
            // A null list is read as empty, so a clip built without its transition fails this
            // assertion and not with a null reference.
            var transition = Assert.Single(start.transitions ?? []);
            Assert.Equal(("jump_landing", true), (transition.destClipID?.originalString, transition.isSatisfied));
            // Tells a jump from ordinary playback: a sequence that played its clips in order could
            // reach jump_landing too, but the clip between would not be marked as skipped.
            Assert.Equal(StoryboardClipState.skipped, sequence.Clips.Single(c => c.id == "jump_skipped").state);
        }, storyboardSettings: Path.Combine(RepositoryPaths.Root, "tests", "Window.Tests", "Vocabulary", "JumpingStoryboard.json"));
        // The run took its settings from the test folder; this confirms that the content folder's
        // own settings file is still there afterwards. Only its existence is checked.
        Assert.True(File.Exists(Path.Combine(RepositoryPaths.Root, "content", "Storyboard Settings.json")));
    }

    /// <summary>The game's remote variables with the home cascade answered by the fixture.</summary>
    private sealed class CascadeVariable(IVariableProvider inner, string cascade) : IVariableProvider
    {
        /// <summary>
        /// The cascade is text, so the getters for other types pass straight through to the game's
        /// own provider.
        /// </summary>
        public bool GetBool(HashedString key, bool fallback) => inner.GetBool(key, fallback);

        /// <summary>
        /// Only the home cascade's key is answered from the fixture, and its fallback is ignored.
        /// Other keys go on to the inner provider, so the rest of the game keeps its usual values
        /// while this one is in place.
        /// </summary>
        public string? GetString(HashedString key, string? fallback) =>
            key.originalString == OrphanConstants.homeAirportOfferOrc ? cascade : inner.GetString(key, fallback);

        public int GetInt(HashedString key, int fallback) => inner.GetInt(key, fallback);

        public float GetFloat(HashedString key, float fallback) => inner.GetFloat(key, fallback);

        public double GetDouble(HashedString key, double fallback) => inner.GetDouble(key, fallback);
    }
}
