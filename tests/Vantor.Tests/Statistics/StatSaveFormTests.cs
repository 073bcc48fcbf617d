/*
 * Checks what the stat system writes into a save and how it reads one back, including damaged
 * data. Saves hold two entries, the persistent sessions and the session aliases. Saved() takes the
 * live system's state through a round trip, while Document() builds a save from hand-written JSON.
 * Either result goes to LoadData, which replaces the current sessions, and the tests then read
 * values and running states from the same system.
 */
using Engine.Diagnostics;
using Newtonsoft.Json.Linq;

namespace Vantor.Tests.Statistics;

public class StatSaveFormTests : StatSystemFixture
{
    /// <summary>
    /// The round trip means tests load what a save would give back, not the document that SaveData
    /// has just filled.
    /// </summary>
    private PersistentData Saved()
    {
        var document = new PersistentData();
        system.SaveData(document);
        return Save.PersistentDataTests.RoundTrip(document);
    }

    /// <summary>
    /// Takes raw JSON so that a test can supply shapes SaveData would not write, such as an array
    /// in place of the sessions.
    /// </summary>
    private static PersistentData Document(string sessionsJson, string aliasesJson = "{}")
    {
        var document = new PersistentData();
        document.SaveObject(StatSystem.SAVE_KEY_PERSISTENT_SESSIONS, JToken.Parse(sessionsJson));
        document.SaveObject(StatSystem.SAVE_KEY_SESSION_ALIASES, JToken.Parse(aliasesJson));
        return document;
    }

    [Fact]
    public void TheSavedFormKeepsSessionsAliasesAndExactValuesButNoProcessSession()
    {
        // The pattern lets goalsClaimed into this session but keeps cashEarned out, which is why
        // the expected JSON below has one stat.
        system.BeginSession("airport_a", true, "^goal").pauseBehaviour = StatSession.PauseBehaviour.pauseOnLoad;
        system.SetSessionAlias("currentAirport", "airport_a");
        // The sum is 0.30000000000000004 as a double, so any rounding while writing or reading
        // would show up in the exact comparison.
        system.SetStat("goalsClaimed", 0.1 + 0.2);
        system.SetStat("cashEarned", 1.7976931348623157e300);

        var saved = Saved();
        var sessions = (JObject)saved[StatSystem.SAVE_KEY_PERSISTENT_SESSIONS]!;
        // The process session is not persistent and must be missing here. Order matters too:
        // lifetime existed before the airport.
        Assert.Equal(["lifetime", "airport_a"], sessions.Properties().Select(p => p.Name));
        Assert.True(JToken.DeepEquals(
            JObject.Parse("""{"isPaused":false,"pauseBehaviour":2,"regexString":"^goal","statValues":{"goalsClaimed":0.30000000000000004}}"""),
            sessions["airport_a"]));

        system.LoadData(saved);
        Assert.Equal(0.1 + 0.2, Value("currentAirport", "goalsClaimed"));
        Assert.Equal(1.7976931348623157e300, Value("lifetime", "cashEarned"));
        // The save says isPaused is false, but pauseOnLoad overrides that when loading.
        Assert.False(system.IsSessionRunning("airport_a"));
        Assert.Equal(-1, Value("process", "goalsClaimed"));
        // Resuming through the alias shows that the alias was restored. The increment that follows
        // still stays out of airport_a, so its pattern was restored as well.
        system.ResumeSession("currentAirport");
        system.IncrementStat("cashEarned", 1);
        Assert.Equal(-1, Value("airport_a", "cashEarned"));
    }

    [Theory]
    [InlineData(StatSession.PauseBehaviour.rememberLast, true, true)]
    [InlineData(StatSession.PauseBehaviour.rememberLast, false, false)]
    [InlineData(StatSession.PauseBehaviour.resumeOnLoad, true, false)]
    [InlineData(StatSession.PauseBehaviour.pauseOnLoad, false, true)]
    public void LoadingAppliesThePauseBehaviour(StatSession.PauseBehaviour behaviour, bool savedPaused, bool pausedAfterLoad)
    {
        var session = system.BeginSession("airport", true, null);
        session.pauseBehaviour = behaviour;
        // Only rememberLast takes over the saved state. With resumeOnLoad a session saved as
        // paused runs again, and with pauseOnLoad one saved as running comes back paused.
        session.isPaused = savedPaused;

        system.LoadData(Saved());

        Assert.Equal(pausedAfterLoad, !system.IsSessionRunning("airport"));
    }

    [Fact]
    public void AnEmptySaveGivesLifetimeAndProcessAndALoadedLifetimeIsKept()
    {
        system.LoadData(Document("""{"lifetime":{"isPaused":false,"pauseBehaviour":0,"regexString":null,"statValues":{"coins":3}}}"""));
        Assert.Equal(3, Value("lifetime", "coins"));
        Assert.True(system.IsSessionRunning("process"));

        // Loading an empty document clears what was loaded before: the 3 coins are gone, and a
        // fresh lifetime session is created and running.
        system.LoadData(new PersistentData());
        Assert.Equal(-1, Value("lifetime", "coins"));
        Assert.True(system.IsSessionRunning("lifetime"));
    }

