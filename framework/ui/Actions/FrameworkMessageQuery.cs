using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// The one way data-authored actions send framework messages: a query text, the message name, "?", then
/// "&amp;"-separated key=value pairs. Keeping it in one place leaves one place to check what data may send.
/// </summary>
public static class FrameworkMessageQuery
{
    /// <summary>Dispatches the query's message with its pairs (plus "queryName" and "originalQuery"); false when it names none.</summary>
    public static bool Dispatch(string? query, string caller)
    {
        if (string.IsNullOrEmpty(query) || !query.Contains('?'))
        {
            Log.Warning($"[{caller}] The message text \"{query}\" names no message; it must read name?key=value");
            return false;
        }
        var parameters = SmartDictionary.ConstructFromQuery(query);
        if (string.IsNullOrEmpty(parameters.queryName))
        {
            Log.Warning($"[{caller}] The message text \"{query}\" names no message; it must read name?key=value");
            return false;
        }
        Messenger.Dispatch(parameters.queryName, parameters);
        return true;
    }
}
