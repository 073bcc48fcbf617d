using Orvia.Economy;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Backend;

/// <summary>Leads the player between the home airport and a live event's airport.</summary>
public static class OrviaEventTagCategory
{
    public const string PROMPT_TITLE_KEY = "event_switch_prompt/title";
    public const string PROMPT_BODY_KEY = "event_switch_prompt/body";

    /// <summary>
    /// Offers the switch: home when the player stands in an event airport, else the event's airport. Nothing
    /// is offered while the event service is down; on yes the airport switcher takes the player there.
    /// </summary>
    public static void PromptAndSwitchAirportIfCan(OrviaEventData? eventData)
    {
        if (OrviaEventBackendSystem.instance is not { } backend || backend.isDownForMaintanence) return;
        var state = GameState.current;
        var inEvent = state.eventForCurrentAirport is not null;
        var target = inEvent ? OrviaEventBackendSystem.REGIONAL_AIRPORT_ID : eventData?.airportID;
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
