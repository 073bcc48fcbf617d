using System.Xml;
using Engine.Diagnostics;

namespace Vantor.PlayerSupport;

/// <summary>
/// The profile's actions: each entry is the node as read until a runner asks for it, then the
/// action built from it, so later requests and consuming find the same object. What the game
/// consumed or set is also kept as changes for the backend, which owns the stored profile.
/// </summary>
public partial class SupportProfile
{
    private sealed class Entry(XmlNode raw)
    {
        public XmlNode? raw = raw;
        public ISupportAction? action;

        /// <summary>The node's text as downloaded: how the backend recognises the action once consumed.</summary>
        public readonly string sourceXml = raw.OuterXml;
    }

    private readonly List<Entry> entries = [];
    private readonly List<string> pendingActions = [];
    private readonly Dictionary<string, string?> pendingProperties = [];

    public List<TAction> GetActions<TAction>(string tag) where TAction : class, ISupportAction
    {
        var found = new List<TAction>();
        foreach (var entry in entries)
        {
            if (entry.action is TAction ready)
            {
                found.Add(ready);
                continue;
            }
            if (entry.action is not null || entry.raw is not XmlElement element || !NameIs(element, tag)) continue;
            try
            {
                var built = XmlSerializer.ConstructObject<TAction>(element);
                entry.action = built;
                entry.raw = null;
                found.Add(built);
            }
            catch (Exception exception)
            {
                Log.Exception(new InvalidOperationException("[PlayerSupportProfile] Failed to deserialize action of type \"" + typeof(TAction).Name + "\"", exception));
            }
        }
        return found;
    }

    public bool ConsumeAction(ISupportAction action)
    {
        var index = entries.FindIndex(entry => ReferenceEquals(entry.action, action));
        if (index < 0) return false;
        pendingActions.Add(entries[index].sourceXml);
        entries.RemoveAt(index);
        MarkChanged();
        return true;
    }

    /// <summary>A copy of what changed since the last acknowledged upload.</summary>
    public SupportProfileChanges TakeChanges() => new([.. pendingActions], new Dictionary<string, string?>(pendingProperties));

    /// <summary>
    /// Forgets the changes the backend applied; anything changed again after they were taken stays
    /// pending for the next upload.
    /// </summary>
    public void AcknowledgeChanges(SupportProfileChanges applied)
    {
        foreach (var action in applied.consumedActions) pendingActions.Remove(action);
        foreach (var (key, value) in applied.properties)
            if (pendingProperties.TryGetValue(key, out var pending) && pending == value) pendingProperties.Remove(key);
    }
}
