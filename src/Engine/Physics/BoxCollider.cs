using Engine.Rendering;

namespace Engine;

/// <summary>A box in the object's own space, by centre and full size.</summary>
public class BoxCollider : Collider
{
    [SerializeField]
    private Vector3 center;

    [SerializeField]
    private Vector3 size = Vector3.One;

    /// <summary>Centre of the box in the object's own space.</summary>
    public Vector3 Center { get => center; set => center = value; }

    /// <summary>Full size of the box in the object's own space.</summary>
    public Vector3 Size { get => size; set => size = value; }

    /// <inheritdoc/>
    public override Bounds Bounds => Renderer.TransformBounds(new Bounds(center, size), Transform.LocalToWorldMatrix);
}
