/*
 * Numbers the axes as RectTransform uses them to index vector components.
 */
namespace Engine.UI;

public enum Axis
{
    Horizontal = 0,
    Vertical = 1,
}
