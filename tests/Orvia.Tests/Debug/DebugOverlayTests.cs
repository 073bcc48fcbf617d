/*
 * Opens the developer overlays by id through the UI system and drives them with keys, menu rows
 * and button clicks in a headless game. The constructor registers the overlay templates before any
 * test calls Open, which spawns the overlay and waits until it is visible. Two tests check the
 * calculations behind the overlays, production estimates and the character list, against values
 * worked out separately.
 */
using Engine.Device;
using Engine.Diagnostics;
using Engine.Hosting;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Tests.Debug;

/// <summary>The developer overlays opened through the UI system in the started game, as the debug rows open them.</summary>
public sealed class DebugOverlayTests : IDisposable
{
    private readonly DebugActionFixture fixture = new();

    public DebugOverlayTests() => DebugOverlayTemplates.Register(fixture.Playing.Game.Host.Runtime.Templates);

    public void Dispose()
    {
        // This flag is static and outlives the fixture, so it is cleared to keep one test's open
        // overlay from affecting the next game.
        TimeDebuggerOverlay.shouldBeOpen = false;
        fixture.Dispose();
    }

    private HeadlessHost Host => fixture.Playing.Game.Host;

    /// <summary>
    /// Spawn returns before the overlay is ready, so frames run until the entity exists, has the
    /// expected type and is visible. An overlay of another type also ends as "did not open".
    /// </summary>
    private T Open<T>(string id) where T : UIEntityView
    {
        var controller = UISystem.instance!.Spawn(id);
        Assert.True(Host.RunUntil(() => controller.entity is T { state: UIEntityState.visible }, 120), $"{id} did not open");
        Host.RunFrame();
        return (T)controller.entity!;
    }

    [Theory]
    [InlineData(Key.F1, 60, false)]
    [InlineData(Key.F2, 180, false)]
    [InlineData(Key.F3, 300, true)]
    [InlineData(Key.F4, 900, false)]
    [InlineData(Key.F5, 1800, false)]
    [InlineData(Key.F6, 3600, false)]
    [InlineData(Key.F7, 10800, false)]
    [InlineData(Key.F8, 7200, false)]
    public void An_F_key_jumps_by_its_span_and_only_the_five_minute_key_presents_a_pop_in_reward(Key key, double seconds, bool presents)
    {
        // The F8 case depends on this value: 2 hours × 3600 gives its expected 7200 seconds, while
        // the other keys have fixed spans.
        fixture.Airport.vaultHoursCapacity = 2;
        // A presented reward waits for the main screen before it is queued.
        OrviaDistractionMonitors.instance?.AllAddViewIfNew(UIConstants.screen_main);
        Open<TimeDebuggerOverlay>(UIConstants.overlay_time_debugger);
        var tracker = ContinuousTimeTracker.instance!;
        using var log = new LogCapture();
        var before = tracker.inGameTime;
        var queued = PIRSystem.instance!.queuedPIRTrackers.Count;

        Host.PressKeys(key);
        var jumped = (tracker.inGameTime - before).TotalSeconds;
        Host.RunFrames(3);

        // One frame of play time passes besides the jump.
        Assert.InRange(jumped, seconds, seconds + 1);
        // A presented reward is recognised by either of two signs, a longer queue or a log message
        // from the reward system, so one that never stays in the queue is still noticed.
        var presented = PIRSystem.instance.queuedPIRTrackers.Count > queued || Enum.GetValues<LogLevel>().SelectMany(log.Messages)
            .Any(m => m.StartsWith("[PIRSystem]", StringComparison.Ordinal));
        Assert.Equal(presents, presented);
    }

    [Fact]
    public void The_time_debugger_mirrors_its_being_open_in_the_device_setting_and_shows_its_estimates()
    {
        var overlay = Open<TimeDebuggerOverlay>(UIConstants.overlay_time_debugger);
        Assert.Equal(1, DeviceSettings.Shared.GetInt(TimeDebuggerOverlay.SHOULD_OPEN_KEY));
        // The prefix is escaped because it may contain characters with a meaning in a pattern;
        // after it, some non-empty orange value must follow.
        Assert.All(overlay.cashEstimateEntries, e => Assert.Matches("^" + System.Text.RegularExpressions.Regex.Escape(e.prefix) + "<color=orange>.+</color>$", e.label.text));

        DebugActionFixture.Press(DebugSystem.CATEGORY_FRONTEND, DebugSystem.CLOSE_TIME_DEBUG_OVERLAY);
        // Closing takes several frames, so the setting is read only once the overlay has been
        // destroyed.
        Assert.True(Host.RunUntil(() => !Engine.Scenes.EngineObject.IsLive(overlay), 120));

        Assert.Equal(0, DeviceSettings.Shared.GetInt(TimeDebuggerOverlay.SHOULD_OPEN_KEY));
    }

