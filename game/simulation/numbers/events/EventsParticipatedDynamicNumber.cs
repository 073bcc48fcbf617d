/*
 * Adds one for each event-started message that passes the optional id filter read in Initialize;
 * the total is a running count that cannot be recomputed from game state here.
 */
using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>Counts the live events the player started: those whose id is the airport text given, or all.</summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class EventsParticipatedDynamicNumber : GameDynamicNumber, IPersistentDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "EventsParticipated";

    public HashedString? _airportID;

    public override void Initialize(string? argument)
    {
        _airportID = NumberArguments.Parse(argument).GetText(ARG_AIRPORT);
        Observe(NumberMessages.EVENT_STARTED, OnEventStarted);
    }

    public void SetValue(double value) => Restore(value);

    private void OnEventStarted(SmartDictionary parameters)
    {
        if (_airportID is not null)
        {
            var eventID = MessageParameters.Object<EventObject>(parameters, NumberMessages.PARAM_EVENT_OBJECT)?.EventID;
            // A message without an event object gives a null id, which does not match the named
            // text and is not counted.
            if (eventID != _airportID.originalString) return;
        }
        value += 1;
    }
}
