using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Backend;
using Vantor;
using Vantor.UI;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// The time left in the event of the current airport, or of the first joined event, shown inside the event
/// airport (and outside it when so set). It refreshes when an event ends and when its rewards are given.
/// At zero it keeps showing zero seconds until the event's end re-targets or hides it.
/// </summary>
public class EventTimer : BaseBehaviour, IMessageObserver
{
    public SceneObject? root;
    public Label? timerLabel;
    public bool showInEvent = true;
    public bool showOutsideEvent;
    private readonly CountdownText countdown = new();
    public EventObject? eventForCurrentAirport;
    public HashedString? airportIdForCurrentEvent;

    public bool isInEvent =>
        OrviaEventBackendSystem.instance is not { isDownForMaintanence: true }
        && !HashedString.IsNullOrEmpty(airportIdForCurrentEvent) && airportIdForCurrentEvent == GameState.current.currentAirportID;

    public static EventObject? firstParticipatingEvent => GameState.current.participatingEvents.Values.FirstOrDefault();

    protected override void OnCreate()
    {
        base.OnCreate();
        Refresh();
        Messenger.RegisterObserver(BottomBarEventIndicators.MESSAGE_CURRENT_EVENT_ENDED, this, Refresh);
        Messenger.RegisterObserver(BottomBarEventIndicators.MESSAGE_EVENT_REWARDS_GIVEN, this, Refresh);
    }

    protected override void OnDestroy()
    {
        Messenger.RemoveObserver(this);
        base.OnDestroy();
    }

    public void Refresh()
    {
        var state = GameState.current;
        eventForCurrentAirport = state.eventForCurrentAirport ?? firstParticipatingEvent;
        airportIdForCurrentEvent = OrviaEventData.Of(eventForCurrentAirport)?.airportID ?? new HashedString(string.Empty);
        var backendUp = OrviaEventBackendSystem.instance is not { isDownForMaintanence: true };
        root?.SetActive(backendUp && state.isParticipatingInEvent && (isInEvent ? showInEvent : showOutsideEvent));
    }

    /// <summary>The key of the time left: days, hours, minutes, else seconds.</summary>
    public static string TimerKey(TimeSpan left) =>
        left.TotalDays >= 1 ? "timer_dh" : left.TotalHours >= 1 ? "timer_hm" : left.TotalMinutes >= 1 ? "timer_ms" : "timer_s";

    protected override void OnUpdate()
    {
        if (eventForCurrentAirport is null || TimeSystem.trustedTime is not { } now) return;
        var left = eventForCurrentAirport.EventEndDate - now;
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        if (timerLabel is { IsAlive: true }) timerLabel.SetText(countdown.Write(TimerKey(left), left));
    }

    /// <summary>A red pill with a clock under the airport's name plate.</summary>
    public static EventTimer Attach(SceneObject parent, float x, float top)
    {
        var pill = Place("Event Timer", parent, x, top, 190f, 30f);
        pill.SetActive(false);
        Panel(Stretch("Shadow", pill, 0f, 0f, 3f, -3f), Color.FromBytes(0, 0, 0, 60), 15f);
        Panel(pill, MainScreenPalette.CantAfford, 15f);
        MainScreenArt.Circle(pill, "Clock", -74f, 5f, 20f, Color.White);
        Panel(Place("Hand", pill, -74f, 9f, 3f, 8f), MainScreenPalette.CantAfford, 1f);
        var label = Text(Place("Time", pill, 12f, 0f, 150f, 30f), "", GameFonts.Title, 17f, Color.White);
        var holder = UIObject.Create("Event Timer Logic", parent);
        var timer = holder.AddComponent<EventTimer>();
        timer.root = pill;
        timer.timerLabel = label;
        timer.Refresh();
        return timer;
    }
}
