using Engine.Diagnostics;
using Engine.Mathematics;
using Vantor;

namespace Platform.Services;

/// <summary>
/// The desktop's stand-in for the ad mediation service: rewarded videos and interstitials per ad unit, each
/// loaded after a delay and "played" as a countdown that the host advances every frame (and draws). Fill, load
/// failures, display failures, the reward at the end and the revenue of an impression are settings, so every path
/// of the provider can be tried on a desktop. The desktop network holds one ad of each kind, which serves any ad
/// unit that asks for that kind (the game's placements name units of a real network). Callbacks are raised from
/// <see cref="Advance"/> and the calls, on the thread that drives it.
/// </summary>
public sealed class DesktopAdMediationService : IAdMediationService
{
    public const string NetworkName = "Desktop Ad Network";
    public const int ErrorNoFill = 204;
    public const int ErrorNotReady = -24;
    public const int ErrorDisplay = -23;

    public enum Kind { Rewarded, Interstitial }

    private enum State { Loading, Ready, Failed }

    private sealed class Unit(string id, Kind kind)
    {
        public readonly string id = id;
        public readonly Kind kind = kind;
        public State state = State.Failed;
        public double loadRemaining;
    }

    private readonly Dictionary<(Kind, string), Unit> units = [];
    private readonly UniformRandom random;
    private IAdMediationListener? listener;
    private bool initializing;
    private Unit? showing;

    public DesktopAdMediationService(UniformRandom? random = null) => this.random = random ?? new UniformRandom();

    /// <summary>Seconds an ad takes to load.</summary>
    public double loadSeconds = 1;

    /// <summary>Seconds a rewarded video plays.</summary>
    public double videoSeconds = 5;

    /// <summary>Seconds an interstitial plays before it can be closed by itself.</summary>
    public double interstitialSeconds = 3;

    /// <summary>Whether the network has ads to give; without fill every load fails with <see cref="ErrorNoFill"/>.</summary>
    public bool fill = true;

    /// <summary>Share of loads that fail (0 never, 1 always), with <see cref="loadFailureCode"/>.</summary>
    public float loadFailureRate;

    public int loadFailureCode = -1009;

    /// <summary>Share of shows that fail to display (0 never, 1 always).</summary>
    public float displayFailureRate;

    /// <summary>What each impression earns, in US dollars.</summary>
    public double revenuePerImpression = 0.01;

    public string sdkVersion => "1.0.0-desktop";

    public string? sdkKey { get; private set; }
    public string? userId { get; private set; }
    public bool verboseLogging { get; private set; }
    public bool isInitialized { get; private set; }
    public bool isDebuggerOpen { get; set; }

    /// <summary>The ad being shown: its kind and unit; none between ads.</summary>
    public (Kind kind, string unit)? current => showing is null ? null : (showing.kind, showing.id);

    public double secondsRemaining { get; private set; }

    public double currentLength => showing?.kind == Kind.Interstitial ? interstitialSeconds : videoSeconds;

    public void SetSdkKey(string sdkKey) => this.sdkKey = sdkKey;
    public void SetVerboseLogging(bool verbose) => verboseLogging = verbose;
    public void SetUserId(string userId) => this.userId = userId;
    public void SetTestDeviceAdvertisingIds(IReadOnlyList<string> advertisingIds) { }
    public void SetListener(IAdMediationListener? listener) => this.listener = listener;

    /// <summary>Answers on the next frame, as a real service answers after its own start-up.</summary>
    public void Initialize()
    {
        if (string.IsNullOrEmpty(sdkKey))
        {
            Log.Error("[DesktopAdMediationService] Not initialised: no SDK key");
            return;
        }
        initializing = true;
    }

    public bool IsRewardedAdReady(string adUnit) => IsReady(Kind.Rewarded, adUnit);
    public bool IsInterstitialReady(string adUnit) => IsReady(Kind.Interstitial, adUnit);
    public void LoadRewardedAd(string adUnit) => Load(Kind.Rewarded, adUnit);
    public void LoadInterstitial(string adUnit) => Load(Kind.Interstitial, adUnit);

    public AdInfo? GetAdInfo(string adUnit) =>
        IsReady(Kind.Rewarded, adUnit) || IsReady(Kind.Interstitial, adUnit) || showing?.id == adUnit ? new AdInfo(NetworkName) : null;

    public void ShowRewardedAd(string adUnit) => Show(Kind.Rewarded, adUnit);
    public void ShowInterstitial(string adUnit) => Show(Kind.Interstitial, adUnit);
    public void ShowMediationDebugger() => isDebuggerOpen = true;

