using Engine.Scenes;
using Orvia;
using Orvia.Frontend;
using Vantor;
using static Window.Tests.SceneQuery;

namespace Window.Tests;

/// <summary>The offers the play meets: what a diamond purchase cost and gave, and the missed-reward offer after the event.</summary>
internal sealed partial class EventWindowScript
{
    /// <summary>The price the bought offer asked, the diamonds that left the wallet for it, and what it sold that did not arrive.</summary>
    public (double Price, double Paid, List<string> Missing)? purchaseCheck { get; private set; }

    /// <summary>Whether the end of the event left rewards the player fell short of, so the missed-reward offer was due.</summary>
    public bool missedOfferDue { get; private set; }

    /// <summary>The purchasables the purchase system reported finished for the bought offer.</summary>
    public List<string> purchasesReported { get; private set; } = [];

    /// <summary>The home airport's rank (1 is the first) when its offer was bought there, before the events; null when none was.</summary>
    public int? homeRankAtPurchase { get; private set; }

    private readonly TapTargets taps = new();

    /// <summary>Fails the test with the name of a buy target that was not on the screen when it was to be tapped.</summary>
    public void AssertNothingMissing() => taps.AssertNothingMissing();

    /// <summary>Times the main screen's deal button was tapped for a deal the wallet covered; a deal that never opens is not chased for ever.</summary>
    private int dealOpenings;
    private const int MostDealOpenings = 3;

    /// <summary>Where the offer was bought, for the pacing table: at home before the events, with the rank, or after them.</summary>
    private string WhereBought()
    {
        if (Airport is not { } airport || eventID is not null) return "after the event";
        homeRankAtPurchase = airport.rank + 1;
        return $"at home rank {homeRankAtPurchase}";
    }

    /// <summary>
    /// The main screen's aircraft deal button shows a deal whose diamond price the wallet now covers: the deal
    /// given silently when an aircraft was bought or ranked up, which the player saved up for.
    /// </summary>
    private bool DealWithinReach() =>
        dealOpenings < MostDealOpenings
        && Find<AircraftDealButton>() is { button: { } button } && button.SceneObject.ActiveInHierarchy && button.IsInteractable() && TapReaches(button.SceneObject)
        && AircraftDealButton.FindShownDeal()?.item.GetPurchasable()?.cost is SingleCurrencyCost cost && cost.CanAfford(GameState.current.wallet);

    /// <summary>A tap at the target's centre lands on it, not on a screen or popup over it.</summary>
    private static bool TapReaches(SceneObject target)
    {
        for (var at = Engine.UI.Events.EventSystem.Current?.RaycastTopMost(Centre(target)); at is not null; at = at.Parent)
            if (at == target) return true;
        return false;
    }

    private sealed record PurchaseContents(double Price, List<(Awardable Item, double Before)> Items);

    private static double Owned(Awardable item) =>
        Orvia.Economy.OrviaRewardSystem.Awarder?.GetHandlerForAwardable(item)?.GetAmountOwned(item) ?? 0;

    private static bool IsDiamonds(Awardable item) => item.kind == "currency" && item.components is ["diamonds"];

    /// <summary>The price and the contents of the offer in the popup, with what the player owns of each before buying.</summary>
    private static PurchaseContents? BeginPurchaseCheck(ShopConfirmationPopup popup)
    {
        if (popup.shopItemView?.purchasable is not { cost: SingleCurrencyCost cost } purchasable) return null;
        return new PurchaseContents(cost.currencyAmount, [.. purchasable.items.Select(i => (i, Owned(i)))]);
    }

    /// <summary>The diamonds went down by the price (less any diamonds sold), and every content reached the wallet.</summary>
    private void EndPurchaseCheck(PurchaseContents? contents, double diamondsBefore)
    {
        if (contents is null) return;
        var soldDiamonds = contents.Items.Where(c => IsDiamonds(c.Item)).Sum(c => c.Item.quantity);
        var paid = diamondsBefore - GameState.current.wallet["diamonds"] + soldDiamonds;
        var missing = contents.Items
            .Where(c => c.Item.kind == "currency" ? !IsDiamonds(c.Item) && Owned(c.Item) < c.Before + c.Item.quantity : Owned(c.Item) <= 0)
            .Select(c => c.Item.ToString()).ToList();
        purchaseCheck = (contents.Price, paid, missing);
    }

    /// <summary>
    /// The missed-reward offer, due when the event ended short of its last aircraft milestone, opens over home once
    /// the reward popup is closed: it is looked at, then bought with diamonds when the wallet covers it (and no
    /// offer was bought yet), else put away with the back key.
    /// </summary>
    private IEnumerable<PlayerStep> ActOnMissedOffer()
    {
        missedOfferDue = GameState.current.missedEventRewardDetails is { rewards.Count: > 0 };
        if (!missedOfferDue)
        {
            missedOfferAction = "not due: nothing was missed";
            yield break;
        }
        foreach (var step in Until(() => MissedOffer() is { shopItemView.costView.SceneObject.ActiveInHierarchy: true }, 600, "the missed-reward offer")) yield return step;
        if (failure is not null) yield break;
        missedOfferShown = true;
        yield return PlayerStep.Wait(40);
        yield return PlayerStep.Shot($"{ShotPrefix}{stagePrefix}missed-offer.png");
        var missed = MissedOffer()!;
        var price = (missed.shopItemView?.purchasable?.cost as SingleCurrencyCost)?.currencyAmount ?? double.NaN;
        var held = GameState.current.wallet["diamonds"];
        if (offerBought is null && missed.shopItemView?.purchasable?.cost is SingleCurrencyCost cost && cost.CanAfford(GameState.current.wallet))
        {
            foreach (var step in BuyWithDiamonds(missed, "the missed-reward offer")) yield return step;
            missedOfferAction = $"bought for {price:0} diamonds";
            yield break;
        }
        yield return EndStage("missed-reward-offer");
        yield return PlayerStep.Back();
        foreach (var step in Until(() => MissedOffer() is null, 120, "the missed-reward offer to close")) yield return step;
        missedOfferAction = $"declined with the back key: it asked {price:0} diamonds with {held:0} in the wallet";
    }
}
