using Engine;
using Engine.Rendering;

namespace DuzeRuv;

/// <summary>
/// One rendered part of a unit: it finds its <see cref="UnitManager"/>, caches its renderer components and
/// tracks whether some camera currently draws it.
/// </summary>
[AddComponentMenu("DuzeRuv/Utility/UnitRenderer")]
[DisallowMultipleComponent]
public class UnitRenderer : DuzeRuvBehaviour, IVisibilityHandler
{
    private const float MinDirectionLength = 0.00001f;

    [SerializeField]
    private UnitManager? m_unitManager;

    private bool m_bVisible;

    private Renderer? m_renderer;

    private SkinnedMeshRenderer? m_skinnedMeshRenderer;

    private MeshRenderer? m_meshRenderer;

    /// <summary>The unit this part belongs to; reading binds the nearest one first when none is bound.</summary>
    public UnitManager? unitManager
    {
        get
        {
            if (!EngineObject.IsAlive(m_unitManager))
            {
                BindUnitManager();
            }

            return EngineObject.IsAlive(m_unitManager) ? m_unitManager : null;
        }
        set => m_unitManager = value;
    }

    /// <summary>The renderer on this object.</summary>
    public Renderer? renderer => EngineObject.IsAlive(m_renderer) ? m_renderer : m_renderer = GetComponent<Renderer>();

    /// <summary>The skinned mesh renderer on this object.</summary>
    public SkinnedMeshRenderer? skinnedMeshRenderer =>
        EngineObject.IsAlive(m_skinnedMeshRenderer) ? m_skinnedMeshRenderer : m_skinnedMeshRenderer = GetComponent<SkinnedMeshRenderer>();

    /// <summary>The mesh renderer on this object.</summary>
    public MeshRenderer? meshRenderer => EngineObject.IsAlive(m_meshRenderer) ? m_meshRenderer : m_meshRenderer = GetComponent<MeshRenderer>();

    /// <summary>Drawn by some camera, and the part's object is active in the hierarchy.</summary>
    public bool isVisible => m_bVisible && SceneObject.ActiveInHierarchy;

    /// <summary>Binds the nearest unit among the object and its parents, when none is bound, and has it collect its parts.</summary>
    [ContextMenu("Bind Unit Manager")]
    public void BindUnitManager()
    {
        if (EngineObject.IsAlive(m_unitManager))
        {
            return;
        }

        m_unitManager = GetComponentInParent<UnitManager>(true);
        if (EngineObject.IsAlive(m_unitManager))
        {
            m_unitManager!.CollectUnitRenderers();
        }
    }

    /// <summary>True when <paramref name="pos"/> lies in front of the main camera and inside its viewport.</summary>
    public bool IsInView(Vector3 pos) => IsInView(pos, Camera.Main);

    /// <summary>
    /// True when <paramref name="pos"/> lies in front of <paramref name="cam"/> (the main camera when null) and
    /// projects inside its viewport, edges included. False without a camera.
    /// </summary>
    public bool IsInView(Vector3 pos, Camera? cam)
    {
        cam = EngineObject.IsAlive(cam) ? cam : Camera.Main;
        if (cam is null)
        {
            return false;
        }

        var toPos = pos - cam.Transform.Position;
        var length = toPos.Magnitude;
        var direction = length < MinDirectionLength ? Vector3.Zero : toPos / length;

        // The projection alone would also accept points behind the camera, mirrored through it.
        if (!(Vector3.Dot(direction, cam.Transform.Forward) > 0f))
        {
            return false;
        }

        var viewport = cam.WorldToViewportPoint(pos);
        return viewport.x >= 0f && viewport.x <= 1f && viewport.y >= 0f && viewport.y <= 1f;
    }

    /// <summary>Some camera started drawing this part.</summary>
    public void OnBecameVisible() => m_bVisible = true;

    /// <summary>No camera draws this part any more.</summary>
    public void OnBecameInvisible() => m_bVisible = false;

    protected override void OnEnable() => m_bVisible = IsInView(Transform.Position, Camera.Main);

    protected override void Start() => BindUnitManager();

    // Binds without letting the unit collect again: used while a unit is collecting.
    internal UnitManager? BoundOrNearestUnitManager()
    {
        if (!EngineObject.IsAlive(m_unitManager))
        {
            m_unitManager = GetComponentInParent<UnitManager>(true);
        }

        return EngineObject.IsAlive(m_unitManager) ? m_unitManager : null;
    }
}
