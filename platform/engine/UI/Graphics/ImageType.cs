namespace Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>9-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced,
    /// <summary>Only the fill amount of the sprite is drawn.</summary>
    Filled,
}

public enum FillMethod
{
    /// <summary>Fill origin 0 fills from the left, 1 from the right.</summary>
    Horizontal,
    /// <summary>Fill origin 0 fills from the bottom, 1 from the top.</summary>
    Vertical,
    /// <summary>A full turn around the centre; fill origin 0 bottom, 1 right, 2 top, 3 left.</summary>
    Radial360,
}
