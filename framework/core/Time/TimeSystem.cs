using Engine.Device;
using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// Holds the named time providers and the active one, whose time is the game's trusted wall-clock
/// time. It asks the active provider for the time when it initialises and when the provider changes,
/// forgets it when the application loses focus and asks again on regaining focus; every answer is
/// announced with "timeChanged". Time is unknown while the active provider has none: timed logic waits.
/// </summary>
public class TimeSystem : BehaviourSystemWithExplicitDependencies<TimeSystem>
{
    public const string MESSAGE_TIME_CHANGED = "timeChanged";
    public const string PARAM_CURRENT_TIME = "currentTime";

    /// <summary>The provider made active when the system initialises.</summary>
    public string _activeTimeProviderName = DeviceTimeProvider.NAME;

    /// <summary>Servers, port and timeouts of the network-time provider.</summary>
    public NtpSettings ntpSettings = new();

    protected HashedString activeTimeProviderName = DeviceTimeProvider.NAME;
    protected readonly Dictionary<HashedString, ITimeProvider> timeProviders = [];

    /// <summary>
    /// The trusted current time in UTC, or none while there is no time system, no active provider or
    /// no known time. Read it whenever the time is needed; to wait for it, poll it per frame or listen
    /// for "timeChanged".
    /// </summary>
    public static DateTime? trustedTime => exists ? instance!.timeProvider?.currentTime : null;

    /// <summary>The active provider, or none when the active name is empty or not registered.</summary>
    public ITimeProvider? timeProvider => GetTimeProvider(activeTimeProviderName);

    public ITimeProvider? GetTimeProvider(HashedString? providerName) =>
        !HashedString.IsNullOrEmpty(providerName) && timeProviders.TryGetValue(providerName!, out var provider) ? provider : null;

    /// <summary>Registers the provider under its own name, replacing one of the same name.</summary>
    public void AddTimeProvider(ITimeProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        timeProviders[provider.name] = provider;
    }

    /// <summary>Makes the named provider active and, when it is registered, asks it for the time.</summary>
    public void ChangeProvider(string providerName)
    {
        activeTimeProviderName = providerName ?? string.Empty;
        timeProvider?.RequestTime(OnTimeChanged);
    }

    public override void InitializeSystem()
    {
        activeTimeProviderName = _activeTimeProviderName ?? string.Empty;
        AddTimeProvider(new DeviceTimeProvider());
        AddTimeProvider(new NTPTimeProvider(this, ntpSettings));
        if (timeProvider is { } provider)
        {
            provider.RequestTime(OnTimeChanged);
            return;
        }
        Log.Error("[TimeSystem] No default time provider was set. Consider using \"Device\" or \"NTP\".");
        systemStatus = SystemStatus.failed;
    }

    /// <summary>Losing focus drops the active provider's time; regaining it asks again when there is none.</summary>
    public void OnApplicationFocus(bool isFocused)
    {
        var provider = timeProvider;
        if (!isFocused)
        {
            provider?.ForgetTime();
            return;
        }
        if (provider is null || provider.currentTime.HasValue) return;
        provider.RequestTime(OnTimeChanged);
    }

    /// <summary>Announces the active provider's time as it is now and reports the system ready, with or without a time.</summary>
    public void OnTimeChanged(DateTime? currentTime)
    {
        Messenger.Dispatch(MESSAGE_TIME_CHANGED, new SmartDictionary { [PARAM_CURRENT_TIME] = timeProvider?.currentTime });
        systemStatus = SystemStatus.ready;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (ReferenceEquals(instance, this)) ApplicationInfo.FocusChanged += OnApplicationFocus;
    }

    protected override void OnDestroy()
    {
        ApplicationInfo.FocusChanged -= OnApplicationFocus;
        base.OnDestroy();
    }
}
