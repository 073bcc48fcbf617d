using Engine.Scenes;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// What a goal rewards: one entry per reward, staff cards on the card entry, and for a staff draw what
/// the draw holds at the airport's rank: its cards, its currencies and the rarities it guarantees.
/// </summary>
public partial class GoalDetailsPopup
{
    public const string KEY_TOOLTIP_CARD = "reward_tooltip/randomStaffCardSingle";
    public const string KEY_TOOLTIP_CARDS = "reward_tooltip/randomStaffCard";

    /// <summary>Builds a reward entry under the container.</summary>
    public Func<SceneObject, GoalDetailsWrapperEntry>? rewardWrapperEntry;

    /// <summary>The staff card entry, hidden until a goal rewards cards.</summary>
    public GoalDetailsWrapperEntry? cardRewardWidget;

    /// <summary>The entries built for this goal, in order.</summary>
    public readonly List<GoalDetailsWrapperEntry> rewardEntries = [];

    // Kinds that are no reward the player can look at, or that are shown through what they hold.
    private static readonly string[] notShownKinds = ["contentUnlock", "gachaponPull", "aircraftDeal", "message"];

    // The currency tiers of a draw, in the order their entries come.
    private static readonly TerminalTier[] currencyTierOrder = [TerminalTier.upgradeCurrency, TerminalTier.cash, TerminalTier.diamonds, TerminalTier.point];

    private void SetupRewards()
    {
        if (goalController?.model is not { } model) return;
        rewardObj?.SetActive(model.awardables.Length > 0);
        var gachaID = model.awardables.FirstOrDefault(a => a.kind == nameof(AwardableKind.gachaponPull)).components?.FirstOrDefault();
        foreach (var award in model.awardables)
        {
            if (notShownKinds.Contains(award.kind?.originalString)) continue;
            if (award.kind == nameof(AwardableKind.staffCard))
            {
                ShowCards(award.quantity, false);
                continue;
            }
            if (!award.isHidden) AddEntry(award, false);
        }

        if (string.IsNullOrEmpty(gachaID)) return;
        if (!GachaponData.instance.gachapons.TryGetValue(gachaID, out var gachapon))
        {
            Engine.Diagnostics.Log.Error($"[GoalDetailsPopup] The goal \"{model.id}\" rewards the staff draw \"{gachaID}\", which is not loaded");
            return;
        }
        ShowGachaponContents(gachapon);
    }

    /// <summary>The draw at the airport's rank: its least cards, each currency it pays, and the rarities it guarantees.</summary>
    private void ShowGachaponContents(GachaponModel gachapon)
    {
        // The rank the draw itself is made at when the goal is claimed.
        var rank = GameState.current.playerRank;
        var cards = GachaponUtility.GetAmountOfCardsFromGachapon(gachapon, rank);
        if (cards > 0) ShowCards(cards, GachaponUtility.HasMinAndMax(gachapon, rank));
        foreach (var tier in currencyTierOrder)
        {
            var amount = GachaponUtility.GetAmountOfCurrencyFromGachapon(gachapon, tier.ToString(), rank);
            if (amount > 0) SpawnRewardCustomWidget(tier, amount, GachaponUtility.HasMinMaxOfTier(gachapon, tier, rank));
        }
        var guaranteed = GachaponUtility.GetTiersFromGachaponUsingStack(gachapon, OwnedFacilityView.IntVariable(OrphanConstants.goalDetailGuaranteeAmount, 0), notRarities, rank);
        ShowGuaranteedTiers(guaranteed.Select(t => (t.Key.ToString(), t.Value)));
    }

    /// <summary>The card entry with "×N" and the tooltip for one card or several.</summary>
    private void ShowCards(double amount, bool isAtLeast)
    {
        if (cardRewardWidget is null) return;
        var number = new NumberReplacer { [TerminalAwardableHandler.NumberKey] = amount };
        cardRewardWidget.SceneObject.SetActive(true);
        cardRewardWidget.ChangeAmount(OwnedFacilityView.Localize("x_number", number));
        cardRewardWidget.SetupTooltip(amount == 1 ? KEY_TOOLTIP_CARD : KEY_TOOLTIP_CARDS, number);
        cardRewardWidget.TurnOnAtleastObject(isAtLeast);
    }

    /// <summary>An entry for what a draw pays in one currency tier, in that currency of the current airport.</summary>
    public void SpawnRewardCustomWidget(TerminalTier tier, int amount, bool hasMinMax)
    {
        var airport = GameState.current.currentAirport?.model;
        HashedString? currency = tier switch
        {
            TerminalTier.cash => airport?.cashCurrency,
            TerminalTier.diamonds => nameof(Currency.diamonds),
            TerminalTier.upgradeCurrency => airport?.upgradeCurrency,
            TerminalTier.point => airport?.pointCurrency,
            _ => null,
        };
        AddEntry(new Awardable(nameof(AwardableKind.currency), amount, string.Empty, currency?.originalString), hasMinMax);
    }

    private void AddEntry(Awardable award, bool isAtLeast)
    {
        if (rewardsContainer is null || rewardWrapperEntry is null) return;
        var entry = rewardWrapperEntry(rewardsContainer);
        entry.Initialize(award, isAtLeast);
        rewardEntries.Add(entry);
    }
}
