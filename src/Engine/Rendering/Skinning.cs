namespace Engine.Rendering;

/// <summary>
/// Deforms a mesh by its bones on the CPU: each vertex is carried by its bones' current placements times
/// their bind poses, blended by weight, and expressed in the space of the object that draws it.
/// </summary>
public static class Skinning
{
    /// <summary>
    /// Writes the posed positions and normals of <paramref name="source"/> into <paramref name="target"/>
    /// (the rest of the geometry is copied), in the space <paramref name="worldToLocal"/> leads into. Bones
    /// that are missing leave their share of a vertex where the mesh has it.
    /// </summary>
    public static void Pose(Mesh source, ReadOnlySpan<Transform?> bones, Matrix4x4 worldToLocal, Mesh target, ref Vector3[] positions, ref Vector3[] normals, ref Matrix4x4[] boneMatrices)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        var vertices = source.VertexSpan;
        var weights = source.BoneWeightSpan;
        var bindPoses = source.BindPoseSpan;
        var sourceNormals = source.ShadingNormals;
        Grow(ref positions, vertices.Length);
        Grow(ref normals, vertices.Length);
        Grow(ref boneMatrices, bindPoses.Length);
        for (var b = 0; b < bindPoses.Length; b++)
        {
            boneMatrices[b] = b < bones.Length && bones[b] is { } bone && EngineObject.IsAlive(bone)
                ? worldToLocal * bone.LocalToWorldMatrix * bindPoses[b]
                : Matrix4x4.Identity;
        }

        var skinned = weights.Length == vertices.Length && bindPoses.Length > 0;
        for (var i = 0; i < vertices.Length; i++)
        {
            if (!skinned)
            {
                positions[i] = vertices[i];
                normals[i] = sourceNormals[i];
                continue;
            }

            var w = weights[i];
            var p = Vector3.Zero;
            var n = Vector3.Zero;
            Accumulate(boneMatrices, bindPoses.Length, w.BoneIndex0, w.Weight0, vertices[i], sourceNormals[i], ref p, ref n);
            Accumulate(boneMatrices, bindPoses.Length, w.BoneIndex1, w.Weight1, vertices[i], sourceNormals[i], ref p, ref n);
            Accumulate(boneMatrices, bindPoses.Length, w.BoneIndex2, w.Weight2, vertices[i], sourceNormals[i], ref p, ref n);
            Accumulate(boneMatrices, bindPoses.Length, w.BoneIndex3, w.Weight3, vertices[i], sourceNormals[i], ref p, ref n);
            positions[i] = p;
            normals[i] = n.Normalized;
        }

        target.SetGeometry(positions.AsSpan(0, vertices.Length), normals.AsSpan(0, vertices.Length), source.UvSpan, source.ColorSpan, source.TriangleSpan);
    }

    private static void Accumulate(Matrix4x4[] matrices, int count, int bone, float weight, Vector3 position, Vector3 normal, ref Vector3 p, ref Vector3 n)
    {
        if (weight == 0f || (uint)bone >= (uint)count)
        {
            return;
        }

        p += matrices[bone].MultiplyPoint3x4(position) * weight;
        n += matrices[bone].MultiplyVector(normal) * weight;
    }

    private static void Grow<T>(ref T[] array, int length)
    {
        if (array.Length < length)
        {
            array = new T[length];
        }
    }
}
