/*
 * Keeps the profile's properties and converts them to the type a reader asks for. Setting or
 * consuming one changes the dictionary, notes the change in pendingProperties for the backend and
 * calls MarkChanged, which sets the dirty mark and raises the change count that uploads compare.
 * Reading changes none of these.
 */
using System.Globalization;

namespace Vantor.PlayerSupport;

/// <summary>
/// The support profile in memory: properties by hashed key, the actions in document order, and the
/// dirty mark of consumed and changed ones.
/// </summary>
public partial class SupportProfile : IPlayerSupportProfile, IDisposable
{
    private readonly SmartDictionary properties = [];

    public bool isDirty { get; private set; }

    public void ClearDirty() => isDirty = false;

    public T GetProperty<T>(HashedString key, T fallback)
    {
        if (!properties.TryGetValue(key, out var value) || value is null) return fallback;
        if (value is T typed) return typed;
        // Convert.ChangeType cannot target a nullable type, so a request for int? converts "5" as
        // int.
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        try
        {
            if (target.IsEnum)
            {
                // Names match by exact case: for ConsumeBehaviour "onSpawn" is found, while
                // "ONSPAWN" gives the fallback.
                if (value is string name)
                    return Enum.TryParse(target, name, ignoreCase: false, out var parsed) ? (T)parsed! : fallback;
                return (T)Enum.ToObject(target, Convert.ToInt64(value, CultureInfo.InvariantCulture));
            }
            return (T)Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
        }
        catch (Exception exception) when (exception is InvalidCastException or FormatException or OverflowException or ArgumentException)
        {
            return fallback;
        }
    }

    public bool ConsumeProperty(HashedString key)
    {
        if (!properties.Remove(key)) return false;
        // Null tells the backend to remove the key, and replaces a value set earlier but not yet
        // acknowledged.
        pendingProperties[key.originalString] = null;
        MarkChanged();
        return true;
    }

    public void SetProperty<T>(HashedString key, T value)
    {
        properties[key] = value;
        // The dictionary keeps the typed value, the pending change its invariant text.
        pendingProperties[key.originalString] = PropertyText(value);
        MarkChanged();
    }

    /// <summary>Drops properties and actions; the profile is then malformed and can no longer be written.</summary>
    public void Dispose()
    {
        properties.Clear();
        entries.Clear();
        pendingActions.Clear();
        pendingProperties.Clear();
        isDirty = false;
        isMalformed = true;
        GC.SuppressFinalize(this);
    }

    private static string? PropertyText(object? value) =>
        value is null ? null : Convert.ToString(value is Enum e ? e.ToString() : value, CultureInfo.InvariantCulture);
}
