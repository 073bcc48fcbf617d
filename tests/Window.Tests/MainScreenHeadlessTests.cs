using Engine.Hosting;
using Engine.Scenes;
using Orvia;
using Orvia.Desktop.Boot;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;

namespace Window.Tests;

/// <summary>The main screen after the app's real boot, run headless: what its cards and goal bars show at the edges.</summary>
[Collection(StartSceneCollection.Name)]
public class MainScreenHeadlessTests
{
    private static void WithMainScreen(Action<HeadlessHost, MainScreenView> test)
    {
        var previousRoot = Engine.Assets.Resources.ContentRoot;
        using var data = new TestSupport.TemporaryDataFolder();
        try
        {
            Engine.Assets.Resources.ContentRoot = Path.Combine(RepositoryPaths.Root, "content");
            Messenger.RemoveAllObservers();
            ServiceProvider.DefaultProvider = new ServiceProvider();
            GameState.current = new GameState();
            using var host = new HeadlessHost();
            using var shutdown = new RuntimeShutdown(host.Runtime);
            Assert.True(StartScene.Load(host.Runtime));
            Assert.True(host.RunUntil(() => EngineObject.FindFirstObjectOfType<MainScreenView>() is { isLoaded: true }, 900));
            host.RunFrame();
            test(host, EngineObject.FindFirstObjectOfType<MainScreenView>()!);
        }
        finally
        {
            Engine.Assets.Resources.ContentRoot = previousRoot;
        }
    }

    [Fact]
    public void A_level_that_costs_no_passengers_can_be_bought_for_its_cash()
    {
        WithMainScreen((host, screen) =>
        {
            var card = screen.ownedFacilities[0];
            Assert.Equal(0, card.controller!.GetCustomerCostToBuyLevels(1));
            GameState.current.AddCurrency(AirportCurrency.cash, 1000);
            host.RunFrame();
            Assert.True(card.buyLevelButton!.Interactable);
            card.RefreshCosts();
            Assert.True(card.buyLevelButton.Interactable);
        });
    }

    [Theory]
    [InlineData(0, 0, 1f)]
    [InlineData(4, 0, 1f)]
    [InlineData(double.NaN, 10, 0f)]
    [InlineData(3, 12, 0.25f)]
    public void A_goal_bar_is_never_NaN_and_a_target_of_0_shows_full(double lhs, double rhs, float expected)
    {
        WithMainScreen((host, screen) =>
        {
            var view = EngineObject.FindObjectsOfType<GoalView>().First(v => v.controller is { subGoals.Count: 1, isComplete: false });
            var sub = view.controller!.subGoals![0]!;
            sub.lhsValue = lhs;
            sub.rhsValue = rhs;
            view.RefreshProgress();
            var value = view.progressBar!.Value;
            Assert.False(float.IsNaN(value));
            Assert.Equal(expected, value, 3);
        });
    }
}
