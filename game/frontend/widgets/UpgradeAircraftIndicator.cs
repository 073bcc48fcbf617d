/*
 * Shows how many aircraft at the current airport could be ranked up with the money in the wallet,
 * and hides the badge when there are none or its content is locked. CountUpgradableAircraft works
 * the number out afresh from GameState on each call. Two paths lead to the refresh callback:
 * wallet changes, subscribed to in RegisterObservers, and PollForRefresh, which notices changes
 * that come without a wallet event, such as newly met rank conditions. Refresh then writes the
 * label and lets ShouldShow decide visibility.
 */
using Engine.UI;
using Orvia.Economy;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>A badge counting the aircraft whose next rank the player can pay for now.</summary>
public class UpgradeAircraftIndicator : UIIndicator
{
    public const string COUNT_LOCALIZATION_KEY = "shorten_number_int";

    public AnyTextLabel? countText;
    public TextReplacer textReplacer = new();
    public ShortNumberReplacer shortNumberReplacer = new();
    /// <summary>
    /// Set only when RegisterObservers finds the wallet; while it is null, PollForRefresh returns
    /// false and wallet changes do nothing.
    /// </summary>
    public MessageListener? refreshFunc;
    /// <summary>
    /// The count PollForRefresh last reported. Refresh does not update it, so a poll after a
    /// wallet-driven refresh can invoke the callback once more.
    /// </summary>
    public int currenctUpgradableAircraft;

    /// <summary>
    /// The wallet holding our handler, kept so that the same instance can be unsubscribed later.
    /// </summary>
    private Wallet<HashedString>? subscribed;

    /// <summary>
    /// Aircraft whose next rank's conditions are met and whose price the wallet covers. Each price is
    /// compared with the balance of its own currency (at this airport for an airport currency), so an
    /// upgrade priced in upgrade currency is not counted on the strength of the cash balance.
    /// </summary>
    public static int CountUpgradableAircraft()
    {
        var state = GameState.current;
        if (state?.currentAirport is not { } airport) return 0;
        var count = 0;
        foreach (var aircraft in airport.aircrafts.generators)
        {
            if (!aircraft.areNextRankConditionsMet || aircraft.model is not { } model) continue;
            // The price sits on the entry after the current rank: an aircraft at rawRank 2 is
            // priced from ranks[3]. An entry without a cost or currency is not counted.
            if (model.ranks[aircraft.rawRank + 1].cost is not { currencyID: { } currency } cost) continue;
            var key = AirportCurrencyKeys.CastAirportToGlobalCurrencyIfApplicable(currency.originalString);
            // Each aircraft is tested against the full balance, with nothing set aside for the
            // others: a balance of 100 and two upgrades at 80 give 2. A balance equal to the price
            // counts.
            if (!string.IsNullOrEmpty(key) && state.wallet[new HashedString(key)] >= cost.currencyAmount) count++;
        }
        return count;
    }

    public override void RegisterObservers(IMessageObserver observer, MessageListener refreshFunc)
    {
        base.RegisterObservers(observer, refreshFunc);
        if (VirtualCurrencyPurchaseProcessor.exists && VirtualCurrencyPurchaseProcessor.instance!.wallet is Wallet<HashedString> wallet)
        {
            this.refreshFunc = refreshFunc;
            // Dropping the earlier subscription first keeps a repeated registration from calling
            // the handler twice per change.
            if (subscribed is not null) subscribed.onCurrencyUpdated -= OnWalletChanged;
            subscribed = wallet;
            wallet.onCurrencyUpdated += OnWalletChanged;
        }
        areListenersRegistered = true;
    }

    private void OnWalletChanged(Wallet<HashedString> wallet, HashedString key, double amount) => refreshFunc?.Invoke();

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.onCurrencyUpdated -= OnWalletChanged;
        subscribed = null;
        base.OnDestroy();
    }

    public override void Refresh()
    {
        if (indicatorRoot is null || !indicatorRoot.IsAlive) return;
        var count = CountUpgradableAircraft();
        if (count > 0 && countText)
        {
            textReplacer.Clear();
            textReplacer.Add("number", count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            shortNumberReplacer.Clear();
            shortNumberReplacer.Add("number", count);
            countText!.text = LocalizationSystem.localizer.Localize(COUNT_LOCALIZATION_KEY, textReplacer, shortNumberReplacer);
            // The new number can change the label's width, so the badge is laid out again at once.
            LayoutRebuilder.ForceRebuildLayoutImmediate(indicatorRoot.GetRectTransform());
        }
        // ShouldShow also applies the content locks, so a positive count can still leave the badge
        // hidden.
        indicatorRoot.SetActive(ShouldShow());
    }

    public override bool ShouldShow()
    {
        if (LockedContentSystem.exists)
        {
            // One locked ID is enough to hide the badge; empty IDs are skipped.
            foreach (var id in contentLockIDs)
            {
                if (!string.IsNullOrEmpty(id) && !LockedContentSystem.instance!.IsContentUnlocked(id)) return false;
            }
        }
        return CountUpgradableAircraft() > 0;
    }

    public override bool PollForRefresh()
    {
        var count = CountUpgradableAircraft();
        if (count == currenctUpgradableAircraft || refreshFunc is null) return false;
        currenctUpgradableAircraft = count;
        refreshFunc();
        return true;
    }
}
