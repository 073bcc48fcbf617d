using Engine.Diagnostics;
using Newtonsoft.Json.Linq;

namespace Vantor;

/// <summary>
/// The saved form of the stat sessions and aliases: JSON objects keyed by session id and by alias.
/// Reading skips, with a logged error, every part that is not in that form and keeps the rest.
/// </summary>
public static class StatSaveForm
{
    private const string MEMBER_IS_PAUSED = "isPaused";
    private const string MEMBER_PAUSE_BEHAVIOUR = "pauseBehaviour";
    private const string MEMBER_REGEX_STRING = "regexString";
    private const string MEMBER_STAT_VALUES = "statValues";

    /// <summary>A snapshot: later changes to the sessions do not reach a document already saved.</summary>
    public static JObject WriteSessions(IEnumerable<KeyValuePair<HashedString, StatSession>> sessions)
    {
        var json = new JObject();
        foreach (var (id, session) in sessions)
        {
            var values = new JObject();
            foreach (var (stat, value) in session.statValues) values[stat.originalString] = value;
            json[id.originalString] = new JObject
            {
                [MEMBER_IS_PAUSED] = session.isPaused,
                [MEMBER_PAUSE_BEHAVIOUR] = (int)session.pauseBehaviour,
                [MEMBER_REGEX_STRING] = session.regexString,
                [MEMBER_STAT_VALUES] = values,
            };
        }
        return json;
    }

    public static JObject WriteAliases(IEnumerable<KeyValuePair<HashedString, HashedString>> aliases)
    {
        var json = new JObject();
        foreach (var (alias, session) in aliases) json[alias.originalString] = session.originalString;
        return json;
    }

    public static Dictionary<HashedString, StatSession> ReadSessions(object? entry, string key)
    {
        var sessions = new Dictionary<HashedString, StatSession>();
        if (AsObject(entry, key) is not { } json) return sessions;
        foreach (var property in json.Properties())
        {
            StatSession? session;
            try
            {
                session = ReadSession(property.Name, property.Value, key);
            }
            catch (Exception exception) when (exception is not OutOfMemoryException)
            {
                // Whatever else is damaged in one session, the other sessions still load.
                LogUnreadable($"[StatSystem] Skipping the session \"{property.Name}\" in \"{key}\": {exception.Message}");
                session = null;
            }
            if (session is not null) sessions[property.Name] = session;
        }
        return sessions;
    }

    public static Dictionary<HashedString, HashedString> ReadAliases(object? entry, string key)
    {
        var aliases = new Dictionary<HashedString, HashedString>();
        if (AsObject(entry, key) is not { } json) return aliases;
        foreach (var property in json.Properties())
        {
            if (property.Value.Type == JTokenType.String) aliases[property.Name] = new HashedString((string)property.Value!);
            else LogUnreadable($"[StatSystem] Skipping the alias \"{property.Name}\" in \"{key}\": its session is {property.Value.Type}, not text");
        }
        return aliases;
    }

    private static JObject? AsObject(object? entry, string key)
    {
        switch (entry)
        {
            case null:
            case JValue { Type: JTokenType.Null }:
                return null;
            case JObject json:
                return json;
            default:
                LogUnreadable($"[StatSystem] Ignoring the saved \"{key}\": it is {Describe(entry)}, not an object");
                return null;
        }
    }

    private static StatSession? ReadSession(string id, JToken token, string key)
    {
        if (token is not JObject json)
        {
            LogUnreadable($"[StatSystem] Skipping the session \"{id}\" in \"{key}\": it is {token.Type}, not an object");
            return null;
        }
        var session = new StatSession();

        var paused = json[MEMBER_IS_PAUSED];
        if (paused is { Type: JTokenType.Boolean }) session.isPaused = (bool)paused;
        else if (paused is not null and not { Type: JTokenType.Null })
            LogUnreadable($"[StatSystem] The session \"{id}\" has an unreadable {MEMBER_IS_PAUSED} ({paused.Type}); reading it as not paused");

        var behaviour = json[MEMBER_PAUSE_BEHAVIOUR];
        if (behaviour is JValue { Value: long code } && code is >= 0 and <= (long)StatSession.PauseBehaviour.pauseOnLoad)
            session.pauseBehaviour = (StatSession.PauseBehaviour)code;
        else if (behaviour is not null and not { Type: JTokenType.Null })
            LogUnreadable($"[StatSystem] The session \"{id}\" has an unknown {MEMBER_PAUSE_BEHAVIOUR} ({behaviour}); reading it as {StatSession.PauseBehaviour.rememberLast}");

        var pattern = json[MEMBER_REGEX_STRING];
        if (pattern is { Type: JTokenType.String }) session.regexString = (string?)pattern;
        else if (pattern is not null and not { Type: JTokenType.Null })
        {
            // A lost pattern would let the session count every stat, so it takes none instead.
            LogUnreadable($"[StatSystem] Skipping the session \"{id}\" in \"{key}\": its {MEMBER_REGEX_STRING} is {pattern.Type}, not text");
            return null;
        }

        var values = json[MEMBER_STAT_VALUES];
        if (values is JObject valueObject)
        {
            foreach (var stat in valueObject.Properties())
            {
                if (TryReadFiniteNumber(stat.Value, out var number)) session.statValues[stat.Name] = number;
                else LogUnreadable($"[StatSystem] Skipping the stat \"{stat.Name}\" of the session \"{id}\": its value {Describe(stat.Value)} is not a finite number");
            }
        }
        else if (values is not null and not { Type: JTokenType.Null })
        {
            LogUnreadable($"[StatSystem] The session \"{id}\" has {MEMBER_STAT_VALUES} of {values.Type}, not an object; reading it as empty");
        }
        return session;
    }

    private static string Describe(object entry) => entry is JToken token ? token.Type.ToString() : entry.GetType().Name;

    /// <summary>
    /// A number as a double. Integers beyond 64 bits arrive as big integers and are read as the
    /// nearest double; NaN and infinities (also a big integer beyond the double range) are refused:
    /// no play reaches them and every sum with them would be lost.
    /// </summary>
    private static bool TryReadFiniteNumber(JToken token, out double number)
    {
        number = token is JValue value ? value.Value switch
        {
            long l => l,
            double d => d,
            decimal m => (double)m,
            System.Numerics.BigInteger big => (double)big,
            _ => double.NaN,
        } : double.NaN;
        return double.IsFinite(number);
    }

    // A part read as its default is a reset of saved progress: the load is told, not only the log.
    private static void LogUnreadable(string message)
    {
        Log.Error(message);
        UnreadableEntries.Report("statistics: " + message);
    }
}
