using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>
/// What the game's numbers share: the argument keys, the values that mean "nothing to buy" and
/// "not available", the airport being played, and message registrations that end with the number.
/// A number never throws or logs for bad input; it selects nothing instead.
/// </summary>
public abstract class GameDynamicNumber : DynamicNumber, IMessageObserver
{
    public const string ARG_FACILITY = "facility";
    public const string ARG_AIRPORT = "airport";
    public const string ARG_AIRCRAFT = "aircraft";
    public const string ARG_COSMETIC = "cosmetic";
    public const string ARG_CURRENCY = "currency";
    public const string ARG_STAFF = "staff";
    public const string ARG_TYPE = "type";
    public const string ARG_MIGRATE = "migrate";
    public const string ARG_LEVELS = "levels";
    public const string ARG_OFFSET = "offset";
    public const string ARG_MIN_LEVEL = "minLevel";
    public const string ARG_MAX_LEVEL = "maxLevel";
    public const string ARG_MIN_RANK = "minRank";
    public const string ARG_MAX_RANK = "maxRank";
    public const string ARG_SPECIFIC_TYPE = "type";
    public const string ARG_PERCENTAGE = "isPercentage";
    public const string ARG_HIGHSCORE = "isHighscore";

    /// <summary>
    /// A cost number's value when there is nothing to price. One tenth of the largest double, so a
    /// comparison with any owned amount fails while sums of it stay finite.
    /// </summary>
    public const double NOTHING_TO_BUY = 1.7976931348623158e307;

    /// <summary>A rank number's value for an item that is neither owned nor obtainable now.</summary>
    public const double NOT_AVAILABLE = -1;

    /// <summary>Set by <see cref="Dispose"/>; a message already being dispatched may still arrive.</summary>
    protected bool isDisposed { get; private set; }

    /// <summary>The airport being played, or none.</summary>
    protected static AirportController? currentAirport => GameState.current?.currentAirport;

    /// <summary>Drops the handlers and every registration, then releases what the class bound to.</summary>
    public override void Dispose()
    {
        isDisposed = true;
        base.Dispose();
        Messenger.RemoveObserver(this);
        Unbind();
    }

    /// <summary>Releases the events the class subscribed to besides its messages.</summary>
    protected virtual void Unbind()
    {
    }

    /// <summary>Sets the value while the number lives; the restore path of the saved numbers.</summary>
    protected void Restore(double restored)
    {
        if (!isDisposed) value = restored;
    }

    /// <summary>
    /// Registers for a message. The bus calls an observer removed during a dispatch once more, so
    /// the listener is skipped once the number is disposed.
    /// </summary>
    protected void Observe(HashedString message, MessageListener listener)
    {
        Messenger.RegisterObserver(message, this, () =>
        {
            if (!isDisposed) listener();
        });
        // A number that reads the loaded airport again after loading reads it again after a switch too, which
        // loads another airport without the system loader: a price of the airport left behind would stay.
        if (message == SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED) Observe(AirportSwitcher.MESSAGE_CHANGED_AIRPORT, listener);
    }

    protected void Observe(HashedString message, MessageListenerWithParameters listener) =>
        Messenger.RegisterObserver(message, this, parameters =>
        {
            if (!isDisposed) listener(parameters);
        });

    /// <summary>
    /// Whether the facility answers to the id: its own id, or one of the ids it stands in for. No
    /// id given matches every facility.
    /// </summary>
    protected static bool FacilityMatches(FacilityController? facility, HashedString? facilityID)
    {
        if (facilityID is null) return true;
        if (facility is null) return false;
        return facility.id == facilityID || (facility.model?.polymorphIDs?.Contains(facilityID) ?? false);
    }

    /// <summary>Whether the message's aircraft has the id; no id given matches every aircraft.</summary>
    protected static bool AircraftMatches(SmartDictionary parameters, HashedString? aircraftID) =>
        aircraftID is null || MessageParameters.Object<AircraftController>(parameters, AircraftController.PARAM_AIRCRAFT_CONTROLLER)?.id == aircraftID;
}
