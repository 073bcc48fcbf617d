/*
 * Builds a small scene in code, with two wallet pills, two reward cards and the particle animator,
 * and runs it at 60 fixed steps a second. The parts meet through static state (the messenger, the
 * service provider, GameState.current), so the constructor and Dispose reset it around the test.
 * The test sets the balances and the purchase processor before it builds the scene, then a frame
 * callback sends the two claim messages and samples the scene mid-flight. Assertions on balances
 * and captured pixels follow once the capture has ended.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Frontend;
using Vantor;
using Window.Tests.Gallery;
using static Window.Tests.Gallery.OrviaWidgetGallery;
using static Window.Tests.Gallery.WidgetGallery;

namespace Window.Tests;

/// <summary>
/// A reward flight in the real window: the player claims a goal's cash and a chest's diamonds, the
/// coins and gems fly up to their wallet pills, and each balance changes only when its last particle
/// lands. Screenshots mid-flight and after landing go to artifacts/.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class RewardFlightWindowTests : IDisposable
{
    /// <summary>
    /// Frames of the runner at 1/60 s each. At frame 48 the cash has been flying for 46 frames
    /// (about 0.77 s) and the diamonds for 24 (0.4 s); no particle that changes a balance may have
    /// landed by then, as the test expects both starting balances there.
    /// </summary>
    private const int CashTrigger = 2;
    private const int DiamondTrigger = 24;
    private const int MidFlightFrame = 48;
    /// <summary>
    /// Leaves 176 frames, about 2.9 s, after the diamond claim for the last particle to land. It is
    /// also the last frame captured, so a slower flight needs a higher number.
    /// </summary>
    private const int LandedFrame = 200;
    /// <summary>
    /// The assertions spell the balances out as text (1250 to 1750, 40 to 65), so a change here or
    /// to a claimed amount must be made there too.
    /// </summary>
    private const double StartCash = 1250;
    private const double StartDiamonds = 40;

    private static readonly Color background = GalleryPalette.Hex("#12324F");
    private static readonly Color card = GalleryPalette.Hex("#F8F9FA");
    private static readonly Color cardText = GalleryPalette.Hex("#1B2A41");
    private static readonly Color claim = GalleryPalette.Hex("#2F9E44");

    /// <summary>
    /// A field initialiser runs before the constructor's body and the test, so this holds the state
    /// that was current before StartGameState replaces it.
    /// </summary>
    private readonly GameState previousState = GameState.current;

    public RewardFlightWindowTests()
    {
        // Observers left over from another test would also receive the claim messages sent here.
        Messenger.RemoveAllObservers();
        ServiceProvider.DefaultProvider = new ServiceProvider();
    }

    public void Dispose()
    {
        // The game state goes back to what it was, while the messenger and the provider are left
        // empty rather than restored.
        GameState.current = previousState;
        Messenger.RemoveAllObservers();
        ServiceProvider.DefaultProvider = new ServiceProvider();
    }

    private sealed class Scene
    {
        public SceneObject Canvas = null!;
        public SceneObject CashIcon = null!, DiamondIcon = null!;
        public SceneObject GoalClaim = null!, ChestClaim = null!;
        public Label CashLabel = null!, DiamondLabel = null!;
        public CurrencyRewardParticleAnimator Animator = null!;
    }

    private static Scene Build()
    {
        var scene = new Scene { Canvas = UIObject.Create("Canvas").With<Canvas>().With<CanvasScaler>() };
        Place("Sky", scene.Canvas, 0, 0, 540, 960).With<GradientImage>(g =>
        {
            g.Mode = GradientMode.Vertical;
            g.Color = GalleryPalette.Hex("#0B1F33");
            g.SecondColor = background;
        });
        var bar = Place("Wallet Bar", scene.Canvas, 0, 0, 540, 76).With<GradientImage>(g =>
        {
            g.Mode = GradientMode.Vertical;
            g.Color = GalleryPalette.Hex("#0B1730");
            g.SecondColor = GalleryPalette.Hex("#1D3B6E");
        });
        (scene.CashIcon, scene.CashLabel) = Pill(bar, "Cash", 40, CurrencyIcons.For("cash"), "cash", airport: true);
        (scene.DiamondIcon, scene.DiamondLabel) = Pill(bar, "Diamonds", 300, CurrencyIcons.For("diamonds"), "diamonds", airport: false);

        scene.GoalClaim = Card(scene.Canvas, "Goal", 560, "Open the check-in desk", "+500 cash");
        scene.ChestClaim = Card(scene.Canvas, "Chest", 740, "Daily chest", "+25 diamonds");

        // The animator gets its flight targets by index, one slot for each supported reward type:
        // cash in slot 0, diamonds in slot 1. The other slots stay null, so this scene can only be
        // used to claim those two.
        var icons = new Engine.Scenes.Transform?[CurrencyRewardParticleAnimator.SupportedRewardTypes.Count];
        icons[0] = scene.CashIcon.Transform;
        icons[1] = scene.DiamondIcon.Transform;
        scene.Animator = CurrencyRewardParticleArt.BuildAnimator(scene.Canvas, icons);
        return scene;
    }

    private static (SceneObject icon, Label label) Pill(SceneObject bar, string name, float x, Engine.Assets.Sprite sprite, string currency, bool airport)
    {
        var pill = Place(name, bar, x, 16, 200, 44).With<Image>(i => { i.Color = GalleryPalette.Hex("#0A1424"); i.CornerRadius = 22; });
        var icon = Place("Icon", pill, 2, 2, 40, 40).With<Image>(i => { i.Sprite = sprite; i.PreserveAspect = true; });
        var label = Write(Place("Amount", pill, 52, 0, 140, 44), "", 22, Color.White, bold: true);
        // The amount label is created empty and handed to the widget, which has to fill it from
        // the wallet; the test reads that same label to see the balance the player would see.
        Configure<OrviaWalletWidget>(pill, w =>
        {
            w._currencyID = currency;
            w.isAirportCurrency = airport;
            w.label = new AnyTextLabel(label);
        });
        return (icon, label);
    }

    private static SceneObject Card(SceneObject canvas, string name, float top, string title, string reward)
    {
        var panel = Place(name, canvas, 40, top, 460, 130).With<Image>(i => { i.Color = card; i.CornerRadius = 18; });
        Write(Place("Title", panel, 24, 18, 300, 34), title, 24, cardText, bold: true);
        Write(Place("Reward", panel, 24, 64, 260, 40), reward, 22, GalleryPalette.Hex("#495057"));
        // The button is returned, not the panel, because the claim message names it as the place
        // the particles start from.
        var button = Place("Claim", panel, 310, 40, 130, 54).With<Image>(i => { i.Color = claim; i.CornerRadius = 27; });
        Write(button, "Claim", 24, Color.White, Engine.Text.TextHorizontalAlignment.Center, bold: true);
        return button;
    }

    private static void StartGameState()
    {
        // The cash is stored under a key with an airport suffix, while the pill and the claim say
        // plain "cash". The expected 1250 therefore appears only when the airport currency is
        // resolved against the current airport, which is why one is set up here. Diamonds have no
        // suffix.
        GameState.current = new GameState();
        CurrentAirport.instance = new AirportController(new AirportModel { id = GameState.DefaultAirportID });
        GameState.current.wallet["cash@1_regional"] = StartCash;
        GameState.current.wallet["diamonds"] = StartDiamonds;
    }

    /// <summary>
    /// Only a message is sent; the test never adds to the wallet itself. With the wallet-add flag
    /// set, the later rise of the balance has to come from whoever handles this message.
    /// </summary>
    private static void Claim(SceneObject source, string currency, double quantity) =>
        Messenger.Dispatch(CurrencyRewardParticleAnimator.MESSAGE_MISC_TRIGGER, new SmartDictionary
        {
            [CurrencyRewardParticleAnimator.PARAM_START_TRANSFORM] = source,
            [CurrencyRewardParticleAnimator.PARAM_COMPONENTS] = currency,
            [CurrencyRewardParticleAnimator.PARAM_QUANTITY] = quantity,
            [CurrencyRewardParticleAnimator.PARAM_IS_USING_WALLET_ADD] = true,
        });

    [SkippableFact]
    public void Claimed_currency_flies_to_its_wallet_pill_and_the_balance_changes_when_it_lands()
    {
        using var window = WindowSession.Open("reward-flight");
        var runtime = window.StartEngine();
        // Has to come before the processor is added, since that takes its wallet from the new game
        // state.
        StartGameState();
        // The wallet pills read the balance the purchase processor pays from.
        new SceneObject("Systems").AddComponent<VirtualCurrencyPurchaseProcessor>().wallet = GameState.current.wallet;
        var scene = Build();
        var labelsAtMidFlight = ("", "");
        var particlesAtMidFlight = 0;
        // The callback copies what it sees at frame 48 into locals, because the assertions run
        // after frame 200, when the labels have changed.
        var runner = new FixedDeltaRunner(runtime, 1d / 60d, frame =>
        {
            if (frame == CashTrigger) Claim(scene.GoalClaim, "cash", 500);
            if (frame == DiamondTrigger) Claim(scene.ChestClaim, "diamonds", 25);
            if (frame == MidFlightFrame)
            {
                labelsAtMidFlight = (scene.CashLabel.Text, scene.DiamondLabel.Text);
                particlesAtMidFlight = scene.Animator.poolableObjects.Count;
            }
        }, boots: false);
        var shots = window.CaptureFrames(new Dictionary<int, string>
        {
            [MidFlightFrame] = "reward-flight-mid.png",
            [LandedFrame] = "reward-flight-landed.png",
        }, runner, LandedFrame);

        // Both balances are still the starting ones although both claims were sent, which proves
        // the change waits for the landing.
        Assert.Equal(("1250", "40"), labelsAtMidFlight);
        Assert.True(particlesAtMidFlight >= 4, $"{particlesAtMidFlight} particles in flight");
        Assert.Equal("1750", scene.CashLabel.Text);
        Assert.Equal("65", scene.DiamondLabel.Text);
        // The flight must also have tidied up: the animator is idle and no award is still listed
        // as in progress.
        Assert.False(scene.Animator.isCurrentlyAnimating);
        Assert.Empty(GameState.current.animatedAwardablesInProgress);

        // Mid-flight, gold coins cross the open sky between the goal card and the cash pill, and violet gems
        // leave the chest card; once landed the sky is clear again.
        var corridor = new Rect(40, 410, 460, 460); // y up: from above the goal card to below the wallet bar
        // Low blue is what separates gold from the near-white cards: #F8F9FA passes on red and
        // green but has blue 250. The green button fails on red (47) and the dark sky on all but
        // blue.
        static bool Gold(Color c) => c.R8 > 200 && c.G8 > 150 && c.B8 < 120;
        // The upper limit on red and the low green keep out white and the cards; the sky's
        // brightest blue is only 79.
        static bool Violet(Color c) => c.B8 > 180 && c.R8 > 90 && c.R8 < 190 && c.G8 < 110;
        Assert.True(shots[MidFlightFrame].Count(corridor, Gold) > 40, "coins in flight");
        // This area is taller than the corridor and takes in both cards, as the gems have had only
        // 24 frames to leave the chest card near the bottom.
        Assert.True(shots[MidFlightFrame].Count(new Rect(40, 90, 460, 790), Violet) > 20, "gems in flight");
        // Up to four stray gold pixels are tolerated.
        Assert.True(shots[LandedFrame].Count(corridor, Gold) < 5, "the sky is clear once landed");
    }
}
