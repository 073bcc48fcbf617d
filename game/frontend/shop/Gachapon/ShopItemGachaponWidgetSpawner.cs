/*
 * Turns the contents of a gachapon pull into reward widgets under a container.
 * InitializeWithGachapon does the work: it looks the gachapon up, renews the text replacers, then
 * adds guaranteed rarities, the card count, the chance line and the currencies in that order.
 * Initialize feeds it from the tile's purchasable. Rarity and chance lines are built in routines,
 * which share the replacement and numbers fields with the other steps, so a key must be set before
 * the text that uses it is localized. The widget factories must be assigned beforehand, since a
 * missing one skips its widgets without an error.
 */
using System.Collections;
using Engine.Diagnostics;
using Engine.Scenes;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// Describes the gachapon pulls a shop item sells with reward widgets: the guaranteed rarities, the number
/// of staff cards, the chance of a better rarity and the currencies in the pull. Acts once, when the tile
/// sets up its components; the gachapon details overlay fills one directly for a given gachapon.
/// </summary>
public class ShopItemGachaponWidgetSpawner : ShopItemComponent
{
    public const string KEY_X_NUMBER = "x_number";
    public const string KEY_UP_TO = "reward_up_to";
    public const string KEY_TOTAL = "reward_total";
    public const string KEY_TOOLTIP_CARD = "reward_tooltip/randomStaffCardSingle";
    public const string KEY_TOOLTIP_CARDS = "reward_tooltip/randomStaffCard";
    public const string KEY_GUARANTEED = "shop/x_number_guaranteed_rarity";
    public const string KEY_CHANCE = "shop/x_number_chance_rarity";
    public const string REPLACER_NUMBER = "number";
    public const string REPLACER_RARITY = "rarity";
    public const string REPLACER_ODDS = "odds";

    /// <summary>Builds the widget for the card count and for each currency, under the given parent.</summary>
    public Func<SceneObject, SceneObject>? cardsFromGachaponWidget;

    /// <summary>Builds a guaranteed (or chance) rarity line under the given parent.</summary>
    public Func<SceneObject, SceneObject>? guaranteedRarityWidget;

    /// <summary>
    /// When null, widgets go under this component's own scene object, which the rarity routines
    /// then hide or show as a whole.
    /// </summary>
    public SceneObject? container;
    /// <summary>
    /// Null means no chance line; SpawnChance returns before it asks for the odds.
    /// </summary>
    public SceneObject? chanceContainer;
    public bool showHighestRarity;

    public TextReplacer replacement { get; private set; } = new();

    /// <summary>
    /// Holds the number and odds keys for the texts of one gachapon. The card count and the
    /// guaranteed lines write the same number key, so each sets it right before localizing.
    /// </summary>
    private NumberReplacer numbers = new();

    private SceneObject Container => container ?? SceneObject;

    /// <summary>
    /// Runs InitializeWithGachapon once per matching item, so a purchasable with two gachapon pulls
    /// gets two sets of widgets.
    /// </summary>
    public override void Initialize(ShopItemModel shopItem, ShopItemView view)
    {
        base.Initialize(shopItem, view);
        foreach (var item in view.purchasable?.items ?? [])
        {
            // The first component is the gachapon's id. Items with null or empty components, or a
            // null first one, are skipped, and the cast drops any fraction of the quantity.
            if (item.kind != nameof(AwardableKind.gachaponPull) || item.components is not [{ } gachaID, ..]) continue;
            InitializeWithGachapon(gachaID, (int)item.quantity, -1);
        }
    }

    /// <summary>
    /// Does nothing, so a tile refresh adds no second set of widgets and the ones built at setup
    /// stay as they are.
    /// </summary>
    public override void Refresh()
    {
    }

