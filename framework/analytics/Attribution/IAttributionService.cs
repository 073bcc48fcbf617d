namespace Vantor.Analytics.Attribution;

/// <summary>
/// The attribution service: started once per process, then told of the game's attribution events and of ad
/// revenue; it tells where the install came from through the start's callback.
/// </summary>
public interface IAttributionService
{
    bool isStarted { get; }

    /// <summary>Starts the service; a second start is ignored.</summary>
    void Start(AttributionStartOptions options);

    /// <summary>Tracks an event by its token; an empty token sends nothing.</summary>
    void TrackEvent(AttributionEvent trackedEvent);

    void TrackAdRevenue(AdRevenueRecord revenue);
}
