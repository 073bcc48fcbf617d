namespace Engine.Text;

/// <summary>One laid-out line: its top and left edges in the label's box (y up), its height and width.</summary>
public readonly record struct TextLine(float Top, float Left, float Height, float Width)
{
    public float Bottom => Top - Height;
}
