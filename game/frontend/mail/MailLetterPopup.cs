using Engine.UI;
using Orvia.Analytics;
using Orvia.Economy;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Orvia.Frontend;

/// <summary>
/// <c>popup_mail_letter</c>: one letter in full with its claim button (or delete, for a letter without
/// rewards). Closing it, however it closes, marks the letter read.
/// </summary>
public class MailLetterPopup : UIEntityView
{
    public const string ARG_LETTER = "letter";
    public const string ARG_IS_PROMPT = "isPrompt";
    public const string PROMPT_REASON_IMPORTANT_LETTER = "Important Letter";

    public BaseLetterView? letterView;
    public BasicMailLetter? letter;

    private UIEntityController? waitPopup;
    // A claim in flight, or done: the button stays live while the popup leaves, and a second tap must not grant again.
    private bool claiming;

    protected override void OnStart()
    {
        base.OnStart();
        letter = arguments.GetValue<BasicMailLetter?>(ARG_LETTER, null);
        letterView?.Initialize(letter);
        LayoutRebuilder.ForceRebuildLayoutImmediate(SceneObject.RequireRectTransform());
        if (arguments.GetValue(ARG_IS_PROMPT, false)) OrviaAnalyticsObserver.instance?.OnPromptTriggered(PROMPT_REASON_IMPORTANT_LETTER, controller?.initData.id.originalString);
    }

    /// <summary>The popup's button: claims the letter's rewards, or deletes a letter that has none.</summary>
    public void Claim()
    {
        if (letter is not { } claimed || claiming) return;
        claiming = true;
        if (claimed.awardables is { Count: > 0 } items)
        {
            waitPopup = GameUI.Spawn(UIConstants.popup_simple_wait);
            if (OrviaRewardSystem.Awarder is { } awarder) claimed.awardables = [.. awarder.Collapse(awarder.Expand(items))];
            claimed.Claim(success =>
            {
                if (waitPopup is not null && UISystem.exists) UISystem.instance!.DespawnController(waitPopup);
                waitPopup = null;
                if (!success)
                {
                    // The letter stays, and the player may try again.
                    claiming = false;
                    return;
                }
                Despawn(true);
                GameUI.Spawn(UIConstants.popup_reward, new SmartDictionary { [RewardPopupBase.ARG_REWARDS] = claimed.awardables });
            });
            return;
        }
        // Deleting never fails the player: the letter goes whatever the claim answers.
        claimed.Claim(_ =>
        {
            if (MailSystem.exists) MailSystem.instance!.RemoveLetter(claimed);
            Despawn(true);
        });
    }

    protected override void OnDestroy()
    {
        if (letter is not null && MailSystem.exists) MailSystem.instance!.MarkLetterAsRead(letter);
        letter = null;
        base.OnDestroy();
    }
}
