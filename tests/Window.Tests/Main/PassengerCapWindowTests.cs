/*
 * Moves the passenger balance to just below the cap, onto it and down to half of it, and watches
 * the pill for half a second after each change. Steps are queued on the script first and play when
 * Capture runs, so values depending on the game are read inside callbacks. Each watch adds one
 * entry to both lists, and the assertions rely on that order: below, at the cap, below again.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Frontend;

namespace Window.Tests.Main;

/// <summary>
/// The passengers' pill on the main screen at the airport's passenger cap: below it the balance is white and
/// no MAX mark shows; at the cap the mark blinks over the pill and the balance turns red, and both go back
/// when passengers board again.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class PassengerCapWindowTests
{
    private const int StartFrames = 260;

    /// <summary>
    /// Searched afresh on each call, so no reference is kept between steps; a missing pill fails
    /// the test by name.
    /// </summary>
    private static SceneObject Pill() =>
        EngineObject.FindObjectsOfType<OrviaWalletWidget>().FirstOrDefault(w => w.SceneObject.Name == "customer Pill")?.SceneObject
        ?? throw new Xunit.Sdk.XunitException("no passengers' pill on the main screen");

    private static Label Mark() =>
        Pill().FindChild("Max")?.GetComponent<Label>() ?? throw new Xunit.Sdk.XunitException("no MAX mark on the passengers' pill");

    private static Label Balance() =>
        Pill().FindChild("Amount")?.GetComponent<Label>() ?? throw new Xunit.Sdk.XunitException("no balance on the passengers' pill");

    /// <summary>
    /// Takes a function because the airport and its cap are known only when the step runs, not when
    /// it is queued.
    /// </summary>
    private static void SetPassengers(Func<AirportController, double> amount)
    {
        var airport = GameState.current.currentAirport!;
        GameState.current.wallet[airport.model!.customerCurrency] = amount(airport);
    }

    /// <summary>The mark's brightest opacity and the balance's colour over the next half second.</summary>
    private static void Watch(TapScript script, List<float> brightest, List<Color> balance)
    {
        var seen = 0f;
        // The mark blinks, so a single sample could catch it dark; the maximum over 30 consecutive
        // frames cannot miss a blink that peaks among them.
        for (var i = 0; i < 30; i++)
        {
            script.Step(1);
            script.At(() => seen = Math.Max(seen, Mark().Color.A));
        }
        script.At(() =>
        {
            brightest.Add(seen);
            balance.Add(Balance().Color);
            seen = 0f;
        });
    }

    [SkippableFact]
    public void The_passengers_pill_blinks_max_and_turns_red_only_at_the_cap()
    {
        using var window = WindowSession.Open("passenger-cap");
        var script = new TapScript(window.StartGame(), new Vector2(270, 20));
        var brightest = new List<float>();
        var balance = new List<Color>();
        var hasCap = false;
        var maxed = Color.White;

        // Waits for the main screen to load, for at most 260 frames.
        script.Until(() => EngineObject.FindFirstObjectOfType<MainScreenView>() is { isLoaded: true }, StartFrames);
        script.Step(10);
        script.At(() =>
        {
            hasCap = GameState.current.currentAirport is { hasCustomerCap: true };
            // White stands for a missing indicator, and the later check that this colour is not
            // white turns that into a failure.
            maxed = Pill().GetComponent<CustomerCapacityMaxIndicator>()?.maxedColor ?? Color.White;
            // One passenger short tests the edge: with a cap of 100 the three balances would be
            // 99, 100 and 50.
            SetPassengers(a => a.customerCap - 1);
        });
        Watch(script, brightest, balance);
        script.At(() => SetPassengers(a => a.customerCap));
        Watch(script, brightest, balance);
        // Holds the screenshot back until the blink is nearly opaque, so that the picture shows
        // the mark.
        script.Until(() => Mark().Color.A > 0.9f, 120);
        script.Shot("main-passengers-at-cap.png");
        script.Step(2);
        script.At(() => SetPassengers(a => a.customerCap / 2));
        Watch(script, brightest, balance);
        script.Capture(window);

        Assert.True(hasCap, "the home airport has no passenger cap");
        Assert.Equal(3, brightest.Count);
        // Exactly zero as the maximum means the mark stayed fully transparent on all the sampled
        // frames.
        Assert.Equal(0f, brightest[0]);
        Assert.True(brightest[1] > 0.5f, $"the MAX mark did not show at the cap (brightest {brightest[1]})");
        Assert.Equal(0f, brightest[2]);
        Assert.NotEqual(Color.White, maxed);
        Assert.Equal([Color.White, maxed, Color.White], balance);
    }
}