    /// <summary>
    /// Each call adds widgets and removes none, so filling the same container twice shows both
    /// sets.
    /// </summary>
    public void InitializeWithGachapon(HashedString? gachaID, int amount, int airportRank)
    {
        if (gachaID is null || !GachaponData.instance.gachapons.TryGetValue(gachaID, out var gachapon))
        {
            Log.Error($"[ShopItemGachaponWidgetSpawner] Unknown gachapon \"{gachaID}\"");
            return;
        }
        var pullData = GachaponUtility.CreateContext(gachapon, airportRank);
        replacement = new TextReplacer();
        numbers = new NumberReplacer();
        var cards = GachaponUtility.CountAmountOfCardsFromPull(gachapon, airportRank);

        SpawnGuaranteedRarities(gachapon, amount, airportRank);
        // The helper counts the cards of one pull, so 3 cards with an amount of 10 show as 30.
        SpawnCardCount(gachapon, cards * amount);
        SpawnChance(gachapon);
        SpawnCurrencies(gachapon, pullData);
    }

    private void SpawnGuaranteedRarities(GachaponModel gachapon, int amount, int airportRank)
    {
        if (showHighestRarity)
        {
            var (rarity, count) = GachaponUtility.GetHighestGuaranteedRarityFromPull(gachapon, airportRank);
            // A rarity whose text is not a TerminalTier name, or whose tier is below rare, gets no
            // line in this mode.
            if (Enum.TryParse<TerminalTier>(rarity.originalString, out var tier) && (int)tier >= (int)TerminalTier.rare)
                StartRoutine(GuaranteedRarityWidget(rarity, count));
            return;
        }
        // Null has place -1 in OrderOf, so the first rarity found in the order replaces it. With
        // places 1, 3 and 2 in turn, best moves to 3 and the last entry leaves it there.
        HashedString? best = null;
        var bestAmount = 0;
        foreach (var (rarity, count) in GachaponUtility.GetGuaranteedRaritiesFromPull(gachapon, airportRank))
        {
            if (!HashedString.IsNullOrEmpty(rarity))
            {
                if (rarity == best) bestAmount += amount;
                else if (OrderOf(rarity) > OrderOf(best))
                {
                    best = rarity;
                    bestAmount = count;
                }
            }
            StartRoutine(GuaranteedRarityWidget(best, bestAmount));
        }
    }

    /// <summary>The place in the front-end rarity order; none (and an unknown rarity) stands before everything.</summary>
    private static int OrderOf(HashedString? rarity) => rarity is null ? -1 : FrontendDataSystem.instance?.rarityOrder.IndexOf(rarity) ?? -1;

    /// <summary>
    /// Null, a missing front-end data system and a rarity without a model all give false. The
    /// routines rely on this before they index rarityModels unguarded.
    /// </summary>
    private static bool IsKnownRarity(HashedString? rarity) =>
        rarity is not null && FrontendDataSystem.instance?.rarityModels.ContainsKey(rarity) == true;

    private void SpawnCardCount(GachaponModel gachapon, int total)
    {
        if (total <= 0 || cardsFromGachaponWidget is null) return;
        var widget = Widget(cardsFromGachaponWidget(Container));
        if (widget is null) return;
        numbers[REPLACER_NUMBER] = total;
        var localizer = LocalizationSystem.localizer;
        if (widget.iconImage is not null) widget.iconImage.Sprite = CurrencyIcons.For(CurrencyIcons.StaffCard, 96f);
        OwnedFacilityView.SetText(widget.quantityLabel, localizer.Localize(KEY_X_NUMBER, numbers));
        // A gachapon with a minimum and a maximum reads as "up to", because the total is then not
        // a fixed number.
        OwnedFacilityView.SetText(widget.descriptionLabel, localizer.Localize(GachaponUtility.HasMinAndMax(gachapon, -1) ? KEY_UP_TO : KEY_TOTAL));
        widget.SetupTooltip(total == 1 ? KEY_TOOLTIP_CARD : KEY_TOOLTIP_CARDS, numbers, null);
    }

    private void SpawnChance(GachaponModel gachapon)
    {
        if (chanceContainer is null) return;
        var (rarity, odds) = GachaponUtility.GetChanceRarityFromPull(gachapon, -1);
        // Zero or negative odds add no line, and the odds key is left unset.
        if (!(odds > 0)) return;
        numbers[REPLACER_ODDS] = odds;
        if (IsKnownRarity(rarity)) StartRoutine(ChanceWidget(rarity));
    }

