using Engine.UI;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// A badge showing the upgrade currency banked on the current airport's aircraft. Customers arrive all the
/// time, so it refreshes on the customer currency's wallet updates and on its per-frame poll.
/// </summary>
public class ClaimAircraftCurrencyIndicator : UIIndicator
{
    public const string COUNT_LOCALIZATION_KEY = "shorten_number_int";

    /// <summary>The text key of the count; a small pill takes a more compact form than a ticket's.</summary>
    public string countLocalizationKey = COUNT_LOCALIZATION_KEY;

    public AnyTextLabel? countText;
    public TextReplacer textReplacer = new();
    public ShortNumberReplacer shortNumberReplacer = new();
    public MessageListener? refreshFunc;
    public double currentCachedCurrency;

    /// <summary>How many times the count text was laid out again; the badge rebuilds only when its amount changes.</summary>
    public int layoutRebuilds { get; private set; }

    private Wallet<HashedString>? subscribed;
    private double shownAmount = double.NaN;

    public static Wallet<HashedString>? wallet => AircraftBadgeText.KeyedWallet;

    public static double CountCachedCurrency()
    {
        if (GameState.current.currentAirport is not { } airport) return 0;
        var sum = 0d;
        foreach (var aircraft in airport.aircrafts.generators) sum += aircraft.cachedCurrency;
        return sum;
    }

    public override void RegisterObservers(IMessageObserver observer, MessageListener refreshFunc)
    {
        base.RegisterObservers(observer, refreshFunc);
        if (wallet is { } keyed)
        {
            this.refreshFunc = refreshFunc;
            if (subscribed is not null) subscribed.onCurrencyUpdated -= OnWalletUpdated;
            subscribed = keyed;
            keyed.onCurrencyUpdated += OnWalletUpdated;
        }
        areListenersRegistered = true;
    }

    public void OnWalletUpdated(Wallet<HashedString> updated, HashedString currency, double delta)
    {
        var customers = GameState.current.currentAirport?.model?.customerCurrency;
        if (customers is null || currency is null) return;
        if (string.Equals(currency.originalString.Trim(), customers.originalString.Trim(), StringComparison.Ordinal)) refreshFunc?.Invoke();
    }

    public override bool PollForRefresh()
    {
        var sum = CountCachedCurrency();
        if (sum == currentCachedCurrency || refreshFunc is null) return false;
        currentCachedCurrency = sum;
        refreshFunc();
        return true;
    }

    public override void Refresh()
    {
        if (indicatorRoot is null || !indicatorRoot.IsAlive) return;
        var count = CountCachedCurrency();
        if (ClaimableWhole(count) > 0)
        {
            // The text and its layout change only with the whole amount shown.
            var whole = ClaimableWhole(count);
            if (whole != shownAmount)
            {
                shownAmount = whole;
                AircraftBadgeText.SetCount(countText, countLocalizationKey, count, textReplacer, shortNumberReplacer);
                LayoutRebuilder.ForceRebuildLayoutImmediate(indicatorRoot.GetRectTransform());
                layoutRebuilds++;
            }
        }
        indicatorRoot.SetActive(ShouldShow());
    }

    /// <summary>
    /// The amount as the wallet shows it, whole stars: a fraction still on its way reads as "0", so the badge
    /// waits until a whole star can be claimed.
    /// </summary>
    public static double ClaimableWhole(double count) => count > 0 ? Math.Floor(count) : 0;

    public override bool ShouldShow() => AircraftBadgeText.LocksOpen(contentLockIDs) && ClaimableWhole(CountCachedCurrency()) > 0;

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.onCurrencyUpdated -= OnWalletUpdated;
        subscribed = null;
        base.OnDestroy();
    }
}
