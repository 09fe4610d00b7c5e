namespace Engine;

/// <summary>
/// The shape an object occupies, for queries. Shapes only: nothing here simulates bodies or reports contacts,
/// but code reads a collider's box in world space.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>The world-space box around the shape.</summary>
    public abstract Bounds Bounds { get; }
}
