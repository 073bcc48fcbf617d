namespace Vantor.UI;

/// <summary>Where an element lines up across a horizontal scroll view.</summary>
public enum HorizontalJustification
{
    left = 0,
    center = 1,
    right = 2,
}

/// <summary>Where an element lines up along a vertical scroll view.</summary>
public enum VerticalJustification
{
    top = 0,
    middle = 1,
    bottom = 2,
}
