namespace Engine.Rendering;

/// <summary>
/// Draws a mesh deformed by a skeleton of bone transforms. The pose is worked out on the CPU at most once a
/// frame, when something asks for what is drawn, and kept in the renderer's own space.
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

    private Mesh? posed;
    private bool posedStale = true;
    private int posedSourceVersion;
    private Matrix4x4[] posedWith = Array.Empty<Matrix4x4>();
    private Vector3[] positions = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Matrix4x4[] boneMatrices = Array.Empty<Matrix4x4>();

    /// <summary>The mesh drawn (shared, not copied).</summary>
    public Mesh? SharedMesh { get => EngineObject.IsAlive(sharedMesh) ? sharedMesh : null; set => sharedMesh = value; }

    /// <summary>The bone the skeleton hangs from, or null.</summary>
    public Transform? RootBone { get => EngineObject.IsAlive(rootBone) ? rootBone : null; set => rootBone = value; }

    /// <summary>The bones, in the order the mesh's weights name them (a copy; assign to change).</summary>
    public Transform?[] Bones
    {
        get => (Transform?[])bones.Clone();
        set
        {
            bones = (Transform?[])(value ?? Array.Empty<Transform?>()).Clone();
            posedStale = true;
        }
    }

    /// <inheritdoc/>
    public override Bounds LocalBounds => DrawnMesh?.Bounds ?? default;

    /// <inheritdoc/>
    public override Mesh? DrawnMesh
    {
        get
        {
            if (SharedMesh is not { } source)
            {
                return null;
            }

            if (source.BindPoseSpan.Length == 0)
            {
                return source;
            }

            if (!EngineObject.IsAlive(posed))
            {
                posed = new Mesh { Name = source.Name + " (posed)" };
                posedStale = true;
            }

            if (posedStale || posedSourceVersion != source.Version || PlacementsMoved())
            {
                Pose(posed!);
                posedStale = false;
                posedSourceVersion = source.Version;
            }

            return posed;
        }
    }

    /// <summary>Writes the current pose into <paramref name="target"/>, in the renderer's own space.</summary>
    internal void Pose(Mesh target)
    {
        if (SharedMesh is { } source)
        {
            Skinning.Pose(source, bones, Transform.WorldToLocalMatrix, target, ref positions, ref normals, ref boneMatrices);
        }
    }

    /// <summary>
    /// Compares the bones' and the renderer's placements with those of the last pose (and remembers the new
    /// ones), so the pose is worked out again only when something moved, however often it is read.
    /// </summary>
    private bool PlacementsMoved()
    {
        var count = bones.Length + 1;
        if (posedWith.Length != count)
        {
            posedWith = new Matrix4x4[count];
            Remember();
            return true;
        }

        var moved = posedWith[0] != Transform.LocalToWorldMatrix;
        for (var i = 0; i < bones.Length && !moved; i++)
        {
            moved = posedWith[i + 1] != (EngineObject.IsAlive(bones[i]) ? bones[i]!.LocalToWorldMatrix : Matrix4x4.Zero);
        }

        if (moved)
        {
            Remember();
        }

        return moved;
    }

    private void Remember()
    {
        posedWith[0] = Transform.LocalToWorldMatrix;
        for (var i = 0; i < bones.Length; i++)
        {
            posedWith[i + 1] = EngineObject.IsAlive(bones[i]) ? bones[i]!.LocalToWorldMatrix : Matrix4x4.Zero;
        }
    }

    internal override void OnDestroyedInternal()
    {
        base.OnDestroyedInternal();
        if (EngineObject.IsAlive(posed))
        {
            DestroyImmediate(posed);
        }
    }
}
