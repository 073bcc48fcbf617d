namespace Vantor.UI;

/// <summary>How a tooltip opens.</summary>
public enum TooltipHandleType
{
    Hover = 0,
    Hold = 1,
    Click = 2,
    /// <summary>Opened only by code.</summary>
    Custom = 3,
}

/// <summary>Where a tooltip sits relative to the element it explains.</summary>
public enum PivotPosition
{
    middleBottom = 0,
    rightBottom = 1,
    leftBottom = 2,
    middleTop = 3,
    rightTop = 4,
    leftTop = 5,
    centerRight = 6,
    centerLeft = 7,
}
