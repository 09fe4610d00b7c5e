namespace Engine.Rendering;

/// <summary>Stencil comparisons, numbered as graphics APIs number them (0 switches the test off).</summary>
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
