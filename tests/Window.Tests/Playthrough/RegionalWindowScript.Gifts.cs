using Engine.Scenes;
using Orvia.Frontend;
using static Window.Tests.SceneQuery;

namespace Window.Tests;

/// <summary>
/// The pop-in gifts that arrive on the main screen during play: the player taps the gift's prompt when it shows and
/// claims the gift in its popup (watching the video a gift may ask for), then plays on. The prompt sits over the
/// first card; left there it would take the taps meant for the card under it.
/// </summary>
internal sealed partial class RegionalWindowScript
{
    /// <summary>Gift prompts tapped.</summary>
    public int giftPromptsTapped { get; private set; }

    /// <summary>Gifts claimed from their popup.</summary>
    public int giftsClaimed { get; private set; }

    /// <summary>An open gift popup is claimed before anything else on the screen.</summary>
    private PlayerStep? PopInGiftClaimStep()
    {
        if (Find<PIRPopup>() is null) return null;
        // Coming in or going out: its claim button is not the player's yet.
        if (ClaimableGift() is not { } claim) return PlayerStep.Wait(5);
        giftsClaimed++;
        // A gift of currency flies to the wallet with its chime.
        if (Shown<PIRPopup>()?.pirModel?.reward.kind?.originalString == "currency") AwaitChime($"the gift {Shown<PIRPopup>()!.pirModel!.id}", CurrencyClaimEvent);
        return Start(claim);
    }

    /// <summary>The claim button of the gift popup once it is in and can be tapped.</summary>
    internal static SceneObject? ClaimableGift() =>
        Shown<PIRPopup>() is { claimButton: { } claim } && Tappable(claim) ? claim.SceneObject : null;

    /// <summary>On the main screen, a gift's prompt is tapped before the cards it covers.</summary>
    private PlayerStep? PopInGiftPromptStep()
    {
        if (ShownGiftPrompt() is not { } prompt) return null;
        giftPromptsTapped++;
        return PlayerStep.Tap(Centre(prompt));
    }

    /// <summary>The prompt's widget while it offers a gift on the screen.</summary>
    internal static SceneObject? ShownGiftPrompt()
    {
        foreach (var prompt in EngineObject.FindObjectsOfType<PIRPrompt>())
        {
            if (prompt.pirToShow is null) continue;
            var widget = EngineObject.IsLive(prompt.animator) ? prompt.animator!.SceneObject : prompt.SceneObject;
            if (widget.ActiveInHierarchy && OnScreen(widget)) return widget;
        }
        return null;
    }
}
