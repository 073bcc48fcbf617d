/*
 * Granting and the ownership check both pass through TryGetContentID, which validates the item and
 * logs a malformed one, then test that LockedContentSystem exists before using its instance.
 */
using Engine.Diagnostics;
using Vantor;

namespace Orvia.Economy;

/// <summary>Unlocks the content id in its single component.</summary>
public class ContentUnlockAwardableHandler : TerminalAwardableHandler
{
    public ContentUnlockAwardableHandler() : base(AwardableKind.contentUnlock)
    {
    }

    public override void Award(Awardable item, AwardContext context)
    {
        if (!TryGetContentID(item, out var contentID)) return;
        if (!LockedContentSystem.exists)
        {
            Log.Error($"[ContentUnlockAwardableHandler] Could not unlock \"{contentID}\" because there is no locked-content system");
            return;
        }
        LockedContentSystem.instance!.UnlockContent(contentID);
    }

    /// <summary>
    /// Ownership is 1 or 0, never a count. An absent system gives 0 silently, while a malformed
    /// item gives 0 and logs an error even though this is only a query.
    /// </summary>
    public override double GetAmountOwned(Awardable item) =>
        TryGetContentID(item, out var contentID) && LockedContentSystem.exists && LockedContentSystem.instance!.IsContentUnlocked(contentID) ? 1 : 0;

    /// <summary>
    /// The id is usable only when this returns true; null components, or two of them, fail.
    /// </summary>
    private static bool TryGetContentID(Awardable item, out string contentID)
    {
        contentID = string.Empty;
        if (item.components is not { Length: 1 } components)
        {
            Log.Error($"[ContentUnlockAwardableHandler] Awardable had {item.components?.Length ?? 0}, expected 1");
            return false;
        }
        if (string.IsNullOrEmpty(components[0]))
        {
            Log.Error($"[ContentUnlockAwardableHandler] Awardable has no content id: {item}");
            return false;
        }
        contentID = components[0]!;
        return true;
    }
}
