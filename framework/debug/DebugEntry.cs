using Engine.Mathematics;
using Engine.UI;

namespace Vantor;

/// <summary>One row of a category: shown while it matches the filter, striped with its neighbours.</summary>
public class DebugEntry : BaseBehaviour, IFilterableUI
{
    /// <summary>The row's key within its category.</summary>
    public HashedString? id;

    public AnyTextLabel label = new();
    public Graphic? backgroundImage;
    public Color oddRowColor = new(0.16f, 0.18f, 0.24f, 1f);
    public Color evenRowColor = new(0.12f, 0.14f, 0.19f, 1f);

    [NonSerialized] private bool _shouldHide;
    [NonSerialized] private string lastFilterString = "";
    // The label's text as last set, so filtering reads no component.
    [NonSerialized] private string _text = "";

    public bool shouldHide
    {
        get => _shouldHide;
        set => SetHidden(value);
    }

    /// <summary>The text the row shows and the filter matches.</summary>
    public string text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            label.SetTextIfNotNull(_text);
        }
    }

    /// <summary>
    /// Without a filter the row shows unless it is hidden; with one it shows exactly when its text contains the
    /// filter in any letter case, hidden or not, so a hidden row can still be found.
    /// </summary>
    public virtual bool OnFilterChanged(string filter)
    {
        filter ??= "";
        var visible = filter.Length == 0 ? !_shouldHide : _text.Contains(filter, StringComparison.OrdinalIgnoreCase);
        if (SceneObject.ActiveSelf != visible) SceneObject.SetActive(visible);
        lastFilterString = filter;
        return visible;
    }

    public void SetHidden(bool hide)
    {
        _shouldHide = hide;
        OnFilterChanged(lastFilterString);
    }

    public void SetRowColor(bool isEvenRow)
    {
        if (backgroundImage is not null) backgroundImage.Color = isEvenRow ? evenRowColor : oddRowColor;
    }
}
