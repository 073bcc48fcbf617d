using System.Globalization;
using System.Numerics;
using Engine.Diagnostics;
using Engine.UI;

namespace Vantor.UI;

/// <summary>
/// Switches a layout group off once it has laid out its children, freezing their sizes, and keeps
/// reporting the group's preferred size so the parents' layout does not collapse. Saves the group's
/// per-frame work on lists that never change after they are built.
/// </summary>
public class LayoutGroupDisabler : BaseBehaviour, ILayoutElement
{
    /// <summary>The group it controls; the one on its own object when none is set.</summary>
    public LayoutGroup? layoutGroup;

    private float _preferredWidth = -1f;
    private float _preferredHeight = -1f;

    protected override void OnCreate() => layoutGroup ??= GetComponent<LayoutGroup>();

    private bool isGroupDisabled => layoutGroup is not null && !layoutGroup.Enabled;

    public void DisableLayoutGroup()
    {
        if (layoutGroup is null || !layoutGroup.Enabled) return;
        var rect = layoutGroup.RectTransform;
        _preferredWidth = LayoutUtility.GetPreferredWidth(rect);
        _preferredHeight = LayoutUtility.GetPreferredHeight(rect);
        var children = layoutGroup.SceneObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Transform is not RectTransform child || LayoutUtility.IgnoresLayout(children[i])) continue;
            var old = child.SizeDelta;
            var size = child.Rect.Size;
            child.SizeDelta = new Vector2(size.X, size.Y);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}, {1}x{2}, {3}x{4}", i, size.X, size.Y, old.X, old.Y));
        }
        layoutGroup.Enabled = false;
    }

    public void EnableLayoutGroup()
    {
        if (layoutGroup is not null) layoutGroup.Enabled = true;
    }

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    public float MinWidth => -1f;

    public float PreferredWidth => isGroupDisabled ? _preferredWidth : -1f;

    public float FlexibleWidth => -1f;

    public float MinHeight => -1f;

    public float PreferredHeight => isGroupDisabled ? _preferredHeight : -1f;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 2;
}
