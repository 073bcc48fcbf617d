/*
 * Checks how GameplayDataSystem initialises from the "airports" variable: a JSON list of ids fills
 * nonEventAirportIDs and makes the system ready, while a missing or unparsable value throws and
 * leaves it not ready. Each test registers its variables through WithVariables before the system
 * is added, then calls InitializeSystem itself.
 */
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Simulation;

public class GameplayDataSystemTests : IDisposable
{
    private readonly EngineScope engine = new();

    public void Dispose() => engine.Dispose();

    private GameplayDataSystem WithVariables(params (string key, object value)[] values)
    {
        var dictionary = values.ToDictionary(v => (HashedString)v.key, v => (object?)v.value);
        ServiceProvider.DefaultProvider.AddService<IVariableProvider>(new OrphanVariables(dictionary));
        return engine.Add<GameplayDataSystem>();
    }

    [Fact]
    public void Initialisation_reads_the_non_event_airports_and_is_ready()
    {
        var system = WithVariables(("airports", """["1_regional","2_city"]"""));
        system.InitializeSystem();
        Assert.Equal(["1_regional", "2_city"], system.nonEventAirportIDs.Select(id => id.originalString));
        Assert.Equal(SystemStatus.ready, system.systemStatus);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("""{"not":"a list"}""")]
    [InlineData("1_regional")]
    public void A_missing_or_malformed_airport_list_fails_initialisation(string? text)
    {
        // Null means the variable is absent, not present with a null value; the other two rows are
        // a JSON object and bare text.
        var system = text is null ? WithVariables() : WithVariables(("airports", text));
        Assert.ThrowsAny<Exception>(system.InitializeSystem);
        Assert.NotEqual(SystemStatus.ready, system.systemStatus);
    }
}
