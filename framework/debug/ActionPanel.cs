using Engine.Scenes;

namespace Vantor;

/// <summary>The developer menu's page of buttons, grouped into categories in the order they were first used.</summary>
public class ActionPanel : DebugPanel
{
    public CategoryView? categoryViewTemplate;
    public ActionView? actionViewTemplate;

    /// <summary>Parent of the category views; the panel itself when unset.</summary>
    public SceneObject? container;

    [NonSerialized] private string lastFilterText = "";
    [NonSerialized] private Dictionary<HashedString, CategoryView> _categories = [];
    [NonSerialized] private List<CategoryView> categoryOrder = [];

    public override string defaultDisplayName => "Actions";

    /// <summary>The filter text the rows show now.</summary>
    protected string lastFilter => lastFilterText;

    /// <summary>The category views by name.</summary>
    public IReadOnlyDictionary<HashedString, CategoryView> categories => _categories;

    public CategoryView GetCategoryView(HashedString category)
    {
        if (_categories.TryGetValue(category, out var existing) && EngineObject.IsLive(existing)) return existing;
        if (existing is not null) categoryOrder.Remove(existing);
        var view = DebugTemplate.Create(categoryViewTemplate, container ?? SceneObject);
        view.categoryLabel.SetTextIfNotNull(category.ToString());
        view.SceneObject.Name = $"Category - {category}";
        view.SceneObject.SetActive(true);
        _categories[category] = view;
        categoryOrder.Add(view);
        return view;
    }

    /// <summary>The category's row with that id, made from the template (the panel's row template when none) on first use.</summary>
    public ActionView GetActionView(HashedString category, HashedString id, ActionView? template = null) =>
        GetActionView<ActionView>(category, id, template ?? actionViewTemplate);

    /// <summary>The category's row with that id, made from the template (a plain row of that kind when none) on first use.</summary>
    public TView GetActionView<TView>(HashedString category, HashedString id, TView? template) where TView : ActionView
    {
        var view = GetCategoryView(category);
        if (view.FindEntry(id) is TView existing) return existing;
        var row = DebugTemplate.Create(template, view.SceneObject);
        row.id = id;
        row.text = id.ToString();
        row.SceneObject.Name = $"Action - {id}";
        view.AddEntry(row);
        // A new row obeys the filter already typed.
        view.OnFilterChanged(lastFilterText);
        return row;
    }

    /// <summary>Removes the row; its category stays, even when empty. Unknown rows and categories are ignored.</summary>
    public void RemoveActionView(HashedString category, HashedString id)
    {
        if (!_categories.TryGetValue(category, out var view) || !EngineObject.IsLive(view)) return;
        if (view.FindEntry(id) is not ActionView row) return;
        view.RemoveEntry(row);
        row.action = null;
        EngineObject.Destroy(row.SceneObject);
    }

    public override void OnFilterChanged(string filter) => ApplyFilter(filter);

    private void ApplyFilter(string filter)
    {
        foreach (var view in categoryOrder)
            if (EngineObject.IsLive(view)) view.OnFilterChanged(filter);
        lastFilterText = filter;
    }

    /// <summary>
    /// Shows a category of numbered rows, one a text with its action; rows past them are blanked and hidden, so no
    /// filter finds them. The filter is applied again, as the rows changed.
    /// </summary>
    protected void ShowRows(HashedString category, IReadOnlyList<(string text, Action? action)> rows)
    {
        var used = Math.Max(rows.Count, GetCategoryView(category).entries.Count);
        for (var i = 0; i < used; i++)
        {
            var row = GetActionView(category, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            row.text = i < rows.Count ? rows[i].text : "";
            row.action = i < rows.Count ? rows[i].action : null;
            row.shouldHide = i >= rows.Count;
        }
        ApplyFilter(lastFilterText ?? "");
    }

    /// <summary>As <see cref="ShowRows(HashedString, IReadOnlyList{ValueTuple{string, Action}})"/> for rows of text alone.</summary>
    protected void ShowRows(HashedString category, IReadOnlyList<string> texts)
    {
        var used = Math.Max(texts.Count, GetCategoryView(category).entries.Count);
        for (var i = 0; i < used; i++)
        {
            var row = GetActionView(category, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            row.text = i < texts.Count ? texts[i] : "";
            row.shouldHide = i >= texts.Count;
        }
        ApplyFilter(lastFilterText ?? "");
    }
}
