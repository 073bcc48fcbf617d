namespace Orvia.Frontend;

/// <summary>What the prompt and the popup decide alike about a pop-in reward.</summary>
public static class PIRRules
{
    /// <summary>The gift costs a rewarded video: it asks for one and the player has no ad remover. Read afresh at every use.</summary>
    public static bool RequiresAd(PIRModel? pir) => pir is { requiresAd: true } && !GameState.current.hasAdRemover;
}
