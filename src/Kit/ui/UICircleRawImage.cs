using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>A texture drawn as a filled disc centred on the pivot, made of <see cref="segments"/> sectors.</summary>
[AddComponentMenu("DuzeRuv/UI/UICircleRawImage")]
public class UICircleRawImage : RawImage
{
    /// <summary>Kept for saved data; the mesh does not use it.</summary>
    [FormerlySerializedAs("FILL_PERCENT")]
    public const int m_iFillPercent = 100;

    /// <summary>Kept within 0 to half the rectangle's width; the mesh does not use it.</summary>
    [FormerlySerializedAs("thickness")]
    public float m_fThickness = 5f;

    [SerializeField]
    [ValueRange(4, 360)]
    [FormerlySerializedAs("_segments")]
    private int m_iSegments = 36;

    /// <summary>Number of sectors of the disc (4 to 360); every set rebuilds the whole graphic.</summary>
    [ValueRange(4, 360)]
    public int segments
    {
        get => m_iSegments;
        set
        {
            m_iSegments = Math.Clamp(value, 4, 360);
            SetAllDirty();
        }
    }

    protected override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        m_fThickness = Mathx.Clamp(m_fThickness, 0f, RectTransform.Rect.width * 0.5f);
    }

    protected override void OnPopulateMesh(MeshBuilder builder)
    {
        var rect = RectTransform.Rect;
        var r = -(RectTransform.Pivot.x * rect.width);
        var w = rect.width;
        var h = rect.height;
        builder.Clear();
        if (m_iSegments + 1 <= 0)
        {
            return;
        }

        var step = 6.2831855f / m_iSegments;
        var a = 0f;
        var p = Vector2.Zero;
        var uvs = new Vector2[4];
        for (var i = 0; i <= m_iSegments; i++)
        {
            var c = MathF.Cos(a);
            var s = MathF.Sin(a);
            var q = new Vector2(r * c, r * s);
            var positions = new[] { p, q, Vector2.Zero, Vector2.Zero };
            for (var k = 0; k < 4; k++)
            {
                uvs[k] = new Vector2((positions[k].x / w) + 0.5f, (positions[k].y / h) + 0.5f);
            }

            builder.AddQuad(SetVbo(positions, uvs));
            a += step;
            p = q;
        }
    }

    /// <summary>One vertex per position: the default vertex at (x, y, 0) in the graphic's colour with uv0 (u, v, 0, 0).</summary>
    protected UIVertex[] SetVbo(Vector2[] vertices, Vector2[] uvs)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(uvs);
        var result = new UIVertex[vertices.Length];
        Color32 color = Color;
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = UIVertex.Simple;
            v.color = color;
            v.position = new Vector3(vertices[i].x, vertices[i].y, 0f);
            v.uv0 = new Vector4(uvs[i].x, uvs[i].y, 0f, 0f);
            result[i] = v;
        }

        return result;
    }
}
