namespace Vantor.UI;

/// <summary>Shared tooltip settings: the arrow's turn per side, the gap to the element, and the open and close delays.</summary>
public class TooltipData
{
    public bool isTooltipHorizontal = true;
    public float offset;
    public float pointerRotationUp;
    public float pointerRotationDown;
    public float pointerRotationLeft;
    public float pointerRotationRight;
    public float timerUntilShowTooltip;

    /// <summary>Seconds until an open tooltip closes by itself; 0 or less keeps it open.</summary>
    public float timerUntilHideTooltip;

    public bool IsTooltipHorizontal => isTooltipHorizontal;

    public float Offset => offset;

    public float TimerUntilShowTooltip => timerUntilShowTooltip;

    public float TimerUntilHideTooltip => timerUntilHideTooltip;

    /// <summary>The arrow's turn about the screen's z axis for a side; sides at a corner keep the arrow as it is.</summary>
    public float GetPointerRotation(PivotPosition position) => position switch
    {
        PivotPosition.middleBottom => pointerRotationUp,
        PivotPosition.middleTop => pointerRotationDown,
        PivotPosition.centerRight => pointerRotationLeft,
        PivotPosition.centerLeft => pointerRotationRight,
        _ => 0f,
    };
}
