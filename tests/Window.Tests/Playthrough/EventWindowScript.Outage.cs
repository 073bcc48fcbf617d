using Engine.Scenes;
using Orvia;
using Orvia.Backend;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using static Window.Tests.SceneQuery;

namespace Window.Tests;

/// <summary>
/// The event part played again while the studio server fails for a stretch: joined and played with the server
/// answering, then on through 5xx answers; the next opening of the game meets time-outs, shows the events as
/// unavailable, and once the server answers again the newest points reach the board.
/// </summary>
internal sealed partial class EventWindowScript
{
    /// <summary>Points the game held, and the frames it played, while the server failed.</summary>
    public (double Before, double After, int Frames) pointsThroughErrors { get; private set; }

    public int uploadsBeforeOutage { get; private set; }

    public bool mapShowedUnavailable { get; private set; }

    public bool timerHiddenWhileDown { get; private set; }

    /// <summary>The points the player held and the points the board last knew, once the server answered again.</summary>
    public (double Held, double Known) pointsAfterRecovery { get; private set; }

    /// <summary>What the play saw of the event airport's points at each turn of the outage, for the report.</summary>
    public List<string> pointsTrace { get; } = [];

    private void Trace(string when)
    {
        var record = eventID is null ? null : GameState.current.inProgressEventRewardsDatas.GetValueOrDefault(eventID);
        var airport = GameState.current.participatingEvents.GetValueOrDefault(eventID ?? "")?.Data is OrviaEventData { airportID: { } id } ? id.originalString : "?";
        pointsTrace.Add(FormattableString.Invariant(
            $"frame {frame(),6}  {when,-34} airport {GameState.current.currentAirportID?.originalString ?? "none",-12} points {Points,8:0}  in its wallet key {GameState.current.wallet[AirportCurrencyKeys.Join(AirportCurrency.point, airport)],8:0}  board knows {record?.lastKnownPoints ?? -1,8:0}  main screen {(Find<MainScreenView>() is { isLoaded: true } ? "loaded" : "not loaded")}  map {(Find<MapScreen>() is { screenVisible: true } ? "shown" : "hidden")}  cash {GameState.current.GetCurrency(AirportCurrency.cash):0}  goals {string.Join(",", (Airport?.activeGoals ?? []).Select(g => g?.isComplete == true ? "done" : "open"))}  map tab {BottomBarTabs.ShownFace("Map Tab")?.Name ?? "none"}  slide popups {string.Join(",", EngineObject.FindObjectsOfType<MapSlidePopup>(true).Select(p => $"{(p.SceneObject.ActiveInHierarchy ? "shown" : "hidden")}{(p.isAnimating ? "/sliding" : "")}{(p.IsAlive ? "" : "/dead")}"))}  view {Vantor.UISystem.instance?.primaryDistractionMonitor?.currentView?.ToString() ?? "none"}  main tab {string.Join(",", EngineObject.FindObjectsOfType<Engine.UI.Widgets.Button>(true).Where(b => b.SceneObject.Parent?.Name == "Main Tab").Select(b => $"{b.SceneObject.Parent?.Parent?.Name}/{b.SceneObject.Name}:{(b.SceneObject.ActiveInHierarchy ? "on" : "off")}{(b.IsInteractable() ? "" : "/inert")}"))}  map screens {EngineObject.FindObjectsOfType<MapScreen>(true).Count(m => m.IsAlive)}  player taps {islandPlayer?.taps} backs {islandPlayer?.backPresses}"));
    }

    /// <summary>First opening: join by taps, play with the server answering, then through its 5xx answers.</summary>
    public IEnumerable<PlayerStep> PlayIntoServerErrors(FailingStudioProxy proxy, int framesEach)
    {
        stageStartTime = clock.Now;
        foreach (var step in Boot()) yield return step;
        if (failure is not null) yield break;
        // The player is past the home rank that opens events (the home play is the first playthrough's).
        LockedContentSystem.instance!.UnlockContent("events/lte");
        LockedContentSystem.instance.UnlockContent("events/intro");
        Find<BottomBarEventIndicators>()?.Refresh();
        foreach (var step in JoinTheEvent()) yield return step;
        Trace("joined");
        if (failure is not null) yield break;
        // Points come only from claimed goals, and how soon the first is claimed depends on the play: it goes on
        // past its frames until the board knows points the player earned, so the outage meets points worth keeping.
        var played = frame();
        foreach (var step in PlayFor(framesEach * 4, "outage-answering", () => frame() - played >= framesEach && BoardKnowsPoints())) yield return step;
        Trace("played while answering");
        uploadsBeforeOutage = proxy.UploadsAnswered;
        if (uploadsBeforeOutage == 0)
        {
            failure ??= "no upload was answered before the outage";
            yield break;
        }
        if (!BoardKnowsPoints())
        {
            failure ??= $"the board knew no points the player earned after {frame() - played} frames of play before the outage";
            yield break;
        }

        proxy.outage = StudioOutage.serverError;
        Trace("server errors begin");
        var before = Points;
        var start = frame();
        foreach (var step in PlayFor(framesEach, "outage-server-errors")) yield return step;
        pointsThroughErrors = (before, Points, frame() - start);
        Trace("first opening closes");
    }

