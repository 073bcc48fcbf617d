using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// An observable number that some part of the game keeps up to date, named in static data by a
/// short type id and an argument text. <see cref="onValueChanged"/> is raised only on real changes.
/// </summary>
[ImportableType(ImportableTypeMethod.typeOnly)]
[PolymorphicData]
public abstract class DynamicNumber : IDisposable
{
    private static TypeActivator<DynamicNumber>? activator;
    private double current;

    /// <summary>The registry of number classes by type id.</summary>
    public static TypeActivator<DynamicNumber> typeActivator => activator ??= new TypeActivator<DynamicNumber>();

    /// <summary>Raised after every change of <see cref="value"/>, with the number.</summary>
    public event Action<DynamicNumber>? onValueChanged;

    /// <summary>The current value. Assigning an equal value (exact ==) does nothing.</summary>
    public double value
    {
        get => current;
        set
        {
            if (current == value)
                return;
            current = value;
            onValueChanged?.Invoke(this);
        }
    }

    /// <summary>
    /// A new, initialised number of the class registered under the id, or none when no class
    /// carries the id or the argument cannot be read; both are logged.
    /// </summary>
    public static DynamicNumber? CreateInstance(HashedString typeID, string? argument)
    {
        var number = typeActivator.CreateInstance(typeID);
        if (number is null)
            return null;
        try
        {
            number.Initialize(argument);
            return number;
        }
        catch (Exception e)
        {
            // Malformed data must not stop whoever builds the number; without it the condition
            // that wanted it stays unsatisfied.
            Log.Exception(e, $"[DynamicNumber] Could not initialize \"{typeID.originalString}\" with the argument \"{argument}\"");
            number.Dispose();
            return null;
        }
    }

    /// <summary>Reads the argument, sets the first value and subscribes to whatever changes it.</summary>
    public abstract void Initialize(string? argument);

    /// <summary>Returns the value to 0 without an event and drops every handler.</summary>
    public virtual void Dispose()
    {
        current = 0;
        onValueChanged = null;
        GC.SuppressFinalize(this);
    }
}
