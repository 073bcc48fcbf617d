/*
 * Answers size queries by scanning an object's components on each call, with nothing cached here.
 * The min, preferred and flexible getters all end in GetLayoutProperty, which picks one value
 * among the enabled elements. Elements that compute their sizes must have run their input
 * calculation first, or the answer is from an earlier pass. IgnoresLayout is the separate test
 * LayoutGroup uses to choose its children.
 */
using Engine.Scenes;

namespace Engine.UI;

/// <summary>The layout system's computed sizes of a rectangle, from the layout elements on its object.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, Axis axis) => axis == Axis.Horizontal ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, Axis axis) =>
        axis == Axis.Horizontal ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, Axis axis) =>
        axis == Axis.Horizontal ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, e => e.MinWidth, 0f);

    /// <summary>
    /// Minimum and preferred are resolved separately and may come from different elements, so the
    /// larger is taken: minimum 50 with preferred 30 gives 50.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetMinWidth(rect), GetLayoutProperty(rect, e => e.PreferredWidth, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, e => e.FlexibleWidth, 0f);

    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, e => e.MinHeight, 0f);

    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetMinHeight(rect), GetLayoutProperty(rect, e => e.PreferredHeight, 0f));

    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, e => e.FlexibleHeight, 0f);

    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue) =>
        GetLayoutProperty(rect, property, defaultValue, out _);

    /// <summary>The value of the highest-priority enabled element that has one (negative = none); defaultValue when none does.</summary>
    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue, out ILayoutElement? source)
    {
        // Stays null when no element has a value, which tells the default apart from an element
        // reporting the same number.
        source = null;
        var best = defaultValue;
        var bestPriority = int.MinValue;
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is not ILayoutElement element || !component.IsActiveAndEnabled) continue;
            var priority = element.LayoutPriority;
            // Checked before the value is read, so an outranked element's getter, which for a
            // Label may lay out text, does not run.
            if (priority < bestPriority) continue;
            var value = property(element);
            // Skipping leaves bestPriority alone, so lower priorities still count: -1 at priority
            // 1, then 40 and 60 at priority 0, gives 60. NaN needs its own test because it is not
            // below zero.
            if (value < 0f || float.IsNaN(value)) continue;
            if (priority > bestPriority)
            {
                best = value;
                bestPriority = priority;
                source = element;
            }
            else if (value > best)
            {
                // At equal priority and equal value the earlier component stays the source.
                best = value;
                source = element;
            }
        }
        return best;
    }

    /// <summary>Whether an enabled layout ignorer on the object takes it out of its parent's layout.</summary>
    public static bool IgnoresLayout(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ILayoutIgnorer { IgnoreLayout: true } && components[i].IsActiveAndEnabled) return true;
        return false;
    }
}
