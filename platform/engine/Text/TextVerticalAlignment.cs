/*
 * Says where the block of lines sits in its box's height.
 */
namespace Engine.Text;

public enum TextVerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
