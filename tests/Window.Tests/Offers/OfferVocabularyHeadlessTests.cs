using Engine.Hosting;
using Engine.Scenes;
using Orvia;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using Vantor.Economy.Dynamic.RFM;
using Vantor.Offers;

namespace Window.Tests.Offers;

/// <summary>
/// The offer vocabulary that no shipped offer names, given to the running game the way the home airport's
/// offers come: a cascade in the remote variable "homeAirportOfferOrc", taken when the main screen is at home.
/// Each requirement and factory step is looked up in the live offer the game built and read against a new
/// player's state, so a name the loader did not turn into its type fails by that name.
/// </summary>
[Collection(StartSceneCollection.Name)]
public class OfferVocabularyHeadlessTests
{
    private const string OfferID = "vocabulary_offer";

    private static string FixtureText() =>
        File.ReadAllText(Path.Combine(RepositoryPaths.Root, "tests", "Window.Tests", "Offers", "VocabularyOffer.xml"));

    /// <summary>Each requirement type of the fixture and what it says for a new player at home.</summary>
    public static readonly (Type type, bool satisfied)[] RequirementCases =
    [
        (typeof(AndRequirementBlock), true),
        (typeof(OrRequirementBlock), true),
        (typeof(NotRequirementBlock), true),
        (typeof(GameVersionRequirement), true),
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
        (typeof(PurchasableCopyAllFrom), o => $"{Cost(Crate(o).cost)} | {string.Join("; ", Crate(o).items)}", "diamonds 20 | currency, cash, x25000"),
        (typeof(ClearTags), o => string.Join(",", Crate(o).tags.Select(t => t?.originalString)), "Vocabulary"),
        (typeof(CostFallback), o => Chest(o).BelowMinimumPriceFallbackId?.originalString ?? "-", "iap_diamonds_small"),
        (typeof(ConditionStep), o => string.Join(", ", (Item(o).conditions ?? []).Select(c => $"{c.lhsType}({c.lhsArguments}) {c.comparison} {c.rhsType}({c.rhsArguments})")),
            "Constant(2) lessThanEquals Constant(1)"),
        (typeof(TimeWindowRuleStep), o => string.Join(", ", (Item(o).timeWindowRules ?? []).Select(r => $"{r.kind}({r.arg})")), "NoLaterThanRelative(02:00:00)"),
    ];

    private static Purchasable Crate(Offer offer) =>
        offer.GetGeneratedPurchasables().SingleOrDefault(p => p.id == "vocabulary_crate") ?? throw new Xunit.Sdk.XunitException("no purchasable vocabulary_crate built");

    private static string Cost(ICost? cost) =>
        cost is Vantor.SingleCurrencyCost single ? FormattableString.Invariant($"{single.currencyID} {single.currencyAmount}") : cost?.GetType().Name ?? "none";

    private static ScalablePurchasableTemplate Chest(Offer offer) =>
        offer.purchasableFactories.OfType<ScalablePurchasableFactory>().Single().Construct();

    private static ShopItemModel Item(Offer offer) =>
        OfferService.instance!.GetShopItemModel("Bundles.vocabulary_crate") ?? throw new Xunit.Sdk.XunitException("the shop has no item Bundles.vocabulary_crate");

    private static IEnumerable<XmlRequirement> Flatten(IEnumerable<XmlRequirement> requirements) =>
        requirements.SelectMany(r => r is RequirementBlock block ? Flatten(block.requirements).Prepend(r) : [r]);

    private static IEnumerable<object> AllSteps(Offer offer) =>
        offer.purchasableFactories.OfType<PurchasableFactory>().SelectMany(f => f.steps).Cast<object>()
            .Concat(offer.purchasableFactories.OfType<ScalablePurchasableFactory>().SelectMany(f => f.steps))
            .Concat(offer.shopItemFactories.OfType<ShopItemFactory>().SelectMany(f => f.steps));

    [Fact]
    public void A_home_cascade_naming_the_unshipped_vocabulary_builds_each_type_and_each_reads_the_players_state()
    {
        HeadlessMainScreen.Run((host, _) =>
        {
            var variables = ServiceProvider.DefaultProvider.GetService<IVariableProvider>();
            ServiceProvider.DefaultProvider.SetService<IVariableProvider>(new CascadeVariable(variables, FixtureText()));
            try
            {
                // The home airport's offers are asked for whenever the main screen loads there.
                Messenger.Dispatch(MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED);
                host.RunFrames(120);
            }
            finally
            {
                ServiceProvider.DefaultProvider.SetService(variables);
            }

            var offer = OfferService.instance!.FindActiveOffer(OfferID) ?? throw new Xunit.Sdk.XunitException($"the game holds no active offer {OfferID}");

            Assert.True(offer.areAllRequirementsMet);
            var requirements = Flatten(offer.requirements).ToList();
            var steps = AllSteps(offer).ToList();
            var failures = new List<string>();
            foreach (var (type, satisfied) in RequirementCases)
            {
                var found = requirements.Where(r => r.GetType() == type).ToList();
                if (found.Count != 1) failures.Add($"{type.Name}: {found.Count} built");
                else if (found[0].isSatisfied != satisfied) failures.Add($"{type.Name}: {found[0].isSatisfied}, not {satisfied}");
            }
            var number = requirements.OfType<NumberConditionRequirement>().SingleOrDefault()?.numberCondition?.lhs;
            if (number is not RfmDynamicNumber { component: RfmDynamicNumber.Component.Frequency })
                failures.Add($"{nameof(RfmDynamicNumber)}: the condition's number is {number?.GetType().Name ?? "none"}");
            foreach (var (step, built, expected) in StepCases)
            {
                if (!steps.Any(s => s.GetType() == step)) failures.Add($"{step.Name}: not built");
                else if (built(offer) is var text && text != expected) failures.Add($"{step.Name}: \"{text}\", not \"{expected}\"");
            }
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        });
    }

    /// <summary>The game's remote variables with the home cascade answered by the fixture.</summary>
    private sealed class CascadeVariable(IVariableProvider inner, string cascade) : IVariableProvider
    {
        public bool GetBool(HashedString key, bool fallback) => inner.GetBool(key, fallback);

        public string? GetString(HashedString key, string? fallback) =>
            key.originalString == OrphanConstants.homeAirportOfferOrc ? cascade : inner.GetString(key, fallback);

        public int GetInt(HashedString key, int fallback) => inner.GetInt(key, fallback);

        public float GetFloat(HashedString key, float fallback) => inner.GetFloat(key, fallback);

        public double GetDouble(HashedString key, double fallback) => inner.GetDouble(key, fallback);
    }
}
