using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// <c>popup_reward</c>: the reward reveal with its intro. A piece of luggage drops out of the duct and
/// bounces until it is tapped, then bursts open on the first reward. With reward animations switched
/// off it opens on the summary (a single item is still shown on its own).
/// </summary>
public class RewardPopup : RewardPopupBase
{
    public const string SOUND_DROP_LAND = "{6f1c2a10-0d7e-4f43-9a1e-7a2b00c10007}", SOUND_BOUNCE_IDLE = "{6f1c2a10-0d7e-4f43-9a1e-7a2b00c10008}";
    public const string ORPHAN_SHOW_REFLECTION = "showLuggageReflection";

    public Image? backgroundImage, ductImage;
    public SceneObject? reflectionRoot, shadowRoot, luggageGodRayTransform;

    public virtual bool shouldSkipDuctAnimation => GameState.current.shouldSkipDuctAnimation;

    protected override void OnStart()
    {
        base.OnStart();
        OrviaAudioSystem.SetBackgroundMusic(BgmConstants.BGM_VALUE_REWARDS);
        if (backgroundImage is not null && FrontendDataSystem.instance?.rewardPopupBackground is { } background) backgroundImage.Sprite = background;
        if (ductImage is not null && FrontendDataSystem.instance?.rewardPopupDuct is { } duct) ductImage.Sprite = duct;
        if (GameState.current.currentAirport?.model?.orphanData?.GetValue(ORPHAN_SHOW_REFLECTION, true) == false)
        {
            reflectionRoot?.SetActive(false);
            shadowRoot?.SetActive(true);
        }
        if (shouldSkipDuctAnimation) SkipToSummary();
    }

    public override void SetLuggageSprite(Engine.Assets.Sprite sprite)
    {
        base.SetLuggageSprite(sprite);
        if (luggageGodRayTransform is null) return;
        var rect = luggageGodRayTransform.RequireRectTransform();
        rect.AnchorMin = new System.Numerics.Vector2(rect.AnchorMin.X, 0f);
        rect.AnchorMax = new System.Numerics.Vector2(rect.AnchorMin.X, 0f);
        // The sprite pivot is a share of its height: the ray rises from the luggage's pivot line.
        rect.AnchoredPosition = new System.Numerics.Vector2(0f, sprite.Pivot.Y * 512f);
    }

    public void SkipToSummary()
    {
        if (staffToShowcase.Count + nonCardsToShowcase.Count > 1 || summarizeSingleItems)
        {
            staffToShowcase.Clear();
            nonCardsToShowcase.Clear();
        }
        animator?.Play(STATE_SKIP_DUCT, 0);
        Advance();
    }

    /// <summary>The intro is on screen: the luggage is still falling or bouncing, nothing shown yet.</summary>
    public bool isInIntro => !hasSpawnedShowcase && !hasSpawnedSummary;

    /// <summary>A tap on the popup: on the luggage it bursts the case; later it moves the reveal on.</summary>
    public void OnPopupTapped()
    {
        if (isInIntro && animator is not null && (IsInState(STATE_IDLE_LUGGAGE) || IsInState(RewardPopupTemplate.STATE_DROP)))
        {
            animator.SetTrigger(TRIGGER_CLICKED_LUGGAGE);
            return;
        }
        NonContinueButtonAdvance();
    }

    private bool IsInState(string state) => animator is not null && animator.GetCurrentStateInfo(0).IsName(state);

    public override bool OnCustomBackAction()
    {
        if (IsInState(STATE_IDLE_LUGGAGE)) animator!.SetTrigger(TRIGGER_CLICKED_LUGGAGE);
        else if (hasSpawnedShowcase || hasSpawnedSummary) Advance();
        else animator?.SetTrigger(TRIGGER_SKIP_SHOWCASE);
        return true;
    }

    public void PlaySound_DropLand() => RankUpHelper.PlaySound(SOUND_DROP_LAND);

    public void PlaySound_BoundIdle() => RankUpHelper.PlaySound(SOUND_BOUNCE_IDLE);
}
