using Engine.Diagnostics;
using Vantor;

namespace Orvia.Economy;

/// <summary>
/// Keeps the current airport's prize wheel in step with time: draws the wheel anew on its period
/// (granting a free spin), adds a spin per spin period up to the cap, and redraws on the scripted
/// "forceWheelRefresh". A saved wheel that cannot be spun (bad weights, empty rewards, a wrong
/// segment count) is logged and drawn anew when the clock starts.
/// </summary>
public class OrviaGachaponWheelClock : BaseBehaviour, IUpdateWithGameClock, IMessageObserver
{
    public const string MESSAGE_FORCE_WHEEL_REFRESH = "forceWheelRefresh";
    public const string MESSAGE_RESET_WHEEL = "resetWheel";

    /// <summary>Hours per added spin and hours between two wheel refreshes, read when the clock starts.</summary>
    public double refreshSpinHour, refreshWheelHour;

    public GachaponModel? gachaponModel;

    private static AirportController? Airport => GameState.current?.currentAirport;

    public static int MaxSpins => ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables)
        ? variables!.GetInt(OrphanConstants.adMaxSpin, 0)
        : 0;

    protected override void OnStart()
    {
        base.OnStart();
        var variables = ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var provider) ? provider : null;
        refreshSpinHour = variables?.GetDouble(OrphanConstants.adSpinRefreshTimeHour, 0) ?? 0;
        refreshWheelHour = variables?.GetDouble(OrphanConstants.adWheelRefreshTimeHour, 0) ?? 0;
        var airport = Airport;
        if (airport is not null)
        {
            if (!GachaponData.instance.gachapons.TryGetValue(airport.gachaponWheelID, out gachaponModel))
                Log.Error($"[OrviaGachaponWheelClock] The airport's wheel gachapon \"{airport.gachaponWheelID}\" is not loaded");
            if (!IsSpinnable(airport.currentWheelRotation, out var fault))
            {
                Log.Error($"[OrviaGachaponWheelClock] The saved wheel {fault}; it is drawn anew");
                airport.currentWheelRotation = [];
            }
            if (airport.currentWheelRotation.Count == 0)
            {
                if (airport.gachaponWheelRefreshTime == default) airport.availableSpins = MaxSpins;
                SetupWheel();
            }
        }
        Messenger.RegisterObserver(MESSAGE_FORCE_WHEEL_REFRESH, this, ForceRefreshWheelAndTimers);
    }

    protected override void OnDestroy()
    {
        Messenger.RemoveObserver(this);
        base.OnDestroy();
    }

    /// <summary>
    /// Whether a saved wheel can be spun as it is: empty (drawn at start), or exactly eight segments,
    /// each with a reward kind and a finite, non-negative weight. <paramref name="fault"/> says what is wrong.
    /// </summary>
    public static bool IsSpinnable(IReadOnlyList<OrviaGachaponWheelEntry?>? entries, out string fault)
    {
        fault = string.Empty;
        if (entries is null)
        {
            fault = "is missing";
            return false;
        }
        if (entries.Count == 0) return true;
        if (entries.Count != OrviaGachaponSystem.WHEEL_SEGMENT_COUNT)
        {
            fault = $"holds {entries.Count} segments instead of {OrviaGachaponSystem.WHEEL_SEGMENT_COUNT}";
            return false;
        }
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry is null || entry.award.kind is null || entry.award.components is not { Length: > 0 } || string.IsNullOrEmpty(entry.award.components[0]))
            {
                fault = $"has no reward in segment {i}";
                return false;
            }
            if (!float.IsFinite(entry.weight) || entry.weight < 0f)
            {
                fault = $"has the weight {entry.weight} in segment {i}";
                return false;
            }
        }
        return true;
    }

    public void UpdateWithGameClock(DateTime now)
    {
        if (Airport is not { } airport) return;
        now = UtcTime.Ensure(now);
        var wheelDue = UtcTime.Ensure(airport.gachaponWheelRefreshTime);
        if (airport.gachaponWheelRefreshTime == default || (wheelDue - now).TotalSeconds <= 0)
        {
            airport.gachaponWheelRefreshTime = now.AddHours(refreshWheelHour);
            airport.hasFreeSpin = true;
            SetupWheel();
            Messenger.Dispatch(MESSAGE_RESET_WHEEL);
        }
        UpdateSpins(airport, now, refreshSpinHour, MaxSpins);
    }

    /// <summary>
    /// The spin counter's step: a counter not started, or full, keeps its next spin one period ahead of
    /// now; a passed due time adds every missed period (up to the cap) and keeps the old rhythm.
    /// </summary>
    public static void UpdateSpins(AirportController airport, DateTime now, double periodHours, int cap)
    {
        if (airport.gachaponSpinRefreshTime == default)
        {
            airport.gachaponSpinRefreshTime = now.AddHours(periodHours);
            airport.availableSpins = cap;
            return;
        }
        var due = UtcTime.Ensure(airport.gachaponSpinRefreshTime);
        if (airport.availableSpins >= cap)
        {
            airport.gachaponSpinRefreshTime = now.AddHours(periodHours);
            return;
        }
        if ((due - now).TotalSeconds > 0) return;
        var periods = periodHours == 0 ? 0 : (due - now).TotalHours / periodHours;
        var added = 1 - (int)Math.Truncate(periods);
        airport.availableSpins = Math.Min(airport.availableSpins + added, cap);
        airport.gachaponSpinRefreshTime = due.AddHours(added * periodHours);
    }

    /// <summary>Draws the current airport's wheel anew from its wheel gachapon at the airport's rank, then reorders it.</summary>
    public void SetupWheel()
    {
        if (Airport is not { } airport) return;
        // Looked up again when the current airport changed since the clock started.
        if (gachaponModel?.gachaID != airport.gachaponWheelID)
            gachaponModel = GachaponData.instance.gachapons.GetValueOrDefault(airport.gachaponWheelID);
        if (DrawWheel(airport, gachaponModel) is not { } wheel) return;
        airport.currentWheelRotation = wheel;
        ShuffleWheel();
    }

    /// <summary>A new segment list from the airport's wheel gachapon at its rank; none without the game's draw system.</summary>
    public static List<OrviaGachaponWheelEntry>? DrawWheel(AirportController airport, GachaponModel? model = null)
    {
        if (OrviaGachaponSystem.instance is not { } system) return null;
        model ??= GachaponData.instance.gachapons.GetValueOrDefault(airport.gachaponWheelID);
        return system.SetupWheel(new TerminalGachaponPullData { rank = airport.rank, model = model });
    }

    public void ShuffleWheel()
    {
        if (Airport is { } airport) airport.currentWheelRotation = SpreadKinds(airport.currentWheelRotation);
    }

    /// <summary>
    /// The fixed reordering that spreads equal reward kinds apart: passes over the segments in order,
    /// each taking every segment whose kind differs from the last taken; a pass that takes nothing ends
    /// it, and the rest follow in their order.
    /// </summary>
    public static List<OrviaGachaponWheelEntry> SpreadKinds(List<OrviaGachaponWheelEntry> entries)
    {
        var result = new List<OrviaGachaponWheelEntry>(entries.Count);
        var taken = new bool[entries.Count];
        HashedString? lastKind = null;
        for (var pass = 0; pass < entries.Count; pass++)
        {
            var appended = false;
            for (var i = 0; i < entries.Count; i++)
            {
                if (taken[i] || entries[i].award.kind == lastKind) continue;
                taken[i] = true;
                appended = true;
                result.Add(entries[i]);
                lastKind = entries[i].award.kind;
            }
            if (appended) continue;
            for (var i = 0; i < entries.Count; i++)
                if (!taken[i]) result.Add(entries[i]);
            break;
        }
        return result;
    }

    /// <summary>The scripted refresh: a new wheel; with a trusted time also a new period and the free spin. The counter is left alone.</summary>
    public void ForceRefreshWheelAndTimers()
    {
        SetupWheel();
        if (TimeSystem.trustedTime is { } now && Airport is { } airport)
        {
            airport.gachaponWheelRefreshTime = UtcTime.Ensure(now).AddHours(refreshWheelHour);
            airport.hasFreeSpin = true;
        }
    }
}
