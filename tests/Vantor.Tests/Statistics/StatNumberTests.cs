/*
 * Checks how a StatNumber keeps its value in step with the stat system that the fixture starts.
 * Each number is built from a text of the form "stat@session" and re-reads its stat when the stat
 * changes, when a session alias changes and when the loader reports that it has finished.
 * Disposing it ends all three.
 */
namespace Vantor.Tests.Statistics;

public class StatNumberTests : StatSystemFixture
{
    private StatNumber Create(string? argument)
    {
        // Goes through the factory, so the id must also be registered for this type.
        var number = DynamicNumber.CreateInstance(StatNumber.DYNAMIC_NUMBER_ID, argument);
        return Assert.IsType<StatNumber>(number);
    }

    [Theory]
    [InlineData("coins", "coins", "lifetime")]
    [InlineData("coins@process", "coins", "process")]
    [InlineData("coins@process@ignored", "coins", "process")]
    [InlineData("coins@", "coins", "")]
    [InlineData(null, "", "lifetime")]
    public void TheArgumentNamesTheStatAndTheSession(string? argument, string stat, string session)
    {
        // Without "@" the session is "lifetime", while a trailing "@" gives an empty name. Parts
        // after a second "@" are dropped.
        using var number = Create(argument);
        Assert.Equal((stat, session), (number.stat.originalString, number.session.originalString));
    }

    [Fact]
    public void TheNumberFollowsItsStatAndRaisesOnlyRealChanges()
    {
        system.SetStat("coins", 4);
        using var number = Create("coins");
        var seen = new List<double>();
        number.onValueChanged += n => seen.Add(n.value);

        // Writing 4 over 4 and changing another stat raise nothing. The increment to 5 is the one
        // real change, since the last write repeats it.
        system.SetStat("coins", 4);
        system.IncrementStat("coins", 1);
        system.IncrementStat("gems", 1);
        system.SetStat("coins", 5);

        Assert.Equal([5.0], seen);
    }

    [Fact]
    public void ANumberOnTheCurrentAirportAliasFollowsTheAlias()
    {
        system.BeginSession("airport_a", true, null);
        system.IncrementStat("goalsClaimed", 2);
        // Pausing the first airport keeps its 2 apart from the 7 counted next.
        system.PauseSession("airport_a");
        system.BeginSession("airport_b", true, null);
        system.IncrementStat("goalsClaimed", 7);
        system.SetSessionAlias("currentAirport", "airport_a");
        using var number = Create("goalsClaimed@currentAirport");
        Assert.Equal(2, number.value);

        // The number keeps the alias name, so pointing it elsewhere moves the value from 2 to 7.
        // Once the alias is gone the name matches no session and the value is 0.
        system.SetSessionAlias("currentAirport", "airport_b");
        Assert.Equal(7, number.value);

        system.RemoveSessionAlias("currentAirport");
        Assert.Equal(0, number.value);
    }

    [Fact]
    public void TheLoaderFinishingRefreshesTheValue()
    {
        using var number = Create("coins");
        // Loading alone leaves the number at its old value; the message makes it read again.
        system.LoadData(Document(3));
        Assert.Equal(0, number.value);

        Messenger.Dispatch(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED);
        Assert.Equal(3, number.value);
    }

    [Fact]
    public void ADisposedNumberHearsNothingMore()
    {
        var number = Create("coins");
        var changes = 0;
        number.onValueChanged += _ => changes++;
        number.Dispose();

        system.IncrementStat("coins", 1);
        // Both sessions hold 1 coin by now, so a number still listening would show 1.
        system.SetSessionAlias("lifetime", "process");
        Messenger.Dispatch(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED);

        Assert.Equal((0, 0.0), (changes, number.value));
    }

    private static PersistentData Document(double coins)
    {
        var document = new PersistentData();
        document.SaveObject(StatSystem.SAVE_KEY_PERSISTENT_SESSIONS, new Newtonsoft.Json.Linq.JObject
        {
            ["lifetime"] = new Newtonsoft.Json.Linq.JObject { ["statValues"] = new Newtonsoft.Json.Linq.JObject { ["coins"] = coins } },
        });
        return document;
    }
}
