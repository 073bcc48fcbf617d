namespace Engine.Rendering;

/// <summary>How a draw compares its reference with the stencil; the numbers are stored in material properties.</summary>
public enum StencilComparison
{
    Disabled = 0,
    Never = 1,
    Less = 2,
    Equal = 3,
    LessEqual = 4,
    Greater = 5,
    NotEqual = 6,
    GreaterEqual = 7,
    Always = 8,
}
