using System.Globalization;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The game's help-desk bridge: every ticket also carries the player's real-money spending (all of it,
/// and that of the last 30 days), and the back key is swallowed while a help-desk panel is open so it
/// neither closes the popup under the panel nor leaves the game.
/// </summary>
public class OrviaZendeskApi : ZendeskApi
{
    /// <summary>The window of the recent-spending field. A month of purchases, as the field's name says.</summary>
    public static readonly TimeSpan RecentSpendingWindow = TimeSpan.FromDays(30);

    /// <summary>The field ids of the desktop help desk's ticket form.</summary>
    public const long DesktopDollarsSpentFieldId = 360_000_000_101, DesktopMonthDollarsSpentFieldId = 360_000_000_102;

    // Help-desk configuration: 0 leaves a field out.
    public long DollarsSpentFieldId;
    public long MonthDollarsSpentFieldId;

    public override Dictionary<long, string> GetInvisibleCustomIssueFields()
    {
        var map = base.GetInvisibleCustomIssueFields();
        if (DollarsSpentFieldId != 0) map[DollarsSpentFieldId] = Format(GetDollarsSpentInTimeFrame(TimeSpan.Zero));
        if (MonthDollarsSpentFieldId != 0) map[MonthDollarsSpentFieldId] = Format(GetDollarsSpentInTimeFrame(RecentSpendingWindow));
        return map;
    }

    private static string Format(decimal amount) => amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The reference prices of the real-money purchases younger than <paramref name="timeSpan"/> (zero: all
    /// of them). A record without a time or for a product the store no longer lists adds nothing.
    /// </summary>
    public static decimal GetDollarsSpentInTimeFrame(TimeSpan timeSpan)
    {
        if (!PurchaseSystem.exists || IStorePurchaseProcessor.current is not { } store) return 0;
        var now = DeviceClock.utcNow;
        decimal total = 0;
        foreach (var record in PurchaseSystem.instance!.IapTransactionRecords)
        {
            if (HashedString.IsNullOrEmpty(record.MasterIapId) || store.GetMasterInAppProductModel(record.MasterIapId) is not { } product) continue;
            if (record.Timestamp is not { } time) continue;
            if (timeSpan != TimeSpan.Zero && now - time.ToUniversalTime() >= timeSpan) continue;
            total += product.referencePrice;
        }
        return total;
    }

    private BackActionListener.BackAction? registeredBackAction;

    public override void OnZendeskUiOpened()
    {
        base.OnZendeskUiOpened();
        if (!BackActionListener.exists) return;
        registeredBackAction ??= IgnoreBackAction;
        BackActionListener.instance!.RegisterBackAction(registeredBackAction);
    }

    public override void OnZendeskUiClosed()
    {
        base.OnZendeskUiClosed();
        if (registeredBackAction is not null && BackActionListener.exists) BackActionListener.instance!.RemoveBackAction(registeredBackAction);
    }

    /// <summary>Handled, and nothing else: the help desk owns the back key while it is open.</summary>
    public bool IgnoreBackAction() => true;
}
