using System.Globalization;
using Engine.Device;
using Engine.Hosting;
using Engine.UI.Events;
using Engine.UI.Widgets;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The time debugger ("overlay_time_debugger"): play, session, install and time-warp times, what the airport
/// would produce over a few spans, and jumps forward in time by the F-keys, a typed number of seconds or up to
/// a full vault. It reopens at start while "TimeDebuggerShouldOpen" holds 1, so it survives restarts.
/// </summary>
public class TimeDebuggerOverlay : UIEntityView, IMessageObserver
{
    public const string SHOULD_OPEN_KEY = "TimeDebuggerShouldOpen";

    /// <summary>The seconds each key jumps, walked in this order; -1 stands for the current vault's capacity.</summary>
    public static readonly IReadOnlyList<KeyValuePair<Key, float>> secondsToAdvancePerKey =
    [
        new(Key.F1, 60), new(Key.F2, 180), new(Key.F3, 300), new(Key.F4, 900),
        new(Key.F5, 1800), new(Key.F6, 3600), new(Key.F7, 10800), new(Key.F8, -1),
    ];

    /// <summary>The key whose jump also presents a pop-in reward.</summary>
    public const float PIR_JUMP_SECONDS = 300;

    public InputField? inputField;
    public AnyTextLabel sessionTimeLabel = new();
    public AnyTextLabel playTimeLabel = new();
    public AnyTextLabel playTimeTodayLabel = new();
    public AnyTextLabel installTimeLabel = new();
    public AnyTextLabel nowLabel = new();
    public AnyTextLabel timeWarpTimeLabel = new();
    public AnyTextLabel cappedProduceTimeLabel = new();
    public CashEstimateEntry[] cashEstimateEntries = [];
    public ReportingCurrency reportingCurrency = ReportingCurrency.cash;

    /// <summary>The preference "TimeDebuggerShouldOpen": true while the overlay is open.</summary>
    public static bool shouldBeOpen
    {
        get => DeviceSettings.Shared.GetInt(SHOULD_OPEN_KEY) != 0;
        set
        {
            DeviceSettings.Shared.SetInt(SHOULD_OPEN_KEY, value ? 1 : 0);
            DeviceSettings.Shared.Save();
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        shouldBeOpen = true;
        if (controller is { } owner) owner.onDestroyed += _ => shouldBeOpen = false;
        UpdateEstimates();
        Messenger.RegisterObserver(AirportController.MESSAGE_MODIFIERS_BUILT, this, UpdateEstimates);
    }

    protected override void OnDestroy()
    {
        Messenger.RemoveObserver(this);
        base.OnDestroy();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        // The keys are read only while the overlay is up and no field takes the typing.
        if (!Input.SelectedTakesText && CheckForKeypress()) UpdateEstimates();
        UpdateLabels();
    }

    private void UpdateLabels()
    {
        if (!TimeSystem.exists || TimeSystem.instance!.timeProvider is null || TimeSystem.trustedTime is not { } now || now == default) return;
        if (ContinuousTimeTracker.exists)
        {
            var tracker = ContinuousTimeTracker.instance!;
            sessionTimeLabel.SetTextIfNotNull(Span("Session Time", tracker.inSessionTime));
            playTimeLabel.SetTextIfNotNull(Span("Play Time", tracker.inGameTime));
            playTimeTodayLabel.SetTextIfNotNull(Span("Play Time (Today)", tracker.inGameTimeToday));
        }
        if (SaveSystem.instance?.lastLoadedData is { } loaded)
            installTimeLabel.SetTextIfNotNull(Span("Install Time", DeviceClock.localNow - loaded.firstSaveTimestamp));
        nowLabel.SetTextIfNotNull(string.Format(CultureInfo.InvariantCulture, "Now: <b>{0}</b> UTC", now));
        timeWarpTimeLabel.SetTextIfNotNull(Span("Time Warp Time", GameState.current.timeWarpsUsed));
        cappedProduceTimeLabel.SetTextIfNotNull(Span("Capped Produce Time", GameState.current.cappedProduceTime));
    }

    /// <summary>"Name: <b>{days}d {h}h {m}m {s}s", whole days first.</summary>
    public static string Span(string name, TimeSpan span) =>
        string.Format(CultureInfo.InvariantCulture, "{0}: <b>{1}d {2}h {3}m {4}s", name, (int)span.TotalDays, span.Hours, span.Minutes, span.Seconds);

    /// <summary>Each estimate line: its prefix and what the current airport would make over its span, in orange.</summary>
    public void UpdateEstimates()
    {
        if (GameState.current.currentAirport is not { } airport) return;
        foreach (var entry in cashEstimateEntries)
        {
            var sum = ProductionEstimate.Sum(airport, entry.seconds, reportingCurrency, entry.isEstimate);
            entry.label.SetTextIfNotNull(entry.prefix + "<color=orange>" + ProductionEstimate.CashText(sum) + "</color>");
        }
    }

    public double GetSumCurrencyPerSecond(ReportingCurrency currency) =>
        GameState.current.currentAirport is { } airport ? ProductionEstimate.SumPerSecond(airport, currency) : 0;

    public void ChangeReportingCurrency(int value)
    {
        reportingCurrency = (ReportingCurrency)value;
        UpdateEstimates();
    }

    public static void SimulateOfflineProgress(float seconds) => DebugSystem.SimulateOfflineProgress(seconds);

    /// <summary>Jumps by the typed number of seconds times the multiplier; a text that is no number does nothing.</summary>
    public void CustomAdvanceTime(float multiplier)
    {
        const NumberStyles Style = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign
            | NumberStyles.AllowTrailingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowThousands;
        if (!float.TryParse(inputField?.Text, Style, CultureInfo.InvariantCulture, out var value)) return;
        SimulateOfflineProgress(value * multiplier);
        UpdateEstimates();
    }

    public void AdvanceTimeToVault()
    {
        SimulateOfflineProgress(VaultSeconds());
        UpdateEstimates();
    }

    private static float VaultSeconds() => (float)(GameState.current.vaultHoursCapacity * 3600);

    /// <summary>Handles the first key of the table that went down this frame: it jumps, and the five-minute key also presents a pop-in reward.</summary>
    public static bool CheckForKeypress()
    {
        foreach (var (key, seconds) in secondsToAdvancePerKey)
        {
            if (!Input.GetKeyDown(key)) continue;
            if (seconds > 0)
            {
                SimulateOfflineProgress(seconds);
                if (seconds == PIR_JUMP_SECONDS) PIRSystem.instance?.PresentPIR();
            }
            else SimulateOfflineProgress(VaultSeconds());
            return true;
        }
        return false;
    }
}
