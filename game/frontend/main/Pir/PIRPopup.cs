/*
 * Presents one pop-in reward and hands its gift to the reward flight. OnStart takes the model and
 * the flight's transform from the spawn arguments, and BuildTexts then fills the view from that
 * model, so the order matters. The claim button leads to AcceptPIR, which either pays and despawns
 * at once or starts a rewarded video and leaves both steps to OnRewardedVideoFinished. Both routes
 * pay through AwardPIR.
 */
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The pop-in reward popup ("popup_pir"): shows the gift with its texts and picture and pays it out
/// through the reward flight, at once or after a rewarded video. A video that fails closes the
/// popup without a gift.
/// </summary>
public class PIRPopup : UIEntityView
{
    /// <summary>
    /// The spawner passes its arguments under these keys; OnStart falls back to null when one is
    /// missing.
    /// </summary>
    public const string ARG_PIR_MODEL = "pirModel";
    public const string ARG_REWARD_TRANFORM = "rewardTransform";
    /// <summary>
    /// Shared with the claimed-rewards dynamic number, so the payout and that number use the same
    /// reason string.
    /// </summary>
    public const string REWARD_REASON = Orvia.DynamicNumbers.PIRsClaimedDynamicNumber.PIR_REWARD_REASON;

    public Image? headerImage;
    public AnyTextLabel? headerLabel;
    public AnyTextLabel? bodyLabel;
    public Button? claimButton;
    public AnyTextLabel? callToActionLabel;
    public SceneObject? watchAdRoot;
    public Animator? buttonAnimator;
    public RewardAmountView? rewardWidget;
    public SceneObject? walletCashObject, walletCustomerObject, walletUpgradeObject, walletDiamondsObject;
    public SceneObject? cashHeroImage, upgradeHeroImage, customerHeroImage;

    public PIRModel? pirModel;
    public Transform? rewardArea;

    /// <summary>
    /// Worked out from pirModel on each read, so it describes the gift only once OnStart has set
    /// the model.
    /// </summary>
    public bool requiresAd => PIRRules.RequiresAd(pirModel);

    protected override void OnStart()
    {
        base.OnStart();
        pirModel = arguments.GetValue<PIRModel?>(ARG_PIR_MODEL, null);
        rewardArea = arguments.GetValue<Transform?>(ARG_REWARD_TRANFORM, null);
        var ad = requiresAd;
        if (EngineObject.IsLive(watchAdRoot)) watchAdRoot!.SetActive(ad);
        if (EngineObject.IsLive(buttonAnimator)) buttonAnimator!.Enabled = ad;
        if (pirModel is { } pir) rewardWidget?.Initialize(pir.reward);
        // Counted on each start, before any claim and even when no model was passed.
        GameState.current.pirsPresented++;
        BuildTexts();
    }

    protected override void OnUpdate()
    {
        // Polled each frame because a video can become available or run out while the popup is
        // open; a gift without an ad leaves the button untouched.
        if (requiresAd && EngineObject.IsLive(claimButton)) claimButton!.Interactable = AdvertisementService.isRewardedVideoAvailable;
    }

