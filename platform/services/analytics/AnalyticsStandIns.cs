using Vantor;
using Vantor.Analytics;
using Vantor.Analytics.Attribution;
using Vantor.Analytics.Publisher;

namespace Platform.Services;

/// <summary>
/// The desktop's stand-ins for the outside analytics services, all writing to one analytics file: the
/// publisher's SDK, attribution, Firebase, Facebook and DeltaDNA. They live for the process (attribution starts
/// once per process); <see cref="Register"/> puts them where the framework looks, at every boot.
/// </summary>
public sealed class AnalyticsStandIns(AnalyticsEventFile file)
{
    public AnalyticsEventFile file { get; } = file;

    public DesktopPublisherAnalytics publisher { get; } = new(file);

    public DesktopAttributionService attribution { get; } = new(file);

    public DesktopFirebaseAnalytics firebase { get; } = new(file);

    public DesktopFacebookAppEvents facebook { get; } = new(file);

    public DesktopDeltaDna deltaDna { get; } = new(file);

    public void Register(ServiceProvider registry)
    {
        registry.TryAddService<IPublisherAnalytics>(publisher);
        registry.TryAddService<IAttributionService>(attribution);
        registry.TryAddService<IFirebaseAnalyticsSdk>(firebase);
        registry.TryAddService<IFacebookAppEventsSdk>(facebook);
        registry.TryAddService<IDeltaDnaSdk>(deltaDna);
        registry.TryAddService<IAnalyticsCallLog>(file);
    }
}
