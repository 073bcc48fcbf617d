/*
 * Does the arithmetic for both rows and columns, with axis 0 for width and 1 for height.
 * CalcAlongAxis totals the children's minimum, preferred and flexible sizes, and
 * SetChildrenAlongAxis later divides the group's real size using those totals, so the input for an
 * axis must be calculated before its children are set. Both get each child's figures from
 * GetChildSizes with the same flags, which keeps the totals and the placement in agreement.
 */
namespace Engine.UI;

/// <summary>Children in a row or a column, sized from their layout sizes when the group controls them.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float spacing;
    private bool childForceExpandWidth = true;
    private bool childForceExpandHeight = true;
    private bool childControlWidth = true;
    private bool childControlHeight = true;

    public float Spacing
    {
        get => spacing;
        set => Set(ref spacing, value);
    }

    /// <summary>Children share spare width even without a flexible width of their own.</summary>
    public bool ChildForceExpandWidth
    {
        get => childForceExpandWidth;
        set => Set(ref childForceExpandWidth, value);
    }

    public bool ChildForceExpandHeight
    {
        get => childForceExpandHeight;
        set => Set(ref childForceExpandHeight, value);
    }

    /// <summary>The group sets its children's widths; otherwise it only places them.</summary>
    public bool ChildControlWidth
    {
        get => childControlWidth;
        set => Set(ref childControlWidth, value);
    }

    public bool ChildControlHeight
    {
        get => childControlHeight;
        set => Set(ref childControlHeight, value);
    }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var combinedPadding = PaddingOn(axis);
        var controlSize = axis == 0 ? childControlWidth : childControlHeight;
        var forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;

        var totalMin = combinedPadding;
        var totalPreferred = combinedPadding;
        var totalFlexible = 0f;
        // True when the axis runs across the line of children: height in a row, width in a column.
        // Sizes then take the largest child instead of adding up.
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        foreach (var child in children)
        {
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && children.Count > 0)
        {
            // Each child added a gap after itself, so the last is removed: padding 20, spacing 10
            // and minimums 50 and 70 give 20 + 60 + 80 - 10 = 150. An empty group keeps just its
            // padding.
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = RectTransform.Rect.Size.GetComponent(axis);
        var controlSize = axis == 0 ? childControlWidth : childControlHeight;
        var forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;

        if (alongOtherAxis)
        {
            var innerSize = size - PaddingOn(axis);
            foreach (var child in children)
            {
                GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
                // Without flexibility a child stops at its preferred size: 200 of inner space,
                // minimum 50 and preferred 120 give 120, while a flexible child takes the 200. The
                // inner Max keeps the upper bound from falling below the minimum, on which Clamp
                // would throw.
                var required = Math.Clamp(innerSize, min, MathF.Max(min, flexible > 0f ? size : preferred));
                var start = GetStartOffset(axis, required);
                // A child whose size is not controlled is only moved inside its slot: a slot of
                // 100, a child of 60 and an alignment of 0.5 shift it by 20.
                if (controlSize) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - child.SizeDelta.GetComponent(axis)) * alignment);
            }
            return;
        }

        var position = axis == 0 ? Padding.Left : Padding.Top;
        var flexibleMultiplier = 0f;
        var surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            // Spare space either shifts the whole block by the alignment or is shared by flexible
            // weight: 100 spare over weights 1 and 3 makes the multiplier 25, so the children gain
            // 25 and 75.
            if (GetTotalFlexibleSize(axis) == 0f) position = GetStartOffset(axis, GetTotalPreferredSize(axis) - PaddingOn(axis));
            else if (GetTotalFlexibleSize(axis) > 0f) flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        var minMaxLerp = 0f;
        // Between the two totals all children grow in step: a minimum of 100, a preferred size of
        // 300 and a real size of 200 give 0.5, halfway for each. The check avoids dividing by zero
        // when the totals are equal; below the minimum, children keep their minimum and run past
        // the group.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);

        foreach (var child in children)
        {
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            var childSize = float.Lerp(min, preferred, minMaxLerp) + flexible * flexibleMultiplier;
            if (controlSize) SetChildAlongAxis(child, axis, position, childSize);
            else SetChildAlongAxis(child, axis, position + (childSize - child.SizeDelta.GetComponent(axis)) * alignment);
            position += childSize + spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand,
        out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            // An uncontrolled child has one fixed size, so its minimum and preferred are equal and
            // interpolation leaves it alone.
            min = ContentSizeFitter.TryGetFittedSize(child, (Axis)axis, out var fitted) ? fitted : child.SizeDelta.GetComponent(axis);
            preferred = min;
            flexible = 0f;
        }
        else
        {
            var a = (Axis)axis;
            min = LayoutUtility.GetMinSize(child, a);
            preferred = LayoutUtility.GetPreferredSize(child, a);
            flexible = LayoutUtility.GetFlexibleSize(child, a);
        }
        // Applies to uncontrolled children too: their slot widens though they are not resized, and
        // alignment places them within it.
        if (forceExpand) flexible = MathF.Max(flexible, 1f);
    }
}
