/*
 * Checks the rules by which the stat system counts, session by session. A change goes to the
 * running sessions whose pattern accepts the stat, and its announcement is a separate matter that
 * the tests read from changedStats. Further tests cover the life of a session (begin, pause,
 * resume, end) and the aliases that stand in for session names. The fixture supplies running
 * lifetime and process sessions, so each test adds only the sessions it needs.
 */
namespace Vantor.Tests.Statistics;

public class StatSystemTests : StatSystemFixture
{
    [Fact]
    public void AnIncrementCountsInEveryRunningSessionAndProcessStartsEmptyAfterARestart()
    {
        system.IncrementStat("videosWatched", 1);
        system.IncrementStat("videosWatched", 1);
        Assert.Equal((2, 2), (Value("lifetime", "videosWatched"), Value("process", "videosWatched")));

        var saved = new PersistentData();
        system.SaveData(saved);
        // Loading the save into the same system stands in for a restart. The process session is
        // not saved, so it returns empty and reads -1.
        system.LoadData(Save.PersistentDataTests.RoundTrip(saved));

        Assert.Equal((2, -1), (Value("lifetime", "videosWatched"), Value("process", "videosWatched")));
    }

    [Theory]
    [InlineData("^event", "eventsEntered", true)]
    [InlineData("^event", "goalsClaimed", false)]
    [InlineData("Claimed", "goalsClaimed", true)]
    [InlineData("", "goalsClaimed", true)]
    [InlineData(null, "goalsClaimed", true)]
    public void ASessionStoresOnlyStatsItsPatternFindsAMatchIn(string? pattern, string stat, bool stored)
    {
        // The pattern needs a match somewhere in the name, not over the whole of it: "Claimed"
        // accepts goalsClaimed, while "^event" ties the match to the start. Null and empty
        // patterns accept every stat.
        system.BeginSession("events", isPersistent: true, pattern);
        system.IncrementStat(stat, 3);
        Assert.Equal(stored ? 3 : -1, Value("events", stat));
        Assert.Equal(3, Value("lifetime", stat));
    }

    /// <summary>Start: "absent" or a value held by the lifetime session; process is paused so only lifetime takes part.</summary>
    [Theory]
    [InlineData("absent", "increment", 4, 4, true)]
    [InlineData("2", "increment", 4, 6, true)]
    [InlineData("2", "set", 2, 2, true)]
    [InlineData("5", "greater", 5, 5, false)]
    [InlineData("5", "greater", 6, 6, true)]
    [InlineData("5", "greater", 4, 5, false)]
    [InlineData("absent", "greater", 5, 5, true)]
    [InlineData("5", "lesser", 5, 5, false)]
    [InlineData("5", "lesser", 4, 4, true)]
    [InlineData("5", "lesser", 6, 5, false)]
    [InlineData("absent", "lesser", 5, 5, true)]
    public void ChangeOperationsWriteAndAnnounceAsTheyShould(string start, string operation, double argument, double expected, bool announced)
    {
        system.PauseSession("process");
        if (start != "absent") system.SetStat("rank", double.Parse(start, System.Globalization.CultureInfo.InvariantCulture));
        // Setting the start value announces "rank" itself, so the list is cleared to leave only
        // the operation under test.
        changedStats.Clear();

        Action change = operation switch
        {
            "increment" => () => system.IncrementStat("rank", argument),
            "set" => () => system.SetStat("rank", argument),
            "greater" => () => system.SetStatIfGreater("rank", argument),
            _ => () => system.SetStatIfLesser("rank", argument),
        };
        change();

        // The comparisons are strict: 5 against a stored 5 neither writes nor announces. A plain
        // set announces even when 2 replaces 2. An absent stat takes any argument of greater or
        // lesser, and an increment counts from 0, giving 4.
        Assert.Equal(expected, Value("lifetime", "rank"));
        Assert.Equal(announced ? ["rank"] : [], changedStats);
    }

    [Fact]
    public void AnIncrementIsAnnouncedEvenWhenEverySessionIsPaused()
    {
        system.PauseSession("lifetime");
        system.PauseSession("process");

        // No session can store the value, yet listeners still hear of the increment. An
        // announcement is therefore no proof that a value was written.
        system.IncrementStat("coins", 1);

        Assert.Equal(["coins"], changedStats);
        Assert.False(system.IsSessionRunning("lifetime"));
        Assert.Equal(-1, Value("lifetime", "coins"));
    }

