namespace Engine.UI;

/// <summary>The edges of a rectangle, numbered as UI code stores them.</summary>
public enum RectEdge
{
    Left = 0,
    Right = 1,
    Top = 2,
    Bottom = 3,
}
