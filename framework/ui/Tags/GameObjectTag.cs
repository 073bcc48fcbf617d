using System.Globalization;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Vantor.UI;

/// <summary>
/// Names a scene object in a process-wide registry so tutorials, guidance and the showcase layer can
/// find objects that code creates at run time. A tag text may carry arguments after a "?"
/// ("goal_view?id=a1&amp;goal_index=0"); a lookup text that carries arguments is a query that selects,
/// among the objects of that name, those whose arguments match. Each name's list is ordered by
/// priority (lower first, equal priorities in arrival order), so an index into it is stable.
/// </summary>
public class GameObjectTag : BaseBehaviour
{
    private static readonly Dictionary<HashedString, List<GameObjectTag>> tags = [];

    /// <summary>The tag name, optionally followed by "?" and key=value pairs joined by "&amp;".</summary>
    public string? tag;

    /// <summary>Position in the name's list; lower first.</summary>
    public int priority;

    /// <summary>What queries compare against; taken from the inline arguments when unset.</summary>
    public SmartDictionary? arguments;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!string.IsNullOrEmpty(tag)) AddTag();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!string.IsNullOrEmpty(tag)) RemoveTag();
    }

    /// <summary>Adds a tag component to the object and registers it.</summary>
    public static GameObjectTag AddTag(SceneObject obj, string tag, int priority = 0, SmartDictionary? arguments = null)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var component = obj.AddComponent<GameObjectTag>();
        component.tag = tag;
        component.priority = priority;
        component.arguments = arguments;
        component.AddTag();
        return component;
    }

    /// <summary>Registers this component under its tag's name, once.</summary>
    public void AddTag()
    {
        if (!IsAlive)
        {
            Log.Error($"[GameObjectTag] Trying to add the tag \"{tag}\" to a dead game object!");
            return;
        }
        var name = NameOf(tag ?? "");
        if (CarriesArguments(tag)) arguments ??= SmartDictionary.ConstructFromQuery(tag!);
        var list = GetTagList(name, createIfNew: true)!;
        if (list.Contains(this)) return;
        var at = list.FindIndex(other => other.priority > priority);
        if (at < 0) list.Add(this);
        else list.Insert(at, this);
    }

    /// <summary>Leaves the registry.</summary>
    public void RemoveTag()
    {
        if (tags.TryGetValue(NameOf(tag ?? ""), out var list)) list.Remove(this);
    }

    /// <summary>
    /// Drops the entries whose objects were destroyed, from every list, without the warning a lookup gives.
    /// A tag added to an object never activated gets no destruction hook, so its entry would keep the whole
    /// destroyed tree it sits in (a map's item views, say) until its name is next looked up.
    /// </summary>
    public static void ForgetDestroyed()
    {
        foreach (var list in tags.Values) list.RemoveAll(entry => !entry.IsAlive);
    }

    /// <summary>The tag's components in list order; none for a plain tag never registered (a query gives a list, maybe empty).</summary>
    public static IReadOnlyList<GameObjectTag>? GetObjectsByTag(HashedString? tag) => tag is null ? null : GetTagList(tag, createIfNew: false);

    /// <summary>The component at that position of the tag's list, or none.</summary>
    public static GameObjectTag? GetObjectByTag(HashedString? tag, int index)
    {
        var list = GetObjectsByTag(tag);
        return list is not null && index >= 0 && index < list.Count ? list[index] : null;
    }

    /// <summary>
    /// The registry's list of a plain tag (created when asked), or a new list of a query's matches.
    /// Dead entries are dropped from the returned list with a warning.
    /// </summary>
    public static List<GameObjectTag>? GetTagList(HashedString tag, bool createIfNew)
    {
        List<GameObjectTag>? list;
        if (CarriesArguments(tag.ToString()))
        {
            list = FindObjectsMatchingQuery(tag.ToString());
        }
        else if (!tags.TryGetValue(tag, out list))
        {
            if (!createIfNew) return null;
            list = [];
            tags[tag] = list;
            return list;
        }
        var removed = list.RemoveAll(entry => !entry.IsAlive);
        if (removed > 0) Log.Warning($"[GameObjectTag] Removed {removed} dead \"{tag}\" tags!");
        return list;
    }

    /// <summary>The registered components of the query's name whose arguments match every term of the query, in list order.</summary>
    public static List<GameObjectTag> FindObjectsMatchingQuery(string query)
    {
        var terms = SmartDictionary.ConstructFromQuery(query);
        var result = new List<GameObjectTag>();
        var name = terms.queryName;
        if (string.IsNullOrEmpty(name) || !tags.TryGetValue(name, out var candidates)) return result;
        foreach (var candidate in candidates)
        {
            if (candidate.arguments is { } candidateArguments && Matches(terms, candidateArguments)) result.Add(candidate);
        }
        return result;
    }

    private static bool Matches(SmartDictionary terms, SmartDictionary candidate)
    {
        foreach (var (key, wanted) in terms)
        {
            if (key == SmartDictionary.ORIGINAL_QUERY_KEY || key == SmartDictionary.QUERY_NAME_KEY) continue;
            // A bare key carries no value to compare, so it never matches.
            if (wanted is null || !candidate.TryGetValue(key, out var actual)) return false;
            if (!ValuesMatch(wanted, actual)) return false;
        }
        return true;
    }

    private static bool ValuesMatch(object wanted, object? actual)
    {
        if (Equals(wanted, actual)) return true;
        var wantedText = Convert.ToString(wanted, CultureInfo.InvariantCulture)?.Trim() ?? "";
        var actualText = Convert.ToString(actual, CultureInfo.InvariantCulture)?.Trim() ?? "";
        if (wantedText.Length > 0 && string.Equals(wantedText, actualText, StringComparison.InvariantCultureIgnoreCase)) return true;
        return bool.TryParse(wantedText, out var flag) && actual is bool actualFlag && actualFlag == flag;
    }

    /// <summary>A text carries arguments only when it holds both "?" and "=".</summary>
    private static bool CarriesArguments(string? text) => text is not null && text.Contains('?') && text.Contains('=');

    private static HashedString NameOf(string text) => CarriesArguments(text) ? text[..text.IndexOf('?')] : text;
}
