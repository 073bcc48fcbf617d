/*
 * Makes a pop-in reward due and then leaves its arrival to the game's own system, stepping in
 * again only with two pointer taps. The frame callback sets up the conditions at one frame and
 * picks up the prompt and popup for the pointer to aim at. An observer registered beforehand
 * collects the reward message, which the final assertions inspect.
 */
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Window.Tests.Main;

/// <summary>
/// The game started as the app starts it: once a pop-in reward is due, the system picks one of the home
/// airport's gifts on its own, its prompt appears on the main screen, is tapped and the gift is granted.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class PIRArrivalWindowTests
{
    private const double FrameSeconds = 1.0 / 60.0;
    private const int DueFrame = 120;
    private const int PromptFrame = 240;
    private const int PopupFrame = 300;
    private const int EndFrame = 420;

    [SkippableFact]
    public void A_due_pop_in_reward_arrives_on_its_own_and_is_tapped_and_granted()
    {
        using var window = WindowSession.Open("pir");
        var runtime = window.StartGame();

        PIRPrompt? prompt = null;
        PIRPopup? popup = null;
        var flights = new List<SmartDictionary>();
        var runner = new FixedDeltaRunner(runtime, FrameSeconds, frame =>
        {
            if (frame == DueFrame)
            {
                // Registered before the reward becomes due, so that no reward message can be
                // missed.
                Messenger.RegisterObserver(CurrencyRewardParticleAnimator.MESSAGE_MULTI_REWARDS_TRIGGER, new FlightListener(), p => flights.Add(p));
                LockedContentSystem.instance!.UnlockContent(PIRSystem.PIR_CONTENT_LOCK_ID);
                // Setting the next arrival to the current time makes it due now; the content lock
                // is opened just before.
                PIRSystem.instance!.nextPIRTime = DeviceClock.utcNow;
                // The prompt may still be hidden at this point, so inactive objects are searched
                // too.
                prompt = EngineObject.FindObjectsOfType<PIRPrompt>(includeInactive: true).Single();
            }
            // Checked one frame before the screenshot and ahead of the tap, so a reward that never
            // came fails here with a clear message.
            if (frame == PromptFrame - 1)
                Assert.True(prompt!.pirToShow is not null && prompt.SceneObject.ActiveInHierarchy, "the pop-in reward did not arrive at the prompt");
            if (frame == PopupFrame) popup = UISystem.instance!.GetEntityByID(UIConstants.popup_pir)?.entity as PIRPopup;
        });
        var pointer = new ScriptedPointer(runner, new System.Numerics.Vector2(-10, -10))
            .Wait(PromptFrame + 5)
            .Tap(() => prompt!.SceneObject.RequireRectTransform().WorldRect.Center)
            .Wait(PopupFrame + 5 - PromptFrame - 7)
            .Tap(() => popup!.claimButton!.SceneObject.RequireRectTransform().WorldRect.Center);
        var shots = new Dictionary<int, string>
        {
            [PromptFrame] = "pir-1-arrived.png",
            [PopupFrame] = "pir-2-popup.png",
        };

        window.CaptureFrames(shots, pointer, EndFrame);

        Assert.NotNull(popup);
        // A missing model counts as requiring an ad, so it fails the check too.
        Assert.False(popup!.pirModel?.requiresAd ?? true);
        Assert.Equal(1, GameState.current.pirsPresented);
        var flight = Assert.Single(flights);
        Assert.NotEmpty(flight.GetValue<List<Awardable>?>(CurrencyRewardParticleAnimator.PARAM_REWARDS, null)!);
    }

    private sealed class FlightListener : IMessageObserver;
}