    private bool IsReady(Kind kind, string adUnit) => isInitialized && showing is null && !string.IsNullOrEmpty(adUnit) && ReadyUnit(kind) is not null;

    private Unit? ReadyUnit(Kind kind)
    {
        foreach (var unit in units.Values)
            if (unit.kind == kind && unit.state == State.Ready) return unit;
        return null;
    }

    private void Load(Kind kind, string adUnit)
    {
        if (!isInitialized || string.IsNullOrEmpty(adUnit)) return;
        if (!units.TryGetValue((kind, adUnit), out var unit)) units[(kind, adUnit)] = unit = new Unit(adUnit, kind);
        if (unit.state is State.Loading or State.Ready) return;
        unit.state = State.Loading;
        unit.loadRemaining = Math.Max(0, loadSeconds);
    }

    private void Show(Kind kind, string adUnit)
    {
        if (!IsReady(kind, adUnit) || Chance(displayFailureRate))
        {
            var code = IsReady(kind, adUnit) ? ErrorDisplay : ErrorNotReady;
            if (ReadyUnit(kind) is { } failed) failed.state = State.Failed;
            if (kind == Kind.Rewarded) listener?.OnRewardedAdDisplayFailed(adUnit, code);
            else listener?.OnInterstitialDisplayFailed(adUnit, code);
            return;
        }
        var unit = ReadyUnit(kind)!;
        // A shown ad is used up: the provider loads the next one when this one is hidden.
        unit.state = State.Failed;
        showing = new Unit(adUnit, kind);
        secondsRemaining = currentLength;
        Log.Info($"[DesktopAdMediationService] Showing a {secondsRemaining:0.#} second {(kind == Kind.Rewarded ? "rewarded video" : "interstitial")} for \"{adUnit}\"");
        var impression = new AdImpression(revenuePerImpression, NetworkName, adUnit, kind == Kind.Rewarded ? "REWARDED" : "INTER", null);
        if (kind == Kind.Rewarded)
        {
            listener?.OnRewardedAdDisplayed(adUnit);
            listener?.OnRewardedAdRevenuePaid(impression);
        }
        else
        {
            listener?.OnInterstitialDisplayed(adUnit);
            listener?.OnInterstitialRevenuePaid(impression);
        }
    }

    /// <summary>The player taps the ad being shown.</summary>
    public void Click()
    {
        if (showing is null) return;
        if (showing.kind == Kind.Rewarded) listener?.OnRewardedAdClicked(showing.id);
        else listener?.OnInterstitialClicked(showing.id);
    }

    /// <summary>The player closes the ad: a rewarded video closed before its end earns nothing.</summary>
    public void Close() => End(rewarded: false);

    /// <summary>Runs the start-up, the loads and the ad being shown; a video that reaches its end earns its reward.</summary>
    private readonly List<Unit> loadsEnded = new();

    public void Advance(double deltaSeconds)
    {
        if (initializing)
        {
            initializing = false;
            isInitialized = true;
            listener?.OnSdkInitialized();
        }
        // Run every frame: the units whose load ends are gathered first (the answers may add units) into a
        // list kept for it, so a frame without an answer allocates nothing.
        foreach (var unit in units.Values)
        {
            if (unit.state != State.Loading) continue;
            unit.loadRemaining -= deltaSeconds;
            if (unit.loadRemaining <= 0) loadsEnded.Add(unit);
        }
        foreach (var unit in loadsEnded)
        {
            var failedCode = !fill ? ErrorNoFill : Chance(loadFailureRate) ? loadFailureCode : (int?)null;
            unit.state = failedCode is null ? State.Ready : State.Failed;
            if (unit.kind == Kind.Rewarded)
            {
                if (failedCode is { } code) listener?.OnRewardedAdLoadFailed(unit.id, code);
                else listener?.OnRewardedAdLoaded(unit.id);
            }
            else if (failedCode is { } code) listener?.OnInterstitialLoadFailed(unit.id, code);
            else listener?.OnInterstitialLoaded(unit.id);
        }
        loadsEnded.Clear();
        if (showing is null) return;
        secondsRemaining = Math.Max(0, secondsRemaining - deltaSeconds);
        if (secondsRemaining <= 0) End(rewarded: true);
    }

    private void End(bool rewarded)
    {
        if (showing is not { } unit) return;
        showing = null;
        secondsRemaining = 0;
        if (unit.kind == Kind.Rewarded)
        {
            if (rewarded) listener?.OnRewardedAdReceivedReward(unit.id);
            listener?.OnRewardedAdHidden(unit.id);
        }
        else listener?.OnInterstitialHidden(unit.id);
    }

    private bool Chance(float rate) => rate >= 1 || (rate > 0 && random.Value < rate);
}
