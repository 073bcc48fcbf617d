/*
 * Follows a gift through the prompt and the popup, each tested on its own. Prompt tests build the
 * widget, send it a ready message and tap it; popup tests spawn the popup directly with a model
 * and accept it. The constructor registers the popup's template before any spawn, then the
 * recorder, the video provider and the observers that fill flights, interactions and hides. The
 * provider and the observers are registered through static calls, so Dispose has to remove them
 * before the game goes.
 */
using Engine.Scenes;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;
using Vantor.UI;

namespace Orvia.Tests.Main;

/// <summary>The pop-in reward prompt and popup on the game's own systems.</summary>
public sealed class PIRTests : IDisposable, IMessageObserver
{
    private static readonly DateTime Until = new(2031, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private readonly PlayingGame game = new();
    private readonly UIRecorder ui;
    private readonly TestVideoProvider ads = new();
    private readonly List<SmartDictionary> flights = [];
    private readonly List<SmartDictionary> interactions = [];
    private int hides;

    public PIRTests()
    {
        PIRPopupTemplate.Register(game.Game.Host.Runtime.Templates);
        ui = new UIRecorder(game.Game.Host);
        AdvertisementService.AddProvider(ads);
        Messenger.RegisterObserver(CurrencyRewardParticleAnimator.MESSAGE_MULTI_REWARDS_TRIGGER, this, p => flights.Add(p));
        Messenger.RegisterObserver(CommonMessages.MESSAGE_UI_INTERACTION, this, p => interactions.Add(p));
        Messenger.RegisterObserver(PIRPrompt.MESSAGE_PIR_HIDE, this, () => hides++);
    }

    public void Dispose()
    {
        Messenger.RemoveObserver(this);
        AdvertisementService.RemoveProvider(ads);
        ui.Dispose();
        game.Dispose();
    }

    private void Run(int frames = 1) => game.Game.Host.RunFrames(frames);

    private static PIRModel CashGift(bool requiresAd = false) => new()
    {
        id = "cash_gift",
        requiresAd = requiresAd,
        reward = new Awardable("currency", 500, null, "cash"),
        headerLocalizationKey = "pir/cash_header",
        bodyLocalizationKey = "pir/cash_body",
    };

    private static PIRModel DiamondGift() => new()
    {
        id = "diamond_gift",
        reward = new Awardable("currency", 5, null, "diamonds"),
        headerLocalizationKey = "pir/diamonds_header",
        bodyLocalizationKey = "pir/diamonds_body",
        headerImageKey = "none",
    };

    /// <summary>
    /// Builds the prompt on a canvas of its own and runs a frame, so a ready message reaches a
    /// prompt that has been through its first frame.
    /// </summary>
    private PIRPrompt Prompt()
    {
        var screen = new SceneObject("Screen").AddComponent<Engine.UI.Canvas>().SceneObject;
        var prompt = PIRPromptWidget.Build(screen, 0, 0);
        Run();
        return prompt;
    }

    /// <summary>
    /// Both keys are sent even when null, so a missing gift or cooldown arrives as a null value and
    /// not as an absent key.
    /// </summary>
    private static void Ready(PIRModel? pir, DateTime? cooldown) =>
        Messenger.Dispatch(PIRPrompt.MESSAGE_PIR_READY, new SmartDictionary { [PIRPrompt.PARAM_PIR] = pir, [PIRPrompt.PARAM_COOLDOWN_DATE] = cooldown });

    /// <summary>
    /// Goes around the prompt, so no tap is involved. It returns only once the popup is visible and
    /// has run two more frames.
    /// </summary>
    private PIRPopup OpenPopup(PIRModel pir)
    {
        var controller = GameUI.Spawn(UIConstants.popup_pir, new SmartDictionary { [PIRPopup.ARG_PIR_MODEL] = pir })!;
        Assert.True(game.Game.Host.RunUntil(() => controller.state == UIEntityState.visible, 60));
        Run(2);
        return (PIRPopup)controller.entity!;
    }

    [Theory]
    [InlineData(false, false, "PIR.free::cash_gift")]
    [InlineData(true, false, "PIR.adWatch::cash_gift")]
    [InlineData(true, true, "PIR.free::cash_gift")] // the ad remover makes an ad gift free
    public void A_tapped_prompt_records_the_cooldown_reports_the_tap_and_opens_the_gift(bool requiresAd, bool adRemover, string uiName)
    {
        // Set before the prompt and the gift exist, since it decides the reported name: an ad gift
        // reads PIR.adWatch without the remover and PIR.free with it.
        GameState.current.hasPermanentAdRemover = adRemover;
        var prompt = Prompt();
        Assert.False(prompt.SceneObject.ActiveSelf);

        Ready(CashGift(requiresAd), Until);
        Assert.True(prompt.SceneObject.ActiveSelf);
        prompt.ViewPIR();
        Run();

        // The tap stores the date that came with the ready message, under the gift's id.
        Assert.Equal(Until, GameState.current.pirCooldowns["cash_gift"]);
        Assert.Equal(uiName, Assert.Single(interactions).GetValue<string?>("uiName", null));
        Assert.Equal("cash_gift", ui.ArgumentsOf(UIConstants.popup_pir).GetValue<PIRModel?>(PIRPopup.ARG_PIR_MODEL, null)!.id!.originalString);
        Assert.False(prompt.SceneObject.ActiveSelf);
        // Only the tap's hide is counted; the prompt was also inactive after it was built, but
        // that sent no hide message.
        Assert.Equal(1, hides);
    }

    [Fact]
    public void A_gift_without_a_cooldown_records_none_and_a_ready_without_a_gift_shows_nothing()
    {
        var prompt = Prompt();
        // A cooldown date alone is not enough to show the prompt.
        Ready(null, Until);
        Assert.False(prompt.SceneObject.ActiveSelf);

        Ready(CashGift(), null);
        prompt.ViewPIR();
        Assert.Empty(GameState.current.pirCooldowns);
    }

    [Fact]
    public void A_free_cash_gift_shows_its_hero_and_wallet_and_flies_on_claim()
    {
        // Read before the popup opens, so the check is for a rise of one, whatever the count was
        // at the start.
        var presented = GameState.current.pirsPresented;
        var popup = OpenPopup(CashGift());

        Assert.Equal(presented + 1, GameState.current.pirsPresented);
        Assert.True(popup.cashHeroImage!.ActiveSelf);
        Assert.False(popup.headerImage!.SceneObject.ActiveSelf);
        Assert.True(popup.walletCashObject!.ActiveSelf);
        Assert.False(popup.walletDiamondsObject!.ActiveSelf);
        Assert.False(popup.watchAdRoot!.ActiveSelf);
        Assert.Equal("Claim", popup.callToActionLabel!.text);
        Assert.Equal("A gift for you!", popup.headerLabel!.text);

        popup.AcceptPIR();
        Run(2);
        // The claim is checked by the one reward flight it triggers, whose reason names the popup
        // and whose source is the gift's id.
        var flight = Assert.Single(flights);
        Assert.Equal(PIRPopup.REWARD_REASON, flight.GetValue<string?>(CurrencyRewardParticleAnimator.PARAM_REASON, null));
        Assert.Equal("cash_gift", flight.GetValue<string?>(CurrencyRewardParticleAnimator.PARAM_SOURCE, null));
        Assert.Contains(ui.Closed, c => c.id == UIConstants.popup_pir);
    }

    [Fact]
    public void A_diamond_gift_keeps_the_header_picture_and_shows_the_diamond_wallet()
    {
        var popup = OpenPopup(DiamondGift());
        Assert.True(popup.headerImage!.SceneObject.ActiveSelf);
        Assert.False(popup.cashHeroImage!.ActiveSelf);
        Assert.True(popup.walletDiamondsObject!.ActiveSelf);
        Assert.False(popup.walletCashObject!.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void An_ad_gift_pays_only_for_a_watched_video_and_closes_either_way(bool watched, int flown)
    {
        var popup = OpenPopup(CashGift(requiresAd: true));
        Assert.True(popup.watchAdRoot!.ActiveSelf);
        Assert.True(popup.claimButton!.Interactable);
        // The button follows the provider while the popup is open: one frame after the video
        // becomes unavailable it is disabled. Availability is restored before the accept below.
        ads.available = false;
        Run();
        Assert.False(popup.claimButton.Interactable);
        ads.available = true;
        Run();

        popup.AcceptPIR();
        // Accepting an ad gift only requests a video, with the popup as origin and the gift's id
        // as reason. The outcome given to Finish decides the payment: watched gives one flight,
        // not watched gives none, and the popup closes in both cases.
        var request = Assert.Single(ads.Shown);
        Assert.Equal((UIConstants.popup_pir, "cash_gift"), (request.analyticsOrigin, request.analyticsReason));
        ads.Finish(watched);
        Run(2);

        Assert.Equal(flown, flights.Count);
        Assert.Contains(ui.Closed, c => c.id == UIConstants.popup_pir);
    }
}
