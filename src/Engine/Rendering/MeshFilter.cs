namespace Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
[DisallowMultipleComponent]
public sealed class MeshFilter : Component
{
    [SerializeField]
    private Mesh? sharedMesh;

    private Mesh? ownMesh;

    /// <summary>The mesh as assigned, shared with every filter that uses it.</summary>
    public Mesh? SharedMesh
    {
        get => EngineObject.IsAlive(sharedMesh) ? sharedMesh : null;
        set => sharedMesh = value;
    }

    /// <summary>
    /// This filter's own mesh: on first read the shared mesh is copied for this object alone, and the copy
    /// dies with the filter. Assigning sets the shared mesh.
    /// </summary>
    public Mesh? Mesh
    {
        get
        {
            var shared = SharedMesh;
            if (shared is null)
            {
                return null;
            }

            if (shared != ownMesh)
            {
                ownMesh = shared.Copy(shared.Name + " Instance");
                sharedMesh = ownMesh;
            }

            return ownMesh;
        }
        set => SharedMesh = value;
    }

    internal override void OnDestroyedInternal()
    {
        if (EngineObject.IsAlive(ownMesh))
        {
            DestroyImmediate(ownMesh);
        }

        ownMesh = null;
    }
}
