using Engine.Scenes;

namespace Vantor;

/// <summary>A titled group of rows in a panel; shown while at least one of its rows is.</summary>
public class CategoryView : BaseBehaviour, IFilterableUI
{
    public AnyTextLabel categoryLabel = new();

    /// <summary>Parent of the rows; the view itself when unset.</summary>
    public SceneObject? container;

    [NonSerialized] private List<DebugEntry> _entries = [];

    /// <summary>The rows in the order they were added.</summary>
    public IReadOnlyList<DebugEntry> entries => _entries;

    public void AddEntry(DebugEntry entry)
    {
        _entries.Add(entry);
        entry.SceneObject.SetParent(container ?? SceneObject, keepWorldPosition: false);
    }

    public void RemoveEntry(DebugEntry entry) => _entries.Remove(entry);

    public DebugEntry? FindEntry(HashedString? id)
    {
        foreach (var entry in _entries)
            if (Equals(entry.id, id)) return entry;
        return null;
    }

    public bool OnFilterChanged(string filter)
    {
        var anyVisible = false;
        foreach (var entry in _entries) anyVisible |= entry.OnFilterChanged(filter);
        RefreshOddEvenColors();
        if (SceneObject.ActiveSelf != anyVisible) SceneObject.SetActive(anyVisible);
        return anyVisible;
    }

    /// <summary>Stripes the visible rows, the first one even; hidden rows are skipped.</summary>
    public void RefreshOddEvenColors()
    {
        var even = true;
        foreach (var entry in _entries)
        {
            if (!entry.SceneObject.ActiveSelf) continue;
            entry.SetRowColor(even);
            even = !even;
        }
    }
}
