namespace Vantor.UI;

public static partial class ScrollRectTools
{
    /// <summary>
    /// Which point of the viewport an element's point is put on: fractions from the left (horizontal)
    /// or the bottom (vertical) edge, of the viewport and of the element.
    /// </summary>
    public readonly record struct ScrollAlignment(float viewportAnchor, float itemAnchor)
    {
        public static ScrollAlignment Top => new(1f, 1f);
        public static ScrollAlignment Middle => new(0.5f, 0.5f);
        public static ScrollAlignment Bottom => new(0f, 0f);
        public static ScrollAlignment Left => new(0f, 0f);
        public static ScrollAlignment Center => new(0.5f, 0.5f);
        public static ScrollAlignment Right => new(1f, 1f);

        public static ScrollAlignment From(HorizontalJustification justification)
        {
            var anchor = justification switch
            {
                HorizontalJustification.center => 0.5f,
                HorizontalJustification.right => 1f,
                _ => 0f,
            };
            return new ScrollAlignment(anchor, anchor);
        }

        public static ScrollAlignment From(VerticalJustification justification)
        {
            var anchor = justification switch
            {
                VerticalJustification.middle => 0.5f,
                VerticalJustification.bottom => 0f,
                _ => 1f,
            };
            return new ScrollAlignment(anchor, anchor);
        }
    }
}
