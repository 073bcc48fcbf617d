namespace Vantor;

/// <summary>
/// Lets a store take a save when the last store is more than <see cref="maximumSaveDelaySeconds"/>
/// ago, or when the save's reason passes the filter (an allow list, or a deny list). An empty
/// filter passes every reason; a save without a reason is never in the list.
/// </summary>
public class DataStoreReasonLimiter : IDataStoreLimiter
{
    public bool isReasonFilterAllowList;
    public List<HashedString> saveReasonFilter;
    public double maximumSaveDelaySeconds = 300;

    /// <summary>Local time of the last store; the earliest date until the first, so the first save of a process always passes.</summary>
    public DateTime lastSaveTime = DateTime.MinValue;

    public DataStoreReasonLimiter(bool isReasonFilterAllowList = false, IEnumerable<HashedString>? saveReasonFilter = null)
    {
        this.isReasonFilterAllowList = isReasonFilterAllowList;
        this.saveReasonFilter = saveReasonFilter?.ToList() ?? [];
    }

    public virtual bool ShouldStoreData(HashedString? reason, PersistentData persistentData) =>
        HasReachedMaximumSaveDelay() || IsReasonSatisfied(reason);

    public virtual bool HasReachedMaximumSaveDelay() =>
        lastSaveTime == DateTime.MinValue || (LocalNow - lastSaveTime).TotalSeconds > maximumSaveDelaySeconds;

    public virtual bool IsReasonSatisfied(HashedString? reason)
    {
        if (saveReasonFilter.Count == 0) return true;
        var listed = !HashedString.IsNullOrEmpty(reason) && saveReasonFilter.Contains(reason!);
        return isReasonFilterAllowList ? listed : !listed;
    }

    public virtual void OnDataStored(PersistentData persistentData) => lastSaveTime = LocalNow;

    protected static DateTime LocalNow => DeviceClock.source.GetLocalNow().DateTime;
}
