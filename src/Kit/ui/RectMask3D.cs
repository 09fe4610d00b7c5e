using Engine;
using Engine.Rendering;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>
/// A rectangle mask that also clips 3D content: an invisible child quad "Mask3D" covers the rectangle and
/// writes the stencil reference "_ID", which the materials set up by <see cref="RectItem3D"/> test against.
/// </summary>
[AddComponentMenu("DuzeRuv/UI/Interaction/RectMask3D")]
public class RectMask3D : RectMask
{
    [SerializeField]
    [Label("Material")]
    [FormerlySerializedAs("m_Material")]
    private Material? m_material;

    [SerializeField]
    [Label("ID")]
    [FormerlySerializedAs("m_ID")]
    private int m_iID = 1;

    [SerializeField]
    private SceneObject? m_Mask3D;

    [SerializeField]
    private MeshRenderer? m_maskRender;

    private readonly Vector3[] m_LocalCorners = new Vector3[4];
    private Vector3 m_tempVector;

    /// <summary>Material of the mask quad (normally of the stencil-writing shader); a quad made already takes it at once.</summary>
    public Material? material
    {
        get => m_material;
        set
        {
            m_material = value;
            if (IsAlive(m_maskRender))
            {
                m_maskRender!.SharedMaterial = value;
                SetID();
            }
        }
    }

    /// <summary>The stencil reference the mask writes; a new value goes straight into the quad's material.</summary>
    public int id
    {
        get => m_iID;
        set
        {
            if (m_iID == value)
            {
                return;
            }

            m_iID = value;
            SetID();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        UpdateMask();
    }

    protected override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        UpdateMask();
    }

    /// <summary>Writes the id into the mask quad's own material; without a quad there is nothing to write.</summary>
    protected void SetID()
    {
        if (!IsAlive(m_maskRender))
        {
            return;
        }

        m_maskRender!.Material?.SetInt(RectItem3D.IdProperty, m_iID);
    }

    private void UpdateMask()
    {
        // The quad is a run-time object: an edited scene must not gain one that then gets saved with it.
        if (!AppFacts.IsPlaying)
        {
            return;
        }

        if (!IsAlive(m_Mask3D))
        {
            var quad = Primitive.Create(PrimitiveType.Quad, "Mask3D");
            quad.Layer = LayerMask.NameToLayer("UI");
            quad.Transform.SetParent(Transform, worldPositionStays: true);
            m_Mask3D = quad;
            m_maskRender = quad.GetComponent<MeshRenderer>();
            m_maskRender!.SharedMaterial = m_material;
            SetID();
        }

        RectTransform.GetLocalCorners(m_LocalCorners);
        var bottomLeft = m_LocalCorners[0];
        var topRight = m_LocalCorners[2];
        m_tempVector = new Vector3(topRight.x - bottomLeft.x, topRight.y - bottomLeft.y, 1f);
        m_Mask3D!.Transform.LocalScale = m_tempVector;
        m_tempVector = new Vector3((bottomLeft.x + topRight.x) * 0.5f, (bottomLeft.y + topRight.y) * 0.5f, 0f);
        m_Mask3D.Transform.LocalPosition = m_tempVector;
    }
}
