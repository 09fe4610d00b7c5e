using Engine;
using Engine.Rendering;

namespace DuzeRuv.VFXKit;

/// <summary>
/// Keeps a blob shadow under a unit: it follows the unit's root bone, or the centre of its mesh, on the
/// horizontal plane and keeps its own height.
/// </summary>
public class ShadowFollower : VFXKitBehaviour
{
    [SerializeField]
    private UnitManager? m_unitManager;

    [SerializeField]
    private Vector3 m_offset;

    private SkinnedMeshRenderer? m_skinnedMeshRenderer;

    private Transform? m_transRootBone;

    private MeshRenderer? m_meshRenderer;

    /// <summary>The unit followed: the one set, else the nearest on this object or above it; a write refreshes its renderers.</summary>
    public UnitManager? unitManager
    {
        get
        {
            if (!EngineObject.IsAlive(m_unitManager))
            {
                m_unitManager = GetComponentInParent<UnitManager>(true);
                RefreshRenderers();
            }

            return EngineObject.IsAlive(m_unitManager) ? m_unitManager : null;
        }
        set
        {
            m_unitManager = value;
            RefreshRenderers();
        }
    }

    /// <summary>Added to the followed point.</summary>
    public Vector3 offset { get => m_offset; set => m_offset = value; }

    /// <summary>The object is active, and the unit exists, is enabled and has a main part.</summary>
    public bool isRenderer =>
        SceneObject.ActiveInHierarchy && unitManager is { } unit && unit.Enabled && unit.mainUnitRenderer is not null;

    /// <summary>There is a main part and some camera draws it.</summary>
    public bool isVisible => isRenderer && unitManager!.mainUnitRenderer!.isVisible;

    protected override void LateUpdate()
    {
        if (!isVisible)
        {
            return;
        }

        Vector3 target;
        if (EngineObject.IsAlive(m_skinnedMeshRenderer) && EngineObject.IsAlive(m_transRootBone))
        {
            // A root bone without a parent already sits in world space.
            var local = m_transRootBone!.LocalPosition + m_offset;
            target = m_transRootBone.Parent is { } boneParent ? boneParent.TransformPoint(local) : local;
        }
        else if (EngineObject.IsAlive(m_meshRenderer))
        {
            var centre = m_meshRenderer!.Bounds.center;
            target = new Vector3(centre.x + m_offset.x, centre.y, centre.z + m_offset.z);
        }
        else
        {
            return;
        }

        Transform.Position = new Vector3(target.x, Transform.Position.y, target.z);
    }

    private void RefreshRenderers()
    {
        if (!IsRendererWithoutLookup())
        {
            return;
        }

        var main = m_unitManager!.mainUnitRenderer!;
        m_skinnedMeshRenderer = main.skinnedMeshRenderer;
        m_transRootBone = m_skinnedMeshRenderer?.RootBone;
        m_meshRenderer = main.meshRenderer;
    }

    // The test of isRenderer on the stored unit only: the property would look the unit up again.
    private bool IsRendererWithoutLookup() =>
        SceneObject.ActiveInHierarchy && EngineObject.IsAlive(m_unitManager) && m_unitManager!.Enabled && m_unitManager.mainUnitRenderer is not null;
}
