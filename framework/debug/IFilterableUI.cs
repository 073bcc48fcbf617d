namespace Vantor;

/// <summary>A part of the developer menu that shows or hides itself for the filter text.</summary>
public interface IFilterableUI
{
    /// <summary>Applies the filter; true when the element stays visible.</summary>
    bool OnFilterChanged(string filter);
}