    /// <summary>The header, body and button texts, the hero or header picture, the wallet shown and the button's gradient.</summary>
    public void BuildTexts()
    {
        var reward = pirModel?.reward ?? default;
        var text = new TextReplacer { ["pirReward"] = reward.ToString() };
        var numbers = new NumberReplacer();
        var shortNumbers = new ShortNumberReplacer();
        var awarder = OrviaRewardSystem.Awarder;
        // Stays null without a model or an awarder; then no quantity is filled in and no hero is
        // picked.
        var handler = pirModel is null ? null : awarder?.GetHandlerForAwardable(reward);
        if (handler is TerminalAwardableHandler terminal)
        {
            var quantity = terminal.GetQuantity(reward);
            numbers["quantity0"] = quantity;
            shortNumbers["quantity0"] = quantity;
        }
        // Only the first component decides. It is cast to its airport form first, so a result of
        // "cash" picks cashHeroImage, while an unlisted currency gives null and leaves the header
        // picture in use.
        var hero = handler is CurrencyAwardableHandler
            ? CurrencyAwardableHandler.CastGlobalToAirportCurrencyIfApplicable(reward[0]) switch
            {
                "cash" => cashHeroImage,
                "upgrade" => upgradeHeroImage,
                "customer" => customerHeroImage,
                _ => null,
            }
            : null;

        var localizer = LocalizationSystem.localizer;
        if (!string.IsNullOrEmpty(pirModel?.headerLocalizationKey)) headerLabel?.SetTextIfNotNull(localizer.Localize(pirModel.headerLocalizationKey, text, numbers, shortNumbers));
        if (!string.IsNullOrEmpty(pirModel?.bodyLocalizationKey)) bodyLabel?.SetTextIfNotNull(localizer.Localize(pirModel.bodyLocalizationKey, text, numbers, shortNumbers));
        callToActionLabel?.SetTextIfNotNull(localizer.Localize(requiresAd ? "pir_popup_cta_with_ad" : "pir_popup_cta_no_ad", text));

        // Switches off the heroes not chosen; with a null hero, all three go off.
        foreach (var candidate in new[] { cashHeroImage, upgradeHeroImage, customerHeroImage })
            if (EngineObject.IsLive(candidate)) candidate!.SetActive(candidate == hero);
        // A listed currency whose hero field is unset also takes the else branch. There the
        // present sprite stays unless the key, the loader and the loaded sprite all exist.
        if (hero is not null)
        {
            if (EngineObject.IsLive(headerImage)) headerImage!.SceneObject.SetActive(false);
        }
        else if (EngineObject.IsLive(headerImage) && !string.IsNullOrEmpty(pirModel?.headerImageKey)
            && AssetLoader.instance?.LoadSprite<Sprite>(pirModel.headerImageKey) is { } sprite)
        {
            headerImage!.Sprite = sprite;
        }

        // The opposite cast to the hero's: wallets are matched by global currency id.
        var wallet = reward.components is { Length: > 0 } ? CurrencyAwardableHandler.CastAirportToGlobalCurrencyIfApplicable(reward[0]) : null;
        var model = GameState.current.currentAirport?.model;
        // The null test matters: with neither a wallet nor an airport model, null would equal null
        // and the object would show.
        ShowIf(walletCashObject, wallet is not null && wallet == model?.cashCurrency.originalString);
        ShowIf(walletDiamondsObject, wallet == "diamonds");
        ShowIf(walletCustomerObject, wallet is not null && wallet == model?.customerCurrency.originalString);
        ShowIf(walletUpgradeObject, wallet is not null && wallet == model?.upgradeCurrency.originalString);

        if (claimButton?.TargetGraphic is GradientImage gradient)
        {
            if (requiresAd) OrviaUITools.SetActionButtonGradient(gradient);
            else OrviaUITools.SetRegularButtonGradient(gradient);
        }
    }

    /// <summary>The claim button.</summary>
    public void AcceptPIR()
    {
        if (requiresAd)
        {
            GameUI.Spawn(OrviaShopController.POPUP_WAIT_SHADE);
            AdvertisementService.ShowRewardedVideo(new RewardedVideoRequest
            {
                analyticsReason = pirModel?.id?.originalString,
                analyticsOrigin = UIConstants.popup_pir,
                callback = OnRewardedVideoFinished,
            });
            // The popup stays open behind the shade until the video's callback closes both.
            return;
        }
        AwardPIR();
        Despawn(true);
    }

    public void OnRewardedVideoFinished(RewardedVideoResponse response)
    {
        if (response.wasSuccessful) AwardPIR();
        GameUI.DespawnID(OrviaShopController.POPUP_WAIT_SHADE);
        // The popup may already be gone when the video ends, hence the check; the shade is removed
        // on success and failure alike.
        if (EngineObject.IsLive(this)) Despawn(true);
    }

    public void AwardPIR()
    {
        // With no model, no awarder or an empty expansion nothing is paid, yet the callers still
        // close the popup.
        if (pirModel is not { } pir || OrviaRewardSystem.Awarder is not { } awarder) return;
        var rewards = awarder.Expand(pir.reward).ToList();
        if (rewards.Count == 0) return;
        RewardFlight.FlyRewards(rewards, rewardArea, pir.id?.originalString ?? string.Empty, REWARD_REASON);
    }

    private static void ShowIf(SceneObject? obj, bool shown)
    {
        if (EngineObject.IsLive(obj) && obj!.ActiveSelf != shown) obj.SetActive(shown);
    }
}
