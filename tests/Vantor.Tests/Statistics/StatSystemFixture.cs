/*
 * Starts a stat system, waits until it is ready and records its stat and alias events for the
 * tests built on it.
 */
using Vantor.Tests.Support;

namespace Vantor.Tests.Statistics;

/// <summary>A stat system started by the loader and given an empty save, so "lifetime" and "process" exist.</summary>
public class StatSystemFixture : EngineFixture
{
    protected readonly StatSystem system;
    protected readonly List<string> changedStats = [];
    protected readonly List<(string Alias, string? Session)> aliasEvents = [];

    public StatSystemFixture()
    {
        AddLoader();
        system = Add<StatSystem>();
        Assert.True(Host.RunUntil(() => system.systemStatus == SystemStatus.ready));
        system.LoadData(new PersistentData());
        // Subscribing after the load keeps anything it announces out of the lists.
        system.onStatValueChanged += stat => changedStats.Add(stat.originalString);
        system.onSessionAliasSet += (alias, session) => aliasEvents.Add((alias.originalString, session?.originalString));
    }

    /// <summary>
    /// The fallback of -1 marks an absent stat or session, which a stored 0 would not.
    /// </summary>
    protected double Value(string session, string stat) => system.GetStatValue(session, stat, -1);
}
