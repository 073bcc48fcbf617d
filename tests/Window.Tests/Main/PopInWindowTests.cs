/*
 * Announces a cash gift directly, claims it through two pointer taps, and later pulls three output
 * labels from their pool in the same run. The frame callback triggers each stage and stores the
 * prompt, popup and labels in locals that the pointer script and the final assertions use. The
 * claim is judged by the message sent to the reward flight, and the labels by their being inactive
 * again at the end.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Window.Tests.Main;

/// <summary>
/// The game started as the app starts it, on its main screen: a pop-in reward announced as the pop-in
/// reward system announces it, its prompt tapped with the pointer, the gift claimed in its popup and
/// handed to the reward flight; then output labels pulled over the facility list float up and go back to
/// their pool.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class PopInWindowTests
{
    private const double FrameSeconds = 1.0 / 60.0;
    private const int ReadyFrame = 120;
    private const int PromptShownFrame = 150;
    private const int PopupShownFrame = 195;
    private const int FlyingFrame = 215;
    private const int ParticlesFrame = 300;
    private const int FloatingFrame = 318;
    private const int EndFrame = 400;
    private const double Gift = 500;

    [SkippableFact]
    public void A_pop_in_gift_is_claimed_from_its_prompt_and_output_labels_float_up()
    {
        using var window = WindowSession.Open("pop-in");
        var runtime = window.StartGame();

        // A fixed moment lying far ahead, so the cooldown stored for the gift can be compared with
        // it exactly.
        var until = new DateTime(2040, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        PIRPrompt? prompt = null;
        PIRPopup? popup = null;
        var pulled = new List<OutputParticle>();
        var flights = new List<SmartDictionary>();
        var runner = new FixedDeltaRunner(runtime, FrameSeconds, frame =>
        {
            // Listening starts a frame before the announcement, so the list covers the whole life
            // of the gift.
            if (frame == ReadyFrame - 1) Messenger.RegisterObserver(CurrencyRewardParticleAnimator.MESSAGE_MULTI_REWARDS_TRIGGER, new FlightListener(), p => flights.Add(p));
            if (frame == ReadyFrame)
            {
                prompt = EngineObject.FindObjectsOfType<PIRPrompt>(includeInactive: true).Single();
                CashGift.Announce(Gift, until);
            }
            // Looks one frame after the announcement, and reports an unheard gift separately from
            // a prompt that heard it but is hidden, perhaps by a parent.
            if (frame == ReadyFrame + 1)
            {
                Assert.True(prompt!.pirToShow is not null, "the prompt did not hear the gift");
                Assert.True(prompt.SceneObject.ActiveInHierarchy, $"the prompt is hidden ({prompt.SceneObject.ActiveSelf}, {prompt.SceneObject.Parent?.Name})");
            }
            if (frame == PopupShownFrame) popup = UISystem.instance!.GetEntityByID(UIConstants.popup_pir)?.entity as PIRPopup;
            if (frame == ParticlesFrame)
            {
                var animator = OutputParticleAnimator.instance!;
                // One anchor serves all three labels and is moved before each Initialize call: to
                // (-150, -60), (0, -100) and (150, -140), with amounts 12, 24 and 36.
                var at = UIObject.Create("Output Anchor", animator.poolContainer!.SceneObject).Transform;
                for (var i = 0; i < 3; i++)
                {
                    // The last of the three is a critical label, so both kinds of particle are
                    // covered.
                    var particle = i == 2 ? animator.PullCriticalParticle()! : animator.PullRegularParticle()!;
                    at.LocalPosition = new Vector3(-150 + i * 150, -60 - i * 40, 0);
                    particle.Initialize(12 * (i + 1), at);
                    pulled.Add(particle);
                }
            }
        });
        var pointer = new ScriptedPointer(runner, new Vector2(-10, -10))
            .Wait(PromptShownFrame + 5)
            .Tap(() => prompt!.SceneObject.RequireRectTransform().WorldRect.Center)
            .Wait(PopupShownFrame + 5 - PromptShownFrame - 7)
            .Tap(() => popup!.claimButton!.SceneObject.RequireRectTransform().WorldRect.Center);
        var shots = new Dictionary<int, string>
        {
            [PromptShownFrame] = "pop-in-1-prompt.png",
            [PopupShownFrame] = "pop-in-2-popup.png",
            [FlyingFrame] = "pop-in-3-flying.png",
            [FloatingFrame] = "pop-in-4-output-labels.png",
        };

        window.CaptureFrames(shots, pointer, EndFrame);

        Assert.NotNull(popup);
        Assert.Equal(until, GameState.current.pirCooldowns[CashGift.ID]);
        // A popup that no longer has a controller counts as destroyed.
        Assert.Equal(UIEntityState.destroyed, popup!.controller?.state ?? UIEntityState.destroyed);
        Assert.False(prompt!.SceneObject.ActiveSelf);
        // The gift is handed to the reward flight, which grants it when its particles land.
        var flight = Assert.Single(flights);
        // The inner Single requires one reward in the message, so a gift split in two would fail
        // even if it summed to 500.
        Assert.Equal(Gift, Assert.Single(flight.GetValue<List<Awardable>?>(CurrencyRewardParticleAnimator.PARAM_REWARDS, null)!).quantity);
        // The labels have 100 frames, about 1.7 seconds, to finish. This list covers regular
        // labels; the check on the pulled ones covers the critical label as well.
        Assert.Empty(OutputParticleAnimator.instance!.liveRegularParticles);
        Assert.All(pulled, p => Assert.False(p.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// Has no body, because the callback passed at registration does the work and the instance only
    /// fills the observer argument.
    /// </summary>
    private sealed class FlightListener : IMessageObserver;
}
