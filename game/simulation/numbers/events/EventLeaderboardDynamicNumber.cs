using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>
/// The best leaderboard place reached in the live events that ended, of one event airport or of
/// any: the smallest position, or with isPercentage the smallest position over board size.
/// </summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class EventLeaderboardDynamicNumber : GameDynamicNumber, IPersistentDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "EventLeaderboard";

    public HashedString? _airportID;

    public bool IsPercentage { get; private set; }

    public override void Initialize(string? argument)
    {
        var arguments = NumberArguments.Parse(argument);
        _airportID = arguments.GetText(ARG_AIRPORT);
        IsPercentage = arguments.GetBool(ARG_PERCENTAGE);
        Observe(NumberMessages.CURRENT_EVENT_ENDED, OnEventEnded);
    }

    public void SetValue(double value) => Restore(value);

    private void OnEventEnded(SmartDictionary parameters)
    {
        var report = EndedEventReports.ForAirport(parameters, _airportID);
        // A place of 0 or less is one the backend never told; counted, it would replace the best
        // result for good, as would the fraction of an empty board.
        if (report is null || report.lastKnownLeaderboardPosition <= 0) return;
        if (IsPercentage && report.lastKnownLeaderboardSize <= 0) return;
        double position = report.lastKnownLeaderboardPosition;
        if (IsPercentage) position /= report.lastKnownLeaderboardSize;
        if (value == 0 || position < value) value = position;
    }
}
