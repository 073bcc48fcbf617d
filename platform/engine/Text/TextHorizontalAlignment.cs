namespace Engine.Text;

public enum TextHorizontalAlignment
{
    Left,
    Center,
    Right,
    /// <summary>Wrapped lines are stretched to the box width at their spaces; a paragraph's last line stays left.</summary>
    Justified,
}
