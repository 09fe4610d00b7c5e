using Engine;
using Engine.Rendering;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>
/// Gives every renderer and UI graphic below it the stencil reference "_ID" and the comparison
/// "_StencilComp", so their shaders draw them only where a <see cref="RectMask3D"/> wrote its reference
/// (or wherever the comparison says).
/// </summary>
[AddComponentMenu("DuzeRuv/UI/Interaction/RectItem3D")]
[DisallowMultipleComponent]
public class RectItem3D : DERIZedBehaviour
{
    /// <summary>Material property of the stencil reference.</summary>
    public const string IdProperty = "_ID";

    /// <summary>Material property of the stencil comparison.</summary>
    public const string StencilCompProperty = "_StencilComp";

    [SerializeField]
    [Label("ID")]
    [FormerlySerializedAs("m_ID")]
    private int m_iID = 1;

    [SerializeField]
    [Label("Type")]
    [FormerlySerializedAs("m_Type")]
    private StencilComparison m_iMaskType = StencilComparison.Always;

    /// <summary>Renderers found below when the component was created.</summary>
    public Renderer[] renderers = Array.Empty<Renderer>();

    /// <summary>UI graphics found below when the component was created.</summary>
    public MaskableGraphic[] graphics = Array.Empty<MaskableGraphic>();

    // Copies made for graphics that drew with the shared default material, released with this component.
    private readonly List<Material> ownCopies = new();

    /// <summary>The comparison the items use; a new value is written into every collected material.</summary>
    public StencilComparison type
    {
        get => m_iMaskType;
        set
        {
            if (m_iMaskType == value)
            {
                return;
            }

            m_iMaskType = value;
            Apply();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        renderers = SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true);
        graphics = SceneObject.GetComponentsInChildren<MaskableGraphic>(includeInactive: true);
        Apply();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var copy in ownCopies)
        {
            if (IsAlive(copy))
            {
                copy.Release();
            }
        }

        ownCopies.Clear();
    }

    private void Apply()
    {
        foreach (var r in renderers)
        {
            if (IsAlive(r))
            {
                Write(r.Material);
            }
        }

        foreach (var g in graphics)
        {
            if (IsAlive(g))
            {
                Write(MaterialOf(g));
            }
        }
    }

    // A graphic without a material of its own draws with the default material that every other graphic
    // shares; writing the stencil test there would clip the whole UI, so such a graphic gets its own copy.
    private Material MaterialOf(MaskableGraphic g)
    {
        var m = g.Material;
        if (m != g.DefaultMaterial)
        {
            return m;
        }

        var copy = m.CreateInstance(this);
        ownCopies.Add(copy);
        g.Material = copy;
        return copy;
    }

    private void Write(Material? m)
    {
        if (!IsAlive(m))
        {
            return;
        }

        m!.SetInt(IdProperty, m_iID);
        m.SetInt(StencilCompProperty, (int)m_iMaskType);
    }
}