    [Fact]
    public void APausedAirportSessionKeepsItsValuesWhileTheAliasReadsTheLoadedAirport()
    {
        system.BeginOrResumeSession("airport_a", true, null);
        system.SetSessionAlias("currentAirport", "airport_a");
        system.IncrementStat("goalsClaimed", 2);
        // Must come before the second airport counts, or its 5 would be added here as well.
        // Lifetime keeps running throughout and ends with 2 + 5 = 7.
        system.PauseSession("airport_a");

        system.BeginOrResumeSession("airport_b", true, null);
        system.SetSessionAlias("currentAirport", "airport_b");
        system.IncrementStat("goalsClaimed", 5);

        Assert.Equal((2, 5, 5), (Value("airport_a", "goalsClaimed"), Value("airport_b", "goalsClaimed"), Value("currentAirport", "goalsClaimed")));
        Assert.Equal(7, Value("lifetime", "goalsClaimed"));
    }

    [Fact]
    public void BeginningAgainRestartsEmptyWhileResumingKeepsValuesAndPattern()
    {
        system.BeginSession("airport", true, "^goal");
        system.IncrementStat("goalsClaimed", 2);
        system.PauseSession("airport");

        // The session exists, so the null pattern passed here is ignored: it keeps "^goal" and its
        // 2 goals, and is merely unpaused.
        var resumed = system.BeginOrResumeSession("airport", true, null);
        Assert.Equal((false, "^goal", 2.0), (resumed.isPaused, resumed.regexString, Value("airport", "goalsClaimed")));

        // BeginSession replaces an existing session of the same name, dropping its values. The
        // session itself stays present until EndSession removes it.
        system.BeginSession("airport", false, null);
        Assert.Equal(-1, Value("airport", "goalsClaimed"));
        Assert.True(system.HasSession("airport"));

        system.EndSession("airport");
        Assert.False(system.HasSession("airport"));
    }

    [Fact]
    public void OperationsOnAnAbsentSessionAnswerFalseOrTheFallback()
    {
        // An unknown name is not an error for these calls, and none of them creates the session.
        Assert.False(system.PauseSession("missing"));
        Assert.False(system.ResumeSession("missing"));
        Assert.False(system.SetSessionPaused("missing", true));
        Assert.False(system.IsSessionRunning("missing"));
        Assert.Null(system.GetSession("missing"));
        Assert.Equal(-1, Value("missing", "anything"));
    }

    [Fact]
    public void AliasesResolveOneLevelAndAnnounceSettingAndRemoval()
    {
        system.SetSessionAlias("inner", "lifetime");
        // The target of this alias is itself an alias. Resolving "outer" stops at "inner" and does
        // not go on to lifetime, which also means a loop of aliases cannot trap it.
        system.SetSessionAlias("outer", "inner");

        Assert.Equal("lifetime", system.ResolveSessionAlias("inner").originalString);
        Assert.Equal("inner", system.ResolveSessionAlias("outer").originalString);
        Assert.Equal("plain", system.ResolveSessionAlias("plain").originalString);
        // HasSession looks for a session of exactly this name and does not follow the alias to
        // lifetime.
        Assert.False(system.HasSession("inner"));

        Assert.True(system.RemoveSessionAlias("inner"));
        // The second removal finds nothing, returns false and announces nothing, so only three
        // events are expected.
        Assert.False(system.RemoveSessionAlias("inner"));
        Assert.Equal([("inner", "lifetime"), ("outer", "inner"), ("inner", null)], aliasEvents);
    }

    [Fact]
    public void RemovingAllAliasesAnnouncesEachEvenWhenAHandlerChangesThem()
    {
        system.SetSessionAlias("a", "lifetime");
        system.SetSessionAlias("b", "process");
        aliasEvents.Clear();
        system.onSessionAliasSet += (alias, session) =>
        {
            // Removes "b" while the system is still announcing the removal of "a", so the removal
            // must cope with its aliases changing underneath it.
            if (session is null) system.RemoveSessionAlias("b");
        };

        system.RemoveAllSessionAliases();

        Assert.Empty(system.aliases);
        // The fixture's handler was subscribed first and notes "a" before the nested removal
        // announces "b". Distinct allows "b" to be announced more than once.
        Assert.Equal([("a", null), ("b", null)], aliasEvents.Where(e => e.Session is null).Distinct());
    }

    [Fact]
    public void AnInvalidPatternIsLoggedAndTheSessionAcceptsNoStats()
    {
        system.BeginSession("broken", true, "([a-z");
        // The session exists but refuses every stat, unlike one with no pattern, which accepts
        // them all. Other sessions count as usual.
        system.IncrementStat("coins", 1);

        Assert.Equal(-1, Value("broken", "coins"));
        Assert.Equal(1, Value("lifetime", "coins"));
        Assert.True(Log.Contains("[StatSession] The pattern \"([a-z\" is invalid", Engine.Diagnostics.LogLevel.Error));
    }
}