    private void SpawnCurrencies(GachaponModel gachapon, TerminalGachaponPullData pullData)
    {
        if (!GachaponSystem.exists) return;
        foreach (var stack in GachaponSystem.instance!.GetValidGachaponStackData(gachapon, pullData))
        {
            var tier = stack.tier?.originalString;
            // Only tiers listed as currencies pass; other stacks get no widget from this step.
            if (tier is null || !GachaponUtility.currencyTiers.Contains(tier)) continue;
            var items = GachaponSystem.instance.GetGachaponItemsByTier(gachapon.gachaID, stack.tier, pullData);
            // The first reward of the tier's first item stands for the whole tier: it supplies the
            // kind and components, while SpawnCurrency works out the quantity.
            if (items.Count == 0 || items[0].rewards is not { Count: > 0 } rewards) continue;
            SpawnCurrency(gachapon, pullData, tier, rewards[0]);
        }
    }

    private void SpawnCurrency(GachaponModel gachapon, TerminalGachaponPullData pullData, string tier, Awardable reward)
    {
        var quantity = GachaponUtility.CountAmountOfCurrencyFromPull(gachapon, pullData, tier);
        if (!(quantity > 0) || cardsFromGachaponWidget is null) return;
        var widget = Widget(cardsFromGachaponWidget(Container));
        if (widget is null) return;
        // A new awardable carries the counted quantity, so the reward held in the gachapon data
        // keeps its own.
        widget.Initialize(new Awardable(reward.kind, quantity, reward.origin, reward.components), null, null);
        var ranged = Enum.TryParse<TerminalTier>(tier, out var value) && GachaponUtility.HasMinMaxOfTier(gachapon, value, pullData.rank);
        // Without a range the label is set to empty text, which clears whatever the widget showed
        // before.
        OwnedFacilityView.SetText(widget.descriptionLabel, ranged ? LocalizationSystem.localizer.Localize(KEY_UP_TO) : string.Empty);
    }

    private static RewardWidget? Widget(SceneObject obj) => obj.GetComponentInChildren<RewardWidget>(true);

    /// <summary>
    /// Builds one line in two steps: text first, then the rarity look after a yield. Without a
    /// factory it ends at once and leaves the container's active state alone.
    /// </summary>
    private IEnumerator GuaranteedRarityWidget(HashedString? rarity, int count)
    {
        if (guaranteedRarityWidget is null) yield break;
        if (count < 1 || !IsKnownRarity(rarity))
        {
            // Hides the whole container, including card and currency widgets placed under it,
            // until a later routine shows it again.
            Container.SetActive(false);
            yield return null;
            yield break;
        }
        var widget = Widget(guaranteedRarityWidget(Container));
        var model = FrontendDataSystem.instance!.rarityModels[rarity!];
        replacement[REPLACER_RARITY] = LocalizationSystem.localizer.Localize(model.nameLocalizationKey ?? string.Empty);
        numbers[REPLACER_NUMBER] = count;
        // Invariant upper-casing gives the same letters whatever the device culture, so "i"
        // becomes "I" under Turkish settings too.
        OwnedFacilityView.SetText(widget?.quantityLabel, LocalizationSystem.localizer.Localize(KEY_GUARANTEED, numbers, replacement).ToUpperInvariant());
        yield return null;
        widget?.rarityView?.SetRarity(rarity);
        Container.SetActive(true);
    }

    /// <summary>
    /// Like GuaranteedRarityWidget and with the same factory, but placed under chanceContainer. It
    /// reads the odds that SpawnChance stored in numbers before starting it.
    /// </summary>
    private IEnumerator ChanceWidget(HashedString rarity)
    {
        if (guaranteedRarityWidget is null || chanceContainer is null) yield break;
        if (!IsKnownRarity(rarity))
        {
            Container.SetActive(false);
            yield return null;
            yield break;
        }
        var widget = Widget(guaranteedRarityWidget(chanceContainer));
        var model = FrontendDataSystem.instance!.rarityModels[rarity];
        replacement[REPLACER_RARITY] = LocalizationSystem.localizer.Localize(model.nameLocalizationKey ?? string.Empty);
        OwnedFacilityView.SetText(widget?.quantityLabel, LocalizationSystem.localizer.Localize(KEY_CHANCE, numbers, replacement).ToUpperInvariant());
        yield return null;
        widget?.rarityView?.SetRarity(rarity);
        Container.SetActive(true);
    }
}
