using Engine.Scenes;
using Engine.UI;

namespace Vantor.UI;

/// <summary>
/// Holds a showcased object's slot in its parent while the object is lifted into a showcase layer:
/// the same place, rectangle and layout sizes, so nothing around it moves.
/// </summary>
public class ShowcasePlaceholder : BaseBehaviour
{
    public SceneObject? original;
    public LayoutElement? layoutElement;

    public virtual void Initialize(SceneObject original)
    {
        this.original = original;
        layoutElement = GetComponent<LayoutElement>() ?? SceneObject.AddComponent<LayoutElement>();

        SceneObject.SetParent(original.Parent, keepWorldPosition: true);
        SceneObject.SetSiblingIndex(original.SiblingIndex);
        if (original.GetRectTransform() is { } from && SceneObject.GetRectTransform() is { } to)
        {
            CopyRectTransform(from, to);
            layoutElement.MinWidth = LayoutUtility.GetMinWidth(from);
            layoutElement.MinHeight = LayoutUtility.GetMinHeight(from);
            layoutElement.PreferredWidth = LayoutUtility.GetPreferredWidth(from);
            layoutElement.PreferredHeight = LayoutUtility.GetPreferredHeight(from);
            layoutElement.FlexibleWidth = LayoutUtility.GetFlexibleWidth(from);
            layoutElement.FlexibleHeight = LayoutUtility.GetFlexibleHeight(from);
        }
        layoutElement.IgnoreLayout = original.GetComponents<ILayoutIgnorer>().FirstOrDefault(i => !ReferenceEquals(i, layoutElement)) is { } ignorer && ignorer.IgnoreLayout;
    }

    /// <summary>Copies anchors, pivot, scale, size and anchored position, in that order.</summary>
    public static void CopyRectTransform(RectTransform source, RectTransform destination)
    {
        destination.AnchorMax = source.AnchorMax;
        destination.AnchorMin = source.AnchorMin;
        destination.Pivot = source.Pivot;
        destination.LocalScale = source.LocalScale;
        destination.SizeDelta = source.SizeDelta;
        destination.AnchoredPosition = source.AnchoredPosition;
    }
}
