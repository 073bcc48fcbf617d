namespace Engine.Rendering;

/// <summary>
/// A component that draws itself. The default draw step calls it for active and enabled components
/// in hierarchy order, so later siblings are drawn on top.
/// </summary>
public interface IDrawable
{
    void Draw(IRenderer renderer);
}
