/*
 * Counts the staff of the current airport that can be upgraded and puts the number on a badge,
 * with AircraftBadgeText doing the drawing. Nothing is cached: Refresh and ShouldShow both recount
 * from GameState when called. RegisterObservers ties the caller's refresh callback to the
 * worker-upgraded message and, when a keyed wallet exists, to changes in that wallet and in the
 * airport's staff cards. The subscriptions last until the next registration or OnDestroy.
 */
using Engine.UI;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>Which staff an upgrade badge counts.</summary>
public enum CountOption
{
    both = 0,
    nonCrewOnly = 1,
    crewOnly = 2,
}

/// <summary>A badge counting the current airport's owned staff who can be upgraded now.</summary>
public class StaffUpgradeIndicator : UIIndicator
{
    public const string COUNT_LOCALIZATION_KEY = "shorten_number_int";

    public AnyTextLabel? countText;
    public CountOption countOption;
    public TextReplacer textReplacer = new();
    public ShortNumberReplacer shortNumberReplacer = new();
    public MessageListener? refreshFunc;

    /// <summary>
    /// The exact wallets the handlers were added to. The current airport can change in the
    /// meantime, so Unsubscribe must use these references rather than look the wallets up again.
    /// </summary>
    private Wallet<HashedString>? subscribedWallet;
    private Wallet<HashedString>? subscribedCards;

    public static Wallet<HashedString>? wallet => AircraftBadgeText.KeyedWallet;

    public int CountUpgradableStaff() => CountUpgradableStaff(countOption);

    public static int CountUpgradableStaff(CountOption option)
    {
        var state = GameState.current;
        if (GameplayDataSystem.instance?.workerModels is not { } models || state.currentAirport is not { } airport) return 0;
        var count = 0;
        foreach (var (id, model) in models)
        {
            var crew = model.staffType == StaffType.crew;
            // "&&" binds before "||", so this skips crew under nonCrewOnly and non-crew under
            // crewOnly; "both" skips nobody.
            if (option == CountOption.nonCrewOnly && crew || option == CountOption.crewOnly && !crew) continue;
            // A negative rank marks a worker the airport does not own, which is left out before
            // the upgrade check.
            if (airport.GetWorkerRank(id) < 0) continue;
            if (state.CanUpgradeWorker(id.originalString)) count++;
        }
        return count;
    }

    public override void RegisterObservers(IMessageObserver observer, MessageListener refreshFunc)
    {
        base.RegisterObservers(observer, refreshFunc);
        Messenger.RegisterObserver(AirportController.MESSAGE_WORKER_UPGRADED, observer, refreshFunc);
        if (wallet is { } keyed)
        {
            this.refreshFunc = refreshFunc;
            // Drops the handlers of an earlier registration first; otherwise a second call would
            // make one wallet change refresh the badge twice.
            Unsubscribe();
            subscribedWallet = keyed;
            keyed.onCurrencyUpdated += OnWalletUpdated;
            subscribedCards = GameState.current.currentAirport?.staffCardWallet;
            if (subscribedCards is not null) subscribedCards.onCurrencyUpdated += OnStaffCardsUpdated;
        }
        areListenersRegistered = true;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Refresh();
    }

    private void OnWalletUpdated(Wallet<HashedString> updated, HashedString currency, double delta)
    {
        // Only the current airport's upgrade currency can change the count, so changes of other
        // currencies in this wallet trigger no recount.
        if (GameState.current.currentAirport?.model?.upgradeCurrency is { } upgrade && currency == upgrade) refreshFunc?.Invoke();
    }

    private void OnStaffCardsUpdated(Wallet<HashedString> updated, HashedString currency, double delta) => refreshFunc?.Invoke();

    public override void Refresh() =>
        AircraftBadgeText.Refresh(this, countText, COUNT_LOCALIZATION_KEY, CountUpgradableStaff(), textReplacer, shortNumberReplacer);

    public override bool ShouldShow() => AircraftBadgeText.LocksOpen(contentLockIDs) && CountUpgradableStaff() > 0;

    private void Unsubscribe()
    {
        if (subscribedWallet is not null) subscribedWallet.onCurrencyUpdated -= OnWalletUpdated;
        if (subscribedCards is not null) subscribedCards.onCurrencyUpdated -= OnStaffCardsUpdated;
        subscribedWallet = null;
        subscribedCards = null;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }
}
