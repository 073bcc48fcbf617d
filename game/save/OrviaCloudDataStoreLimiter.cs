using System.Globalization;
using Engine.Device;
using Vantor;

namespace Orvia;

/// <summary>
/// The game's cloud limiter: besides the time limit and the reason filter, it lets every save
/// through for a week after the player contacted support, so the support team sees a current
/// cloud copy. The contact time is a device setting written in ISO 8601 with the invariant
/// culture, so it reads back the same whatever the device's language.
/// </summary>
public class OrviaCloudDataStoreLimiter : DataStoreReasonLimiter
{
    public const string LAST_TIME_SOUGHT_SUPPORT_PREF_KEY = "lastTimeSoughtSupport";
    public const double SUPPORT_PERIOD_DAYS = 7.0;

    public OrviaCloudDataStoreLimiter(bool isReasonFilterAllowList = false, IEnumerable<HashedString>? saveReasonFilter = null)
        : base(isReasonFilterAllowList, saveReasonFilter)
    {
    }

    public override bool ShouldStoreData(HashedString? reason, PersistentData persistentData) =>
        base.ShouldStoreData(reason, persistentData) || IsUserSeekingSupport();

    /// <summary>True for less than seven full days after the last contact with support.</summary>
    public virtual bool IsUserSeekingSupport() =>
        GetLastTimeSoughtSupport() is { } soughtAt && (LocalNow - soughtAt).TotalDays < SUPPORT_PERIOD_DAYS;

    public virtual void OnPlayerSoughtSupport()
    {
        DeviceSettings.Shared.SetString(LAST_TIME_SOUGHT_SUPPORT_PREF_KEY, LocalNow.ToString("o", CultureInfo.InvariantCulture));
        DeviceSettings.Shared.Save();
    }

    /// <summary>The last contact's local time; none when never stored or not readable.</summary>
    public virtual DateTime? GetLastTimeSoughtSupport()
    {
        var text = DeviceSettings.Shared.GetString(LAST_TIME_SOUGHT_SUPPORT_PREF_KEY);
        if (string.IsNullOrEmpty(text)) return null;
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var soughtAt)
            ? DateTime.SpecifyKind(soughtAt, DateTimeKind.Unspecified)
            : null;
    }
}
