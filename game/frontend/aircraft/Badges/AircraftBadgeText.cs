using Engine.UI;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>What the aircraft and staff badges share: content locks with empty ids skipped, the count text and the refresh.</summary>
internal static class AircraftBadgeText
{
    /// <summary>The purchase processor's keyed wallet, which the airport currencies live in; none without it.</summary>
    public static Wallet<HashedString>? KeyedWallet =>
        VirtualCurrencyPurchaseProcessor.exists ? VirtualCurrencyPurchaseProcessor.instance!.wallet as Wallet<HashedString> : null;

    /// <summary>A badge's refresh: nothing without its root; the count text while the count is above 0; the root shown while its locks are open and the count is above 0.</summary>
    public static void Refresh(UIIndicator badge, AnyTextLabel? countText, string key, double count, TextReplacer textReplacer, ShortNumberReplacer shortNumberReplacer)
    {
        if (badge.indicatorRoot is not { IsAlive: true } root) return;
        if (count > 0) SetCount(countText, key, count, textReplacer, shortNumberReplacer);
        root.SetActive(LocksOpen(badge.contentLockIDs) && count > 0);
    }

    public static bool LocksOpen(List<string> contentLockIDs)
    {
        foreach (var id in contentLockIDs)
        {
            if (string.IsNullOrEmpty(id)) continue;
            if (!LockedContentSystem.exists || !LockedContentSystem.instance!.IsContentUnlocked(id)) return false;
        }
        return true;
    }

    /// <summary>Sets the count text from its key with "number"; the replacers are the badge's own and the text is set as characters, so nothing is allocated.</summary>
    public static void SetCount(AnyTextLabel? countText, string key, double count, TextReplacer textReplacer, ShortNumberReplacer shortNumberReplacer)
    {
        if (!countText) return;
        shortNumberReplacer["number"] = count;
        countText.SetLocalized(key, shortNumberReplacer, textReplacer);
    }
}
