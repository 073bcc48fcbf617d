using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Economy;
using Orvia.Frontend;

namespace Window.Tests.Main;

/// <summary>
/// The wallet's earning rates on the main screen: held on the cash pill, a bubble under the wallet reads what
/// the airport earns per hour in cash, passengers and stars; let go, it closes.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class WalletRatesWindowTests
{
    private const int StartFrames = 260;

    private static SceneObject? CashPill() =>
        EngineObject.FindObjectsOfType<OrviaWalletWidget>().FirstOrDefault(w => w.SceneObject.Name == "cash Pill")?.SceneObject;

    /// <summary>The open bubble's three rate texts; none while no bubble is open.</summary>
    private static List<string>? OpenRates() =>
        EngineObject.FindObjectsOfType<TooltipWallet>().FirstOrDefault(t => t.SceneObject.ActiveInHierarchy) is { } open
            ? [open.cashPerHourText!.text ?? "", open.customerPerHourText!.text ?? "", open.upgradePerHourText!.text ?? ""]
            : null;

    [SkippableFact]
    public void Holding_the_cash_pill_shows_the_airports_rates_per_hour_until_let_go()
    {
        using var window = WindowSession.Open("wallet-rates");
        var script = new TapScript(window.StartGame(), new Vector2(270, 20));
        List<string>? held = null, afterRelease = [];

        script.Until(() => EngineObject.FindFirstObjectOfType<MainScreenView>() is { isLoaded: true }, StartFrames);
        script.Step(10);
        // An aircraft on its route earns passengers and stars, so every rate has something to say.
        script.At(() =>
        {
            var airport = GameState.current.currentAirport!;
            GameState.current.AddCurrency(AirportCurrency.cash, 1_000);
            Assert.True(airport.OpenAircraft(airport.model!.aircraftModels!.First()), "the first aircraft could not be bought");
        });
        // The goal the purchase completed announces itself first.
        script.Step(360);
        script.Hold(() => script.targets.Centre(CashPill(), "the cash pill"), 30, () => held = OpenRates(), "main-wallet-rates.png");
        script.Step(10);
        script.At(() => afterRelease = OpenRates());
        script.Capture(window);

        Assert.NotNull(held);
        Assert.Collection(held!,
            cash => Assert.EndsWith("cash / hour", cash),
            passengers => Assert.Matches(@"^[1-9][\d.]* ?\w* passengers / hour$", passengers),
            stars => Assert.EndsWith("stars / hour", stars));
        Assert.Null(afterRelease);
    }
}
