namespace Vantor;

/// <summary>
/// Counts named stats in sessions. Every change goes into every running session that accepts the
/// stat, so one increment updates the lifetime total, the current process and any narrower session
/// at once. Aliases give sessions second names that can be pointed elsewhere. Persistent sessions
/// and aliases are saved; the sessions appear with the first load.
/// </summary>
[ImportableType(ImportableTypeMethod.findInScene)]
public class StatSystem : BehaviourSystem<StatSystem>, IPersistentDataSource
{
    public static readonly HashedString COMMON_SESSION_LIFETIME = "lifetime";
    public static readonly HashedString COMMON_SESSION_PROCESS = "process";
    public const string SAVE_KEY_PERSISTENT_SESSIONS = "statSessions";
    public const string SAVE_KEY_SESSION_ALIASES = "sessionAliases";

    protected Dictionary<HashedString, StatSession> persistentSessions = [];
    protected Dictionary<HashedString, StatSession> nonpersistentSessions = [];
    protected Dictionary<HashedString, HashedString> sessionAliases = [];

    /// <summary>Raised with the stat id after a change operation.</summary>
    public event Action<HashedString>? onStatValueChanged;

    /// <summary>Raised with the alias and its session when set, or none when removed.</summary>
    public event Action<HashedString, HashedString?>? onSessionAliasSet;

    public IReadOnlyDictionary<HashedString, HashedString> aliases => sessionAliases;

    public override void InitializeSystem() => systemStatus = SystemStatus.ready;

    protected override void OnStart()
    {
        base.OnStart();
        // The save system gathers its sources when it initialises; one added later is registered here.
        if (SaveSystem.exists && SaveSystem.instance!.systemStatus == SystemStatus.ready && !SaveSystem.instance.dataSources.Contains(this))
            SaveSystem.instance.RegisterDataSource(this);
    }

    // ---- Sessions ----

    /// <summary>Starts an empty session under the exact id, replacing any session of that id.</summary>
    public virtual StatSession BeginSession(HashedString sessionId, bool isPersistent, string? acceptableStatRegex)
    {
        var session = new StatSession(acceptableStatRegex);
        session.ApplyLoadRule();
        EndSession(sessionId);
        (isPersistent ? persistentSessions : nonpersistentSessions)[sessionId] = session;
        return session;
    }

    /// <summary>Un-pauses the resolved session, keeping its pattern and values, or begins a new one.</summary>
    public virtual StatSession BeginOrResumeSession(HashedString sessionId, bool isPersistent, string? acceptableStatRegex)
    {
        var existing = GetSession(sessionId);
        if (existing is null) return BeginSession(sessionId, isPersistent, acceptableStatRegex);
        existing.isPaused = false;
        return existing;
    }

    /// <summary>Removes the exact id from both kinds of session; its values are lost.</summary>
    public virtual void EndSession(HashedString sessionId)
    {
        persistentSessions.Remove(sessionId);
        nonpersistentSessions.Remove(sessionId);
    }

    public bool HasSession(HashedString sessionId) =>
        persistentSessions.ContainsKey(sessionId) || nonpersistentSessions.ContainsKey(sessionId);

    /// <summary>The session of the resolved id, the persistent one first; none when absent.</summary>
    public StatSession? GetSession(HashedString sessionId)
    {
        var resolved = ResolveSessionAlias(sessionId);
        if (persistentSessions.TryGetValue(resolved, out var session)) return session;
        return nonpersistentSessions.GetValueOrDefault(resolved);
    }

    public bool IsSessionRunning(HashedString sessionId) => GetSession(sessionId) is { isPaused: false };

    public bool PauseSession(HashedString sessionId) => SetSessionPaused(sessionId, true);

    public bool ResumeSession(HashedString sessionId) => SetSessionPaused(sessionId, false);

    public virtual bool SetSessionPaused(HashedString sessionId, bool isPaused)
    {
        var session = GetSession(sessionId);
        if (session is null) return false;
        session.isPaused = isPaused;
        return true;
    }

    /// <summary>Persistent sessions, then process sessions.</summary>
    public IEnumerable<StatSession> GetAllSessions() => persistentSessions.Values.Concat(nonpersistentSessions.Values);

    public IEnumerable<StatSession> GetAllRunningSessions() => GetAllSessions().Where(s => !s.isPaused);