    [Theory]
    [InlineData(ReportingCurrency.cash, false)]
    [InlineData(ReportingCurrency.customers, false)]
    [InlineData(ReportingCurrency.customers, true)]
    public void A_customer_estimate_counts_aircraft_only_in_a_full_simulation(ReportingCurrency currency, bool isEstimate)
    {
        fixture.Playing.AutomateCheckIn();
        var airport = fixture.Airport;
        // Works out the facilities' share independently: their primary product is cash and their
        // secondary one customers. For aircraft the primary product is the customers.
        var facilities = airport.generators.Sum(f =>
        {
            var result = f.SimulateProduce(3600, ProductionCap.uncapped);
            return currency == ReportingCurrency.cash ? result.primaryCurrencyProduced : result.secondaryCurrencyProduced;
        });
        var aircraft = airport.aircrafts.generators.Sum(a => a.SimulateProduce(3600, ProductionCap.uncapped).primaryCurrencyProduced);
        // With no aircraft production the customer sum would equal the facilities' sum, and the
        // test could not tell whether aircraft were counted.
        Assert.True(aircraft > 0, "The airport's aircraft make no customers");

        var sum = ProductionEstimate.Sum(airport, 3600, currency, isEstimate);

        // An estimate is the rate per second times 3600. A simulation adds aircraft for customers
        // only: with 100 from facilities and 20 from aircraft, cash gives 100 and customers 120.
        var expected = isEstimate ? 3600 * ProductionEstimate.SumPerSecond(airport, currency)
            : facilities + (currency == ReportingCurrency.customers ? aircraft : 0);
        Assert.Equal(expected, sum, 6);
    }

    [Fact]
    public void The_PIR_overlay_lists_Any_then_the_rank_s_rewards_and_closes_after_one_choice()
    {
        var overlay = Open<PIRDebugOverlay>(UIConstants.overlay_pir_debugger);
        var expected = new[] { "Any" }.Concat(PIRSystem.instance!.GetUsablePIRs(false, true, false).Select(m => m.id!.ToString()));
        var entries = overlay.container!.Children.Select(c => c.Name).ToList();
        Assert.Equal(expected, entries);
        var queued = PIRSystem.instance.queuedPIRTrackers.Count;

        // Clicks the last entry, which is a specific reward whenever the list holds more than
        // "Any".
        overlay.container.Children[^1].GetComponent<Engine.UI.Widgets.Button>()!.OnClick.Invoke();
        Assert.True(Host.RunUntil(() => !Engine.Scenes.EngineObject.IsLive(overlay), 120), "The overlay stayed open");
    }

    [Fact]
    public void Every_character_skips_native_keys_shows_each_character_once_and_ends_with_the_currency_signs()
    {
        var localizer = LocalizationSystem.localizer;
        // The doubled z puts a repeated character into the input, and the second key must be left
        // out because of its name.
        localizer.localizationLookup["debug_test_a"] = "zzyx";
        localizer.localizationLookup["debug_test_native"] = "\u4E2D";
        try
        {
            var text = EveryCharacterView.GetAllCharacterString();
            var characters = EveryCharacterView.GetAllCharacters();
            Assert.Equal(characters.Distinct().Count(), characters.Count);
            Assert.Contains('y', characters);
            Assert.DoesNotContain('\u4E2D', characters);
            // 32 code points from 0x20A0 run up to 0x20BF, each with a space before it, and they
            // must close the string.
            Assert.EndsWith(string.Join("", Enumerable.Range(0x20A0, 32).Select(c => " " + (char)c)), text);

            var overlay = Open<EveryCharacterView>(UIConstants.overlay_every_character);
            Assert.Equal(text, overlay.label.text);
        }
        finally
        {
            // The lookup belongs to the static localizer, so both entries are removed. This
            // happens after the overlay was compared, since it builds its text from the same
            // lookup.
            localizer.localizationLookup.Remove("debug_test_a");
            localizer.localizationLookup.Remove("debug_test_native");
        }
    }
}
