namespace Vantor;

/// <summary>A category of the developer menu holding named buttons: plain actions and actions that first offer a choice of texts.</summary>
public class ActionPanel : DebugPanel
{
    /// <summary>One button; <see cref="options"/> is set for a button that lists choices before calling back.</summary>
    public sealed record Entry(string name, Action? action, IReadOnlyList<string>? options, Action<string>? callback, bool closeAfterChoosing);

    private readonly List<Entry> entries = [];

    public override string defaultDisplayName => "Actions";

    public IReadOnlyList<Entry> actions => entries;

    public void Add(Entry entry) => entries.Add(entry);

    /// <summary>Presses the named button; a button with options calls back with the chosen one, which must be one of them.</summary>
    public bool Press(string name, string? choice = null)
    {
        var entry = entries.FirstOrDefault(e => e.name == name);
        if (entry is null) return false;
        if (entry.options is null)
        {
            entry.action?.Invoke();
            return true;
        }
        if (choice is null || !entry.options.Contains(choice)) return false;
        entry.callback?.Invoke(choice);
        return true;
    }
}
