using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>A raw image whose four corners are each moved by an offset vector.</summary>
[AddComponentMenu("DuzeRuv/UI/UISkewRawImage")]
public class UISkewRawImage : RawImage
{
    [SerializeField]
    private Vector3 m_v3OffsetLeftBottom;

    [SerializeField]
    private Vector3 m_v3OffsetRightBottom;

    [SerializeField]
    private Vector3 m_v3OffsetLeftTop;

    [SerializeField]
    private Vector3 m_v3OffsetRightTop;

    /// <summary>Offset of the bottom-left corner; every set rebuilds the whole graphic.</summary>
    public Vector3 offsetLeftBottom
    {
        get => m_v3OffsetLeftBottom;
        set
        {
            m_v3OffsetLeftBottom = value;
            SetAllDirty();
        }
    }

    /// <summary>Offset of the top-left corner; every set rebuilds the whole graphic.</summary>
    public Vector3 offsetLeftTop
    {
        get => m_v3OffsetLeftTop;
        set
        {
            m_v3OffsetLeftTop = value;
            SetAllDirty();
        }
    }

    /// <summary>Offset of the top-right corner; every set rebuilds the whole graphic.</summary>
    public Vector3 OffsetRightTop
    {
        get => m_v3OffsetRightTop;
        set
        {
            m_v3OffsetRightTop = value;
            SetAllDirty();
        }
    }

    /// <summary>Offset of the bottom-right corner; every set rebuilds the whole graphic.</summary>
    public Vector3 offsetRightBottom
    {
        get => m_v3OffsetRightBottom;
        set
        {
            m_v3OffsetRightBottom = value;
            SetAllDirty();
        }
    }

    protected override void OnPopulateMesh(MeshBuilder builder)
    {
        // The raw image's quad runs left-bottom, left-top, right-top, right-bottom.
        base.OnPopulateMesh(builder);
        for (var i = 0; i < builder.VertexCount; i++)
        {
            var v = builder.GetVertex(i);
            v.position += i switch
            {
                0 => m_v3OffsetLeftBottom,
                1 => m_v3OffsetLeftTop,
                2 => m_v3OffsetRightTop,
                _ => m_v3OffsetRightBottom,
            };
            builder.SetVertex(v, i);
        }
    }
}