    /// <summary>Each saved document is damaged in one place; the rest loads and the damage is logged.</summary>
    [Theory]
    [InlineData("""[1,2]""", "{}", "lifetime", "coins", -1, "Ignoring the saved \"statSessions\"")]
    [InlineData("""{"a":5,"b":{"statValues":{"coins":2}}}""", "{}", "b", "coins", 2, "Skipping the session \"a\"")]
    [InlineData("""{"b":{"statValues":{"coins":"lots","gems":4}}}""", "{}", "b", "gems", 4, "Skipping the stat \"coins\"")]
    [InlineData("""{"b":{"statValues":[1]}}""", "{}", "b", "coins", -1, "reading it as empty")]
    [InlineData("""{"b":{"pauseBehaviour":9,"isPaused":"yes","statValues":{"coins":2}}}""", "{}", "b", "coins", 2, "unknown pauseBehaviour")]
    [InlineData("""{"b":{"regexString":7,"statValues":{"coins":2}}}""", "{}", "b", "coins", -1, "its regexString is Integer")]
    [InlineData("""{"b":{"statValues":{"coins":2}}}""", """{"here":"b","bad":{}}""", "here", "coins", 2, "Skipping the alias \"bad\"")]
    [InlineData("""{"b":{"regexString":"([a","statValues":{"coins":2}}}""", "{}", "b", "coins", 2, "is invalid, the session accepts no stats")]
    [InlineData("""{"b":{"pauseBehaviour":123456789012345678901234567890,"statValues":{"coins":2}}}""", "{}", "b", "coins", 2, "unknown pauseBehaviour")]
    [InlineData("""{"b":{"statValues":{"coins":NaN,"gems":4}}}""", "{}", "b", "gems", 4, "Skipping the stat \"coins\"")]
    [InlineData("""{"b":{"statValues":{"coins":-Infinity,"gems":4}}}""", "{}", "b", "coins", -1, "Skipping the stat \"coins\"")]
    [InlineData("""{"b":{"statValues":{"coins":100000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000,"gems":4}}}""", "{}", "b", "gems", 4, "Skipping the stat \"coins\"")]
    public void MalformedSavedDataIsLoggedAndSkipped(string sessions, string aliases, string session, string stat, double expected, string logged)
    {
        // Damage costs as little as possible: a bad stat is skipped and its neighbours load. A
        // regexString that is not text drops the whole session (-1), but a text that fails as a
        // pattern keeps the stored values. NaN, infinities and integers too large for a double are
        // skipped as stats.
        var resolution = system.LoadData(Document(sessions, aliases));

        // Damaged entries do not turn the load into a failure; they show up only in the log.
        Assert.Equal(PersistentLoadResolution.successful, resolution);
        Assert.Equal(expected, Value(session, stat));
        // None of the documents contains a lifetime session, so the load has to create one.
        Assert.True(system.IsSessionRunning("lifetime"));
        Assert.True(Log.Contains(logged, LogLevel.Error), string.Join("\n", Log.Messages(LogLevel.Error)));
    }

    [Fact]
    public void AnIntegerBeyondSixtyFourBitsIsReadAsTheNearestNumber()
    {
        // Too big for a 64-bit integer but within the range of a double, so it is kept with about
        // 17 significant digits instead of being skipped.
        system.LoadData(Document("""{"b":{"statValues":{"coins":123456789012345678901234567890}}}"""));
        Assert.Equal(1.2345678901234568E+29, Value("b", "coins"));
    }

    [Fact]
    public void ASessionWithAnInvalidSavedPatternKeepsItsValuesButCountsNothing()
    {
        system.LoadData(Document("""{"b":{"regexString":"([a","statValues":{"coins":2}}}"""));
        system.IncrementStat("coins", 1);

        Assert.Equal(2, Value("b", "coins"));
        // The session is saved again in spite of its pattern, so its values outlive another save.
        // It precedes lifetime, which was added after the loaded sessions.
        Assert.Equal(["b", "lifetime"], ((JObject)Saved()[StatSystem.SAVE_KEY_PERSISTENT_SESSIONS]!).Properties().Select(p => p.Name));
    }

    [Fact]
    public void TheSaveSystemFindsTheStatSystemAsADataSource()
    {
        // The stat system already exists at this point, and the save system must have found it by
        // the time it is ready. Loading at start is off because only the discovery matters here.
        var save = Add<SaveSystem>(configure: s => s.shouldLoadOnStart = false);
        Assert.True(Host.RunUntil(() => save.systemStatus == SystemStatus.ready));
        Assert.Contains(system, save.dataSources);
    }
}
