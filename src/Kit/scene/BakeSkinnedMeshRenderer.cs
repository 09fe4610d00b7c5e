using Engine;
using Engine.Rendering;

namespace DuzeRuv;

/// <summary>
/// Copies the current pose of a skinned mesh every frame into a static mesh on an object of its own at the scene
/// root, which takes the source's world rotation. The copy object outlives this component.
/// </summary>
public class BakeSkinnedMeshRenderer : Behaviour
{
    public SkinnedMeshRenderer? m_skillRenderer;

    [SerializeField]
    private SceneObject? m_goMeshTrailing;

    [SerializeField]
    private MeshFilter? m_meshFilter;

    [SerializeField]
    private MeshRenderer? m_meshRenderer;

    // Only meshes baked here are released; a mesh someone else put on the filter is left alone.
    private Mesh? bakedMesh;

    protected override void Start()
    {
        m_goMeshTrailing = new SceneObject("BakeSkinnedMeshRenderer");
        m_meshFilter = m_goMeshTrailing.AddComponent<MeshFilter>();
        m_meshRenderer = m_goMeshTrailing.AddComponent<MeshRenderer>();
        if (EngineObject.IsAlive(m_skillRenderer) && m_meshRenderer is not null)
        {
            m_meshRenderer.SharedMaterial = m_skillRenderer!.Material;
        }
    }

    protected override void Update()
    {
        if (!EngineObject.IsAlive(m_skillRenderer) || !EngineObject.IsAlive(m_meshFilter))
        {
            return;
        }

        m_goMeshTrailing!.Transform.Rotation = m_skillRenderer!.Transform.Rotation;
        var mesh = new Mesh { Name = "BakeSkinnedMeshRenderer" };
        m_skillRenderer.BakeMesh(mesh);
        var replaced = m_meshFilter!.SharedMesh;
        m_meshFilter.SharedMesh = mesh;
        if (replaced is not null && replaced == bakedMesh)
        {
            EngineObject.Destroy(replaced);
        }

        bakedMesh = mesh;
    }
}
