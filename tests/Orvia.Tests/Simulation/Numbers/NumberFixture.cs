using System.Globalization;
using Orvia.DynamicNumbers;
using Orvia.Tests.Simulation.Airport;
using Orvia.Tests.Simulation.Goals;
using Vantor;

namespace Orvia.Tests.Simulation.Numbers;

/// <summary>
/// The airport fixture with the game's numbers created by type id, a record of each number's
/// change events, and messages whose parameters are written as query text ("@name" is a facility
/// or aircraft controller of the current airport).
/// </summary>
public class NumberFixture : AirportFixture
{
    protected const double NothingToBuy = GameDynamicNumber.NOTHING_TO_BUY;

    private readonly List<DynamicNumber> created = [];
    private readonly bool previousRunning = Engine.Device.ApplicationInfo.IsRunning;

    public NumberFixture()
    {
        // Numbers are made in a running game, where an airport currency name means the current airport.
        Engine.Device.ApplicationInfo.IsRunning = true;
        TestValues.Reset();
    }

    /// <summary>A number of the type id, made as static data makes it; the test fails when none is made.</summary>
    protected DynamicNumber Create(string typeID, string? argument = null)
    {
        var number = DynamicNumber.CreateInstance(typeID, argument);
        Assert.NotNull(number);
        created.Add(number);
        return number;
    }

    /// <summary>The values announced by the number from now on.</summary>
    protected static List<double> Changes(DynamicNumber number)
    {
        var values = new List<double>();
        number.onValueChanged += n => values.Add(n.value);
        return values;
    }

    /// <summary>Dispatches the message with "key=value&amp;…" parameters; numbers stay integers, "@x" names a controller.</summary>
    protected static void Send(string message, string parameters = "")
    {
        var dictionary = new SmartDictionary();
        foreach (var pair in parameters.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split('=');
            dictionary[parts[0]] = Resolve(parts.Length > 1 ? parts[1] : null);
        }
        Messenger.Dispatch(message, dictionary);
    }

    protected static FacilityModel WithComponents(FacilityModel facility, params (string Name, int Level)[] components)
    {
        facility.componentFacilities = [.. components.Select(c => new ComponentFacilityRequirement { facilityID = $"{c.Name}@{AirportID}", level = c.Level })];
        return facility;
    }

    protected static FacilityModel StandingInFor(FacilityModel facility, params string[] names)
    {
        facility.polymorphIDs = [.. names.Select(n => (HashedString)$"{n}@{AirportID}")];
        return facility;
    }

    public override void Dispose()
    {
        foreach (var number in created) number.Dispose();
        TestValues.Reset();
        Engine.Device.ApplicationInfo.IsRunning = previousRunning;
        base.Dispose();
    }

    private static object? Resolve(string? text)
    {
        if (text is null) return null;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)) return number;
        if (!text.StartsWith('@')) return text;
        var airport = GameState.current.currentAirport!;
        var name = text[1..];
        return (object?)airport.GetFacilityController($"{name}@{AirportID}") ?? airport.aircrafts.GetGeneratorController(name)
            ?? throw new ArgumentException($"No controller named {name}");
    }
}
