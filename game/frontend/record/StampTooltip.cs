using Engine.UI;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>The small dark bubble over a claimed stamp that says when it was stamped.</summary>
public class StampTooltip : Tooltip
{
    public const string LabelName = "Tooltip Text";

    // Found on the copy itself: each opening is a fresh copy of the template.
    public override void ReplaceTooltipLabel(string overrideTooltipLabel)
    {
        if (SceneObject.FindChild(LabelName)?.GetComponent<Label>() is { } label) label.Text = overrideTooltipLabel;
    }
}
