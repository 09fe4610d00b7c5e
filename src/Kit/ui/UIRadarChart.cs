using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>
/// A radar (spider) chart: a polygon with one axis per side whose corners sit at a ratio of the half-size
/// along each axis, filled or drawn as a band, with optional bars from the centre along the axes.
/// </summary>
[AddComponentMenu("DuzeRuv/UI/UIRadarChart")]
public class UIRadarChart : MaskableGraphic
{
    private static readonly Vector2[] quadUvs = { new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f) };

    [Tooltip("使用的纹理")]
    public Texture? m_texture;

    [Tooltip("多边形的边数")]
    [ValueRange(3, 10)]
    public int m_iSegment = 3;

    [Tooltip("多边形的顶点距离中心点的比例")]
    [ValueRange(0, 1)]
    public float[] m_vertexRatios = Array.Empty<float>();

    [Tooltip("多边形的顶点距离中心点的默认比例")]
    [ValueRange(0, 1)]
    public float m_fDefaultVertexRatio = 1f;

    [Tooltip("偏移角度")]
    [ValueRange(0, 360)]
    public float m_fAngleOffset;

    [Tooltip("是否填充")]
    public bool m_bFill;

    [Tooltip("填充百分比")]
    [ValueRange(0, 0.99f)]
    public float m_fFillPercent = 0.95f;

    [Tooltip("是否使用状态线段")]
    public bool m_bUseStateLine;

    [Tooltip("状态线段的颜色")]
    public Color m_colStateline = Color.White;

    [Tooltip("状态线段的宽度")]
    public float m_fStateLineWidth = 0.5f;

    [Tooltip("是否使用状态线段的默认长度")]
    public bool m_bUseDefaultStateLineLength = true;

    [Tooltip("状态线段的长度的比例")]
    [ValueRange(0, 1)]
    public float[] m_stateLineRatios = Array.Empty<float>();

    /// <summary>The chart's texture, or the engine's white texture when none is set.</summary>
    public override Texture MainTexture => IsAlive(m_texture) ? m_texture! : WhiteTexture;

    /// <summary>
    /// Number of axes (3 to 10). A new count resizes both ratio arrays, keeping the stored ratios and
    /// filling new entries with <see cref="m_fDefaultVertexRatio"/>; the mesh is not marked dirty.
    /// </summary>
    [ValueRange(3, 10)]
    public int segment
    {
        get => m_iSegment;
        set
        {
            value = Math.Clamp(value, 3, 10);
            if (value == m_iSegment && (m_vertexRatios?.Length ?? 0) == value && (m_stateLineRatios?.Length ?? 0) == value)
            {
                return;
            }

            m_iSegment = value;
            m_vertexRatios = Resized(m_vertexRatios, value);
            m_stateLineRatios = Resized(m_stateLineRatios, value);
        }
    }

    /// <summary>Four vertices: the default vertex at (vertices[k], 0) in <paramref name="verticeColor"/> with uv0 (uvs[k], 0, 0).</summary>
    public UIVertex[] GetVert(Vector2[] vertices, Vector2[] uvs, Color verticeColor)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(uvs);
        var result = new UIVertex[4];
        Color32 color = verticeColor;
        for (var k = 0; k < vertices.Length; k++)
        {
            var v = UIVertex.Simple;
            v.color = color;
            v.position = new Vector3(vertices[k].x, vertices[k].y, 0f);
            v.uv0 = new Vector4(uvs[k].x, uvs[k].y, 0f, 0f);
            result[k] = v;
        }

        return result;
    }

    protected override void OnPopulateMesh(MeshBuilder builder)
    {
        builder.Clear();
        var n = m_iSegment;
        // A count below one (only reachable by writing the field directly) has no axes to draw.
        if (n < 1)
        {
            return;
        }

        var size = RectTransform.Rect.size;
        var outer = new Vector2[n + 1];
        var inner = new Vector2[n];
        var left = new Vector2[n];
        var right = new Vector2[n];
        var ends = new Vector2[n];
        var ratios = m_vertexRatios ?? Array.Empty<float>();
        var lineRatios = m_stateLineRatios ?? Array.Empty<float>();
        for (var i = 0; i < n; i++)
        {
            var angle = m_fAngleOffset + 90f + (360f / n * i);
            var radians = angle * 0.017453292f;
            var cos = MathF.Cos(radians);
            var sin = MathF.Sin(radians);
            var e = i < ratios.Length ? ratios[i] : m_fDefaultVertexRatio;
            var cx = size.x * 0.5f * cos;
            var cy = size.y * 0.5f * sin;
            outer[i] = new Vector2(cx * e, cy * e);
            if (!m_bFill)
            {
                var f = 1f - m_fFillPercent;
                inner[i] = e > f ? new Vector2((cx * e) - (cx * f), (cy * e) - (cy * f)) : Vector2.Zero;
            }

            if (m_bUseStateLine)
            {
                var up = (angle + 90f) * 0.017453292f;
                var down = (angle - 90f) * 0.017453292f;
                left[i] = new Vector2(MathF.Cos(up), MathF.Sin(up)) * m_fStateLineWidth * 0.5f;
                right[i] = new Vector2(MathF.Cos(down), MathF.Sin(down)) * m_fStateLineWidth * 0.5f;
                var m = i < lineRatios.Length ? lineRatios[i] : m_fDefaultVertexRatio;
                ends[i] = m_bUseDefaultStateLineLength ? outer[i] : new Vector2(cx * m, cy * m);
            }
        }

        outer[n] = Vector2.Zero;
        for (var i = 0; i < n; i++)
        {
            var j = i + 1 < n ? i + 1 : 0;
            var corners = m_bFill
                ? new[] { outer[i], outer[j], outer[n], outer[n] }
                : new[] { outer[i], outer[j], inner[j], inner[i] };
            builder.AddQuad(GetVert(corners, quadUvs, Color));
        }

        if (m_bUseStateLine)
        {
            for (var i = 0; i < n; i++)
            {
                var bar = new[] { ends[i] + left[i], ends[i] + right[i], outer[n] + right[i], outer[n] + left[i] };
                builder.AddQuad(GetVert(bar, quadUvs, m_colStateline));
            }
        }
    }

    private float[] Resized(float[]? old, int length)
    {
        var result = new float[length];
        for (var k = 0; k < length; k++)
        {
            result[k] = old is not null && k < old.Length ? old[k] : m_fDefaultVertexRatio;
        }

        return result;
    }
}
