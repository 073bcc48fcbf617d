using Engine.Diagnostics;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// Stands in for the studio backend's list of live events until that backend system lands, and is replaced
/// by it then (this file is its one owner). It answers from a local list of events, each with its airport and
/// time window: empty in the home content, filled by tests. Kept with the game started in this process and
/// cleared when a new game service starts.
/// </summary>
public static class LocalEventListStandIn
{
    public const string HOME_AIRPORT_ID = "1_regional";
    public const string PROMPT_TITLE_KEY = "event_switch_prompt/title";
    public const string PROMPT_BODY_KEY = "event_switch_prompt/body";

    private static readonly List<EventObject> events = [];
    private static readonly List<EventObject> ended = [];

    /// <summary>Lists an event; one without an airport is refused with a log line.</summary>
    public static bool Add(EventObject listed)
    {
        if (OrviaEventData.Of(listed) is not { airportID: { } airportID } || HashedString.IsNullOrEmpty(airportID))
        {
            Log.Error($"[LocalEventListStandIn] The event {listed.EventID} names no airport and is not listed");
            return false;
        }
        events.Add(listed);
        return true;
    }

    public static void Clear()
    {
        events.Clear();
        ended.Clear();
    }

    /// <summary>
    /// The listed events whose time window holds now. Asking also notices a joined event that has ended, as
    /// the backend's list does when it refreshes, and sends "currentEventEnded" for it.
    /// </summary>
    public static IEnumerable<EventObject> GetActiveEvents()
    {
        var now = DateTime.UtcNow;
        if (events.Count > ended.Count) DispatchEndedEvents(now);
        return GetActiveEvents(now);
    }

    public static IEnumerable<EventObject> GetActiveEvents(DateTime now)
    {
        foreach (var listed in events)
        {
            if (listed.EventStartDate <= now && now < listed.EventEndDate) yield return listed;
        }
    }

    /// <summary>Sends "currentEventEnded" once for each listed event the player joined whose window has closed.</summary>
    public static void DispatchEndedEvents(DateTime now)
    {
        var state = GameState.current;
        foreach (var listed in events)
        {
            if (now < listed.EventEndDate || ended.Contains(listed)) continue;
            if (OrviaEventData.Of(listed)?.airportID is not { } airportID || state.FindParticipatingEventForAirportID(airportID) is null) continue;
            ended.Add(listed);
            Messenger.Dispatch(Orvia.DynamicNumbers.NumberMessages.CURRENT_EVENT_ENDED);
        }
    }

    /// <summary>
    /// Offers the switch: home when the player stands in an event airport, else the event's airport. On yes
    /// the airport switcher takes the player there; on no nothing changes.
    /// </summary>
    public static void PromptAndSwitchAirportIfCan(OrviaEventData? eventData)
    {
        var state = GameState.current;
        var inEvent = state.eventForCurrentAirport is not null;
        var target = inEvent ? new HashedString(HOME_AIRPORT_ID) : eventData?.airportID;
        if (HashedString.IsNullOrEmpty(target) || target == state.currentAirportID) return;
        var names = new TextReplacer { ["airportName"] = LocalizationSystem.localizer.Localize("airport_name/" + target) };
        GameUI.SpawnQuestion(OrviaShopController.POPUP_YES_NO, new SmartDictionary
        {
            [OrviaShopController.PARAM_TITLE] = LocalizationSystem.localizer.Localize(PROMPT_TITLE_KEY),
            [OrviaShopController.PARAM_DESC] = LocalizationSystem.localizer.Localize(PROMPT_BODY_KEY, names),
        }, yes =>
        {
            if (yes) WorldService.instance?.SwitchToAirport(target, false, SwitchReason.changeAirport);
        });
    }
}
