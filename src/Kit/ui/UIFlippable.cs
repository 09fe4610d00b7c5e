using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>Flips the graphic's mesh horizontally and/or vertically about the centre of its rectangle.</summary>
[AddComponentMenu("DuzeRuv/UI/Effect/UIFlippable")]
[RequireComponent(typeof(Graphic))]
public class UIFlippable : MeshEffect
{
    [SerializeField]
    private bool m_bHorizontal;

    [SerializeField]
    private bool m_bVeritical;

    /// <summary>Flip left to right; every set rebuilds the mesh.</summary>
    public bool horizontal
    {
        get => m_bHorizontal;
        set
        {
            m_bHorizontal = value;
            Graphic?.SetVerticesDirty();
        }
    }

    /// <summary>Flip top to bottom; every set rebuilds the mesh.</summary>
    public bool vertical
    {
        get => m_bVeritical;
        set
        {
            m_bVeritical = value;
            Graphic?.SetVerticesDirty();
        }
    }

    /// <inheritdoc/>
    public override void ModifyMesh(MeshBuilder builder)
    {
        // Triangles are left as they are, so a flipped triangle has the opposite winding.
        var centre = ((RectTransform)Transform).Rect.center;
        var vertex = default(UIVertex);
        for (var i = 0; i < builder.VertexCount; i++)
        {
            builder.PopulateVertex(ref vertex, i);
            if (m_bHorizontal)
            {
                vertex.position.x += (centre.x - vertex.position.x) * 2f;
            }

            if (m_bVeritical)
            {
                vertex.position.y += (centre.y - vertex.position.y) * 2f;
            }

            builder.SetVertex(vertex, i);
        }
    }
}
