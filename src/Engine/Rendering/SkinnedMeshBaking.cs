namespace Engine.Rendering;

/// <summary>Snapshots of what a <see cref="SkinnedMeshRenderer"/> draws.</summary>
public static class SkinnedMeshBaking
{
    /// <summary>
    /// Overwrites <paramref name="mesh"/> with the renderer's current pose, in the renderer's own space (a mesh
    /// without bones is copied as it stands); without a mesh the target is left empty.
    /// </summary>
    public static void BakeMesh(this SkinnedMeshRenderer renderer, Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Clear();
        if (renderer.SharedMesh is not { } source)
        {
            return;
        }

        if (source.BindPoseSpan.Length > 0)
        {
            renderer.Pose(mesh);
            return;
        }

        // Positions first: the index check of the triangles is made against them.
        mesh.Vertices = source.Vertices;
        mesh.Normals = source.Normals;
        mesh.Uv = source.Uv;
        mesh.Colors32 = source.Colors32;
        mesh.Triangles = source.Triangles;
        mesh.Bounds = source.Bounds;
    }
}
