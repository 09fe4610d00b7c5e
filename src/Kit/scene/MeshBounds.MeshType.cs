namespace DuzeRuv;

public partial class MeshBounds
{
    /// <summary>Which bounds of the target are measured.</summary>
    public enum MeshType
    {
        /// <summary>The bounds of the target's mesh asset, in the mesh's own space.</summary>
        MeshFilter = 0,

        /// <summary>The world bounds of the target's mesh renderer.</summary>
        MeshRenderer = 1,

        /// <summary>The bounds of a skinned mesh renderer, turned about its root bone.</summary>
        SkinnedMeshRenderer = 2,
    }
}
