using Engine.UI;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>What the three aircraft badges share: content locks with empty ids skipped, and the count text.</summary>
internal static class AircraftBadgeText
{
    public static bool LocksOpen(List<string> contentLockIDs)
    {
        foreach (var id in contentLockIDs)
        {
            if (string.IsNullOrEmpty(id)) continue;
            if (!LockedContentSystem.exists || !LockedContentSystem.instance!.IsContentUnlocked(id)) return false;
        }
        return true;
    }

    /// <summary>Sets the count text from its key with "number"; the replacers are the badge's own, so nothing is allocated but the text.</summary>
    public static void SetCount(AnyTextLabel? countText, string key, double count, TextReplacer textReplacer, ShortNumberReplacer shortNumberReplacer)
    {
        if (!countText) return;
        shortNumberReplacer["number"] = count;
        countText!.text = LocalizationSystem.localizer.Localize(key, shortNumberReplacer, textReplacer);
    }
}