    /// <summary>The next opening during time-outs: the events show unavailable; then the server answers and the points reach the board.</summary>
    public IEnumerable<PlayerStep> ReturnThroughTimeOuts(FailingStudioProxy proxy, int framesEach)
    {
        proxy.outage = StudioOutage.timeOut;
        stageStartFrame = frame();
        stageStartTime = clock.Now;
        foreach (var step in Until(() => SystemLoader.instance is { isLoadingComplete: true } && Find<MainScreenView>() is { isLoaded: true }, 3000, "the game to open while the server times out"))
            yield return step;
        Trace("reopened during time-outs");
        if (failure is not null) yield break;
        foreach (var step in Until(() => OrviaEventBackendSystem.instance is { isDownForMaintanence: true }, 1200, "the event backend to give up its login")) yield return step;
        if (failure is not null) yield break;
        yield return PlayerStep.Wait(60);
        timerHiddenWhileDown = Find<EventTimer>() is not { root.ActiveInHierarchy: true };
        yield return EndStage("outage-reopened");
        // The events are unavailable: a notice says so, at once or when the events tab is tapped, or the world map shows its own.
        foreach (var step in AcknowledgeNotice()) yield return step;
        foreach (var step in Tap(BottomBarTabs.ShownFace("Events Tab"), "the events tab")) yield return step;
        foreach (var step in Until(() => Notice() is not null || Map() is { maintanenceRoot.ActiveInHierarchy: true }, 300, "the events shown unavailable")) yield return step;
        if (failure is not null) yield break;
        mapShowedUnavailable = true;
        yield return PlayerStep.Wait(30);
        yield return EndStage("outage-events-unavailable");
        foreach (var step in AcknowledgeNotice()) yield return step;
        if (Map() is not null) foreach (var step in Tap(BottomBarTabs.ShownFace("Main Tab"), "the airport tab")) yield return step;
        yield return PlayerStep.Wait(framesEach / 4);

        // The server answers again: the login is retried, and the player goes back into the event by its plate. The
        // retry waits out its delay in the game's unscaled time, frame by frame; the server then answers at once.
        proxy.outage = StudioOutage.none;
        foreach (var step in Until(() => OrviaEventBackendSystem.instance is { isDownForMaintanence: false, dataSettings.isLogin: true } && TimeSystem.trustedTime is not null, 6000,
            "the login to be retried once the server answers", keepPace: false))
            yield return step;
        if (failure is not null) yield break;
        Trace("server back");
        yield return EndStage("outage-server-back");
        foreach (var step in ContinueTheEvent()) yield return step;
        Trace("event airport again");
        if (failure is not null) yield break;
        var answered = proxy.UploadsAnswered;
        var start = frame();
        foreach (var step in PlayFor(framesEach, "outage-recovered", () => proxy.UploadsAnswered > answered && frame() - start > 300)) yield return step;
        Trace("played after the recovery");
        // The stage's picture is taken before the next one's.
        yield return PlayerStep.Wait(2);
        // Points held still a moment, so the last upload carries the newest.
        for (var i = 0; i < 900 && !(GameState.current.inProgressEventRewardsDatas.GetValueOrDefault(eventID!) is { } known && known.lastKnownPoints == Points); i++)
            yield return PlayerStep.Hold(2);
        Trace("board caught up");
        pointsAfterRecovery = (Points, GameState.current.inProgressEventRewardsDatas.GetValueOrDefault(eventID!)?.lastKnownPoints ?? -1);
        yield return EndStage("outage-board-caught-up");
    }

    private static Vantor.UI.SimplePopup? Notice() =>
        Vantor.UISystem.instance?.GetEntityByID(UIConstants.popup_simple_okay) is { state: UIEntityState.visible, entity: Vantor.UI.SimplePopup popup } ? popup : null;

    private IEnumerable<PlayerStep> AcknowledgeNotice()
    {
        if (Notice() is not { } notice) yield break;
        noticeText ??= notice.SceneObject.GetComponentsInChildren<Engine.UI.Label>().Select(l => l.Text).FirstOrDefault(t => t?.Contains("event server", StringComparison.Ordinal) == true);
        foreach (var step in Tap(Child(notice, "Okay"), "the notice's Okay button")) yield return step;
        foreach (var step in Until(() => Notice() is null, 120, "the notice to close")) yield return step;
    }

    /// <summary>What the unavailable notice said.</summary>
    public string? noticeText { get; private set; }

    /// <summary>Back into the joined event from its plate on the world map.</summary>
    private IEnumerable<PlayerStep> ContinueTheEvent()
    {
        foreach (var step in Tap(BottomBarTabs.ShownFace("Events Tab"), "the events tab")) yield return step;
        foreach (var step in Until(() => Map() is { isShowcasePlaying: false, scrollRect.Enabled: true }, 600, "the world map")) yield return step;
        if (failure is not null) yield break;
        yield return PlayerStep.Wait(30);
        var airportID = GameState.current.participatingEvents.GetValueOrDefault(eventID!)?.Data is OrviaEventData { airportID: { } id } ? id.originalString : "";
        foreach (var step in Tap(Child(Map()?.GetWorldMapEntry(airportID)?.nameContainerView, "Join Button"), "the event plate's continue button")) yield return step;
        foreach (var step in Until(() => GameState.current.currentAirportID?.originalString == airportID && Find<MainScreenView>() is { isLoaded: true }, 900, "the event airport again"))
            yield return step;
    }

    /// <summary>The player holds points and the board's last answer knew them all.</summary>
    private bool BoardKnowsPoints() =>
        Points > 0 && GameState.current.inProgressEventRewardsDatas.GetValueOrDefault(eventID!) is { } known && known.lastKnownPoints == Points;

    private static double Points => GameState.current.GetCurrency(AirportCurrency.point);

    /// <summary>The event airport played as at home for the frames given (or until <paramref name="done"/>), then a screenshot.</summary>
    private IEnumerable<PlayerStep> PlayFor(int frames, string stage, Func<bool>? done = null)
    {
        foreach (var step in IslandPlay(frames, done)) yield return step;
        for (var i = 0; i < 20 && !OnAirport(); i++) yield return Dismiss();
        yield return EndStage(stage);
    }
}
