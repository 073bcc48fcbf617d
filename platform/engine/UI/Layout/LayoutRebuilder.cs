namespace Engine.UI;

/// <summary>
/// Entry points of the layout system. Marked rectangles are laid out in the runtime's layout step
/// (after the destroys, before the draw); <see cref="ForceRebuildLayoutImmediate"/> lays out now.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Asks for a layout pass of the topmost layout group chain above the rectangle (or the rectangle itself).</summary>
    public static void MarkLayoutForRebuild(RectTransform? rect)
    {
        if (rect is null || !rect.SceneObject.IsAlive) return;
        UISystem.For(rect.SceneObject).Layout.Mark(rect);
    }

    /// <summary>Runs both layout passes on the rectangle's subtree now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform? rect)
    {
        if (rect is null || !rect.SceneObject.IsAlive) return;
        UISystem.For(rect.SceneObject).Layout.RebuildNow(rect);
    }
}
