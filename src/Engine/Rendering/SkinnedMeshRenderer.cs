namespace Engine.Rendering;

/// <summary>
/// Draws a mesh deformed by a skeleton of bone transforms. The bones are kept as data; the mesh is drawn as it
/// stands (undeformed) by the renderer here.
/// </summary>
[DisallowMultipleComponent]
public class SkinnedMeshRenderer : Renderer
{
    [SerializeField]
    private Mesh? sharedMesh;

    [SerializeField]
    private Transform? rootBone;

    [SerializeField]
    private Transform?[] bones = Array.Empty<Transform?>();

    /// <summary>The mesh drawn (shared, not copied).</summary>
    public Mesh? SharedMesh { get => EngineObject.IsAlive(sharedMesh) ? sharedMesh : null; set => sharedMesh = value; }

    /// <summary>The bone the skeleton hangs from, or null.</summary>
    public Transform? RootBone { get => EngineObject.IsAlive(rootBone) ? rootBone : null; set => rootBone = value; }

    /// <summary>The bones, in the order the mesh's weights name them (a copy; assign to change).</summary>
    public Transform?[] Bones
    {
        get => (Transform?[])bones.Clone();
        set => bones = (Transform?[])(value ?? Array.Empty<Transform?>()).Clone();
    }

    /// <inheritdoc/>
    public override Bounds LocalBounds => SharedMesh?.Bounds ?? default;

    /// <inheritdoc/>
    public override Mesh? DrawnMesh => SharedMesh;
}