    // ---- Aliases ----

    public virtual void SetSessionAlias(HashedString aliasId, HashedString sessionId)
    {
        sessionAliases[aliasId] = sessionId;
        onSessionAliasSet?.Invoke(aliasId, sessionId);
    }

    /// <summary>The session the alias names, or the id itself when it is no alias; one level only.</summary>
    public HashedString ResolveSessionAlias(HashedString aliasId) => sessionAliases.GetValueOrDefault(aliasId, aliasId);

    public virtual bool RemoveSessionAlias(HashedString aliasId)
    {
        if (!sessionAliases.Remove(aliasId)) return false;
        onSessionAliasSet?.Invoke(aliasId, null);
        return true;
    }

    public virtual void RemoveAllSessionAliases()
    {
        // A copy, so a handler that touches the aliases cannot break the walk.
        foreach (var alias in sessionAliases.Keys.ToList()) onSessionAliasSet?.Invoke(alias, null);
        sessionAliases.Clear();
    }

    // ---- Values ----

    /// <summary>The stat's value in the resolved session; the fallback when the session or the stat is absent.</summary>
    public double GetStatValue(HashedString sessionId, HashedString statId, double fallback) =>
        GetSession(sessionId) is { } session && session.TryGetStatValue(statId, out var value) ? value : fallback;

    /// <summary>Adds the delta in every running session that accepts the stat; always announced.</summary>
    public virtual void IncrementStat(HashedString statId, double delta)
    {
        foreach (var session in AcceptingSessions(statId))
            session.statValues[statId] = session.statValues.GetValueOrDefault(statId) + delta;
        onStatValueChanged?.Invoke(statId);
    }

    /// <summary>Sets the value in every running session that accepts the stat; always announced.</summary>
    public virtual void SetStat(HashedString statId, double value)
    {
        foreach (var session in AcceptingSessions(statId)) session.statValues[statId] = value;
        onStatValueChanged?.Invoke(statId);
    }

    /// <summary>Raises the stat to the value where it is absent or lower; announced when anything changed.</summary>
    public virtual void SetStatIfGreater(HashedString statId, double value) =>
        SetWhere(statId, value, old => old < value);

    /// <summary>Lowers the stat to the value where it is absent or higher; announced when anything changed.</summary>
    public virtual void SetStatIfLesser(HashedString statId, double value) =>
        SetWhere(statId, value, old => old > value);

    private void SetWhere(HashedString statId, double value, Func<double, bool> replaces)
    {
        var changed = false;
        foreach (var session in AcceptingSessions(statId))
        {
            if (session.TryGetStatValue(statId, out var old) && !replaces(old)) continue;
            session.statValues[statId] = value;
            changed = true;
        }
        if (changed) onStatValueChanged?.Invoke(statId);
    }

    private IEnumerable<StatSession> AcceptingSessions(HashedString statId) =>
        GetAllRunningSessions().Where(s => s.CanStoreStat(statId));

    // ---- Save ----

    public virtual void SaveData(PersistentData persistentData)
    {
        persistentData.SaveObject(SAVE_KEY_PERSISTENT_SESSIONS, StatSaveForm.WriteSessions(persistentSessions));
        persistentData.SaveObject(SAVE_KEY_SESSION_ALIASES, StatSaveForm.WriteAliases(sessionAliases));
    }

    public virtual PersistentLoadResolution LoadData(PersistentData persistentData)
    {
        persistentData.TryGetValue(SAVE_KEY_PERSISTENT_SESSIONS, out var sessions);
        persistentData.TryGetValue(SAVE_KEY_SESSION_ALIASES, out var aliasEntry);
        persistentSessions = StatSaveForm.ReadSessions(sessions, SAVE_KEY_PERSISTENT_SESSIONS);
        sessionAliases = StatSaveForm.ReadAliases(aliasEntry, SAVE_KEY_SESSION_ALIASES);
        foreach (var session in persistentSessions.Values) session.ApplyLoadRule();
        BeginSession(COMMON_SESSION_PROCESS, false, null);
        if (!HasSession(COMMON_SESSION_LIFETIME)) BeginSession(COMMON_SESSION_LIFETIME, true, null);
        return PersistentLoadResolution.successful;
    }
}
