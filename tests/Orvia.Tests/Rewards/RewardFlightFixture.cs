using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;
using Vantor.UI;

namespace Orvia.Tests.Rewards;

/// <summary>
/// The game started as the app starts it, with a claim button low on the screen, one wallet icon per
/// reward type along the top and the flights' animator aimed at them.
/// </summary>
public sealed class RewardFlightFixture : IDisposable
{
    public readonly GameStart Game = new();
    public readonly LogCapture Log = new();
    public readonly SceneObject Source;
    public readonly List<SceneObject> Icons = [];
    public readonly CurrencyRewardParticleAnimator Animator;
    public readonly List<SmartDictionary> GiveRewards = [];
    public int Completions;

    private sealed class Listener : IMessageObserver;

    private readonly Listener listener = new();

    public RewardFlightFixture()
    {
        Assert.True(Game.RunUntilLoaded());
        if (GameState.current.currentAirport is null)
            new AirportController(GameplayDataSystem.instance!.LoadAirportModel(GameState.DefaultAirportID)!).Initialize();
        GameState.current.currentAirport!.RefreshGoals();
        var canvas = UIObject.Create("Flight Canvas").With<Canvas>();
        Source = TestSupport.UIPlacement.Place("Claim Button", canvas, 220, 100, 100, 60);
        for (var i = 0; i < CurrencyRewardParticleAnimator.SupportedRewardTypes.Count; i++)
            Icons.Add(TestSupport.UIPlacement.Place($"Icon {i}", canvas, 20 + i * 70, 880, 50, 50));
        Animator = CurrencyRewardParticleArt.BuildAnimator(canvas, Icons.Select(i => (Engine.Scenes.Transform?)i.Transform).ToList(), initialPoolSize: 4);
        Messenger.RegisterObserver(AwardableServiceBootstrap.MessageGiveReward, listener, p => GiveRewards.Add(p));
        Messenger.RegisterObserver(CurrencyRewardParticleAnimator.MESSAGE_COMPLETED, listener, () => Completions++);
        Game.Host.RunFrame();
    }

    public double Wallet(string key) => GameState.current.wallet[key];

    public IReadOnlyDictionary<Guid, SmartDictionary> Parked => GameState.current.animatedAwardablesInProgress;

    /// <summary>Runs frames until no flight is active; false when they did not land within the bound.</summary>
    public bool RunUntilLanded(int maxFrames = 600) => Game.Host.RunUntil(() => !Animator.isCurrentlyAnimating, maxFrames);

    public int ParticlesInFlight => Animator.poolableObjects.Count;

    public void Dispose()
    {
        Log.Dispose();
        Game.Dispose();
    }
}
