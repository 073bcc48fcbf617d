using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>
/// The points of the last live event that ended, of one event airport or of any; with isHighscore
/// the most points of any of them.
/// </summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class EventPointsDynamicNumber : GameDynamicNumber, IPersistentDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "EventPoints";

    public HashedString? _airportID;

    public bool IsHighscore { get; private set; }

    public override void Initialize(string? argument)
    {
        var arguments = NumberArguments.Parse(argument);
        _airportID = arguments.GetText(ARG_AIRPORT);
        IsHighscore = arguments.GetBool(ARG_HIGHSCORE);
        Observe(NumberMessages.CURRENT_EVENT_ENDED, OnEventEnded);
    }

    public void SetValue(double value) => Restore(value);

    private void OnEventEnded(SmartDictionary parameters)
    {
        var report = EndedEventReports.ForAirport(parameters, _airportID);
        if (report is null) return;
        var points = report.lastKnownPoints;
        if (!IsHighscore || value == 0 || value < points) value = points;
    }
}
