using Engine.Scenes;
using Engine.UI;

namespace Vantor.UI;

/// <summary>
/// The panel a tooltip spawner copies: a label, an optional pointer arrow, and the settings that say
/// how far from the element it sits and when it opens and closes.
/// </summary>
public class Tooltip : BaseBehaviour
{
    public TooltipData? tooltipData;
    public SceneObject? pointerObject;
    public AnyTextLabel? tooltipLabel;
    public bool isInitialize;

    /// <summary>Marks the tooltip ready; subclasses read their data here.</summary>
    public virtual void Initialize(object? data) => isInitialize = true;

    public virtual void ReplaceTooltipLabel(string overrideTooltipLabel)
    {
        if (tooltipLabel) tooltipLabel!.text = overrideTooltipLabel;
    }

    public bool IsInitialized() => isInitialize;

    public void SetPointer(PivotPosition position, bool enabled)
    {
        if (SceneObject.GetRectTransform() is { } rect) rect.Pivot = TooltipTools.GetPointerPivot(position);
        if (pointerObject is null || !pointerObject.IsAlive) return;
        SetPointerPosition(position);
        pointerObject.SetActive(enabled);
    }

    public void SetPointerPosition(PivotPosition position)
    {
        SetPointerObjectAsSibling(position is PivotPosition.middleTop or PivotPosition.centerLeft);
        RotatePointer(position);
    }

    /// <summary>First among its siblings is drawn behind the panel, last in front.</summary>
    public void SetPointerObjectAsSibling(bool isFirst)
    {
        if (pointerObject is null) return;
        if (isFirst) pointerObject.SetAsFirstSibling();
        else pointerObject.SetAsLastSibling();
    }

    public void RotatePointer(PivotPosition position)
    {
        if (pointerObject is null || tooltipData is null) return;
        pointerObject.Transform.LocalRotation += tooltipData.GetPointerRotation(position);
    }

    public float GetTooltipDataOffset() => tooltipData?.Offset ?? 0f;

    public float GetTimerToShowTooltip() => tooltipData?.TimerUntilShowTooltip ?? 0f;

    public float GetTimerToHideTooltip() => tooltipData?.TimerUntilHideTooltip ?? 0f;
}
