using Engine.UI;
using Orvia.Economy;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// The map tab's badge: how many things on the current airport's map the player can buy right now —
/// affordable cosmetic ranks, affordable and allowed facility ranks, and affordable facility openings.
/// Shown while that count is above zero and its content locks are open; refreshed on the purchase and
/// content messages, on cash changes and on staff card changes, never by polling.
/// </summary>
public class ActionableMapIndicator : UIIndicator
{
    public const string KEY_COUNT = "shorten_number_int";

    public static readonly string[] RefreshMessages =
    [
        "facilityOpened", "facilityRankUpgraded", "MESSAGE_UNLOCK_COSMETIC", "MESSAGE_UPGRADE_COSMETIC",
        "MESSAGE_UNLOCK_CONTENT_ONBUY", "goalStarted", "contentStateChanged",
    ];

    public Label? countText;

    private readonly TextReplacer textReplacer = new();
    private readonly ShortNumberReplacer shortNumberReplacer = new();
    private readonly ShortNumberText shownCount = new(decimals: 2, wholeWithoutName: true);
    private MessageListener? refreshFunc;
    private Wallet<HashedString>? listenedWallet;
    private AirportController? listenedAirport;

    /// <summary>The purchase processor's wallet, when it is a wallet of hashed keys.</summary>
    public static Wallet<HashedString>? wallet =>
        VirtualCurrencyPurchaseProcessor.exists ? VirtualCurrencyPurchaseProcessor.instance!.wallet as Wallet<HashedString> : null;

    public override void RegisterObservers(IMessageObserver observer, MessageListener refresh)
    {
        base.RegisterObservers(observer, refresh);
        foreach (var message in RefreshMessages) Messenger.RegisterObserver(message, observer, refresh);
        if (wallet is { } purchases)
        {
            refreshFunc = refresh;
            listenedWallet = purchases;
            purchases.onCurrencyUpdated += OnWalletUpdated;
        }

        listenedAirport = GameState.current.currentAirport;
        if (listenedAirport is not null) listenedAirport.staffCardWallet.onCurrencyUpdated += OnStaffCardsChanged;
        areListenersRegistered = true;
    }

    public void OnWalletUpdated(Wallet<HashedString> changed, HashedString currency, double delta)
    {
        if (currency == GameState.current.currentAirport?.model?.cashCurrency) refreshFunc?.Invoke();
    }

    public void OnStaffCardsChanged(Wallet<HashedString> changed, HashedString currency, double delta) => refreshFunc?.Invoke();

    public override void Refresh()
    {
        if (indicatorRoot is null) return;
        var count = CountMapActions();
        if (count > 0 && countText is not null)
        {
            // Refreshed at every cash change; the badge's text is made again only when its count changes.
            shortNumberReplacer["number"] = count;
            countText.SetText(shownCount.Write(KEY_COUNT, count, 0, shortNumberReplacer, textReplacer));
        }

        indicatorRoot.SetActive(ShouldShow());
    }

    // The first update only shows or hides; the count is first written by the first refresh.
    public override void RefreshValue()
    {
    }

    public override bool ShouldShow()
    {
        if (LockedContentSystem.exists)
        {
            foreach (var id in contentLockIDs)
            {
                if (!string.IsNullOrEmpty(id) && !LockedContentSystem.instance!.IsContentUnlocked(id)) return false;
            }
        }
        else if (contentLockIDs.Any(id => !string.IsNullOrEmpty(id)))
        {
            return false;
        }

        return CountMapActions() > 0;
    }

    /// <summary>What the player can buy on the current airport's map now; the tab badges read it too.</summary>
    public static int CountMapActions()
    {
        var state = GameState.current;
        if (state.currentAirport is not { } airport) return 0;
        var count = 0;
        foreach (var cosmetic in airport.cosmeticControllers)
        {
            if (cosmetic.TryAffordRank(cosmetic.CurrentLevel, state.wallet, out var affordable) && cosmetic.isUpgradeable() && affordable) count++;
        }

        var cash = state.GetCurrency(AirportCurrency.cash);
        foreach (var facility in airport.facilities)
        {
            if (facility.areNextRankConditionsMet && cash >= facility.upgradeRankCost) count++;
        }

        foreach (var model in airport.model?.facilities ?? [])
        {
            if (!airport.IsFacilityHidden(model) && airport.GetFacilityController(model.id) is null && cash >= model.costToBuy) count++;
        }

        return count;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Messenger.RemoveObserver(this);
        if (listenedAirport is not null) listenedAirport.staffCardWallet.onCurrencyUpdated -= OnStaffCardsChanged;
        if (listenedWallet is not null) listenedWallet.onCurrencyUpdated -= OnWalletUpdated;
        listenedWallet = null;
        refreshFunc = null;
    }
}
