/*
 * Keeps a log of the backend accounts used on this device. On start it subscribes to the identity
 * announcements and loads the stored JSON list into the records; if that is empty and an account
 * id is already set, the id takes the same path as an announced one. That path drops other kinds
 * and repeats of the newest id, then appends a record and writes the whole list back.
 */
using Engine.Device;
using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// Every backend account id this device has been logged in to, oldest first, each with the UTC
/// time it appeared; kept in the stored device setting "accountHistory". Nothing is ever removed.
/// </summary>
public class AccountHistoryService : BehaviourSingleton<AccountHistoryService>, IMessageObserver
{
    public const string PLAYERPREFS_KEY = "accountHistory";

    public readonly record struct IdRecord(HashedString id, DateTime timestamp);

    protected List<IdRecord> records = [];

    /// <summary>
    /// Hands out the live list, so records added later show up in it until a load puts a new list
    /// in its place.
    /// </summary>
    public IReadOnlyList<IdRecord> GetRecords() => records;

    protected override void OnStart()
    {
        Messenger.RegisterObserver(Identity.MESSAGE_ID_CHANGED, this, OnIdentityChanged);
        LoadAccountHistory();
        // A device that logged in before the history existed gets its current account as the first record.
        if (records.Count == 0 && Identity.cloudUserID is { Length: > 0 } current)
            OnIdentityChanged(Identity.KIND_CLOUD_USER_ID, current);
    }

    protected virtual void LoadAccountHistory()
    {
        records = [];
        var text = DeviceSettings.Shared.GetString(PLAYERPREFS_KEY);
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            records = JsonSerializer.DeserializeObject<List<IdRecord>>(text) ?? [];
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "[AccountHistoryService] Could not read the account history");
            records = [];
        }
    }

    protected virtual void SaveAccountHistory()
    {
        try
        {
            DeviceSettings.Shared.SetString(PLAYERPREFS_KEY, JsonSerializer.SerializeObject(records, indented: true));
            DeviceSettings.Shared.Save();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "[AccountHistoryService] Could not write the account history");
        }
    }

    protected virtual void OnIdentityChanged(SmartDictionary parameters)
    {
        var kind = parameters.GetValue<HashedString?>(Identity.PARAM_KIND, null);
        var value = parameters.GetValue<string?>(Identity.PARAM_VALUE, null);
        // Clearing the account id is announced with a null value and stops here, leaving no
        // record.
        if (HashedString.IsNullOrEmpty(kind) || string.IsNullOrEmpty(value)) return;
        OnIdentityChanged(kind!, value);
    }

    protected virtual void OnIdentityChanged(HashedString kind, string value)
    {
        // Setting a non-empty cloudUserID also announces the last non-null kind with the same
        // value; only the first passes.
        if (kind != (HashedString)Identity.KIND_CLOUD_USER_ID) return;
        if (!ShouldCreateNewRecordForValue(value)) return;
        records.Add(new IdRecord(value, DeviceClock.utcNow));
        SaveAccountHistory();
    }

    /// <summary>
    /// Compares with the newest record only: ids A, A, B, A leave A, B, A.
    /// </summary>
    protected virtual bool ShouldCreateNewRecordForValue(string value) =>
        records.Count == 0 || records[^1].id != (HashedString)value;
}
