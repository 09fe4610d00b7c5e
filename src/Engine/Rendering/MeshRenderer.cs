namespace Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object with its materials.</summary>
[DisallowMultipleComponent]
public class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    /// <inheritdoc/>
    public override Bounds LocalBounds => DrawnMesh?.Bounds ?? default;

    /// <inheritdoc/>
    public override Mesh? DrawnMesh
    {
        get
        {
            if (!EngineObject.IsAlive(filter))
            {
                filter = GetComponent<MeshFilter>();
            }

            return filter?.SharedMesh;
        }
    }
}
