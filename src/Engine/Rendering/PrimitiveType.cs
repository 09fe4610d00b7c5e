namespace Engine.Rendering;

/// <summary>Built-in meshes <see cref="Primitive.Create"/> makes objects of.</summary>
public enum PrimitiveType
{
    Cube = 3,
    Quad = 5,
}
