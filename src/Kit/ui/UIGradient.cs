using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>
/// Colours the graphic's mesh with a two-colour gradient, top to bottom or left to right, with a second
/// pair of colours for a disabled look. The graphic's own vertex colour is replaced.
/// </summary>
[AddComponentMenu("UI/Effect/UIGradient")]
[DisallowMultipleComponent]
public class UIGradient : MeshEffect
{
    private static readonly Color32 OpaqueBlack = new(0, 0, 0, 255);

    [SerializeField]
    [Label("Top")]
    [FormerlySerializedAs("topColor")]
    private Color32 m_colorTop = new(255, 255, 255, 255);

    [SerializeField]
    [Label("Bottom")]
    [FormerlySerializedAs("bottomColor")]
    private Color32 m_colorBottom = new(0, 0, 0, 255);

    [SerializeField]
    [Label("Disable Top")]
    [FormerlySerializedAs("disabletopColor")]
    private Color32 m_colorDisableTop = new(128, 128, 128, 128);

    [SerializeField]
    [Label("Disable Bottom")]
    [FormerlySerializedAs("disablebottomColor")]
    private Color32 m_colorDisableBottom = new(0, 0, 0, 255);

    [SerializeField]
    [Label("Direction")]
    [FormerlySerializedAs("Direction")]
    private Direction m_direction = Direction.vertical;

    [SerializeField]
    [Label("Use Ratio")]
    [FormerlySerializedAs("useRatio")]
    private bool m_bUseRatio = true;

    [SerializeField]
    [Label("Ratio")]
    [FormerlySerializedAs("ratio")]
    [ValueRange(0f, 1f)]
    private float m_fRratio = 0.5f;

    [NonSerialized]
    private Color32 currentTopColor;

    [NonSerialized]
    private Color32 currentBottomColor;

    [NonSerialized]
    private bool enablestatus = true;

    [NonSerialized]
    private bool inited;

    /// <summary>Axis of the gradient.</summary>
    public enum Direction
    {
        vertical = 0,
        horizontal = 1,
    }

    /// <summary>Top (or right) colour of the enabled look; takes effect at the next <see cref="SetEnableStatus"/>.</summary>
    public Color32 TopColor { get => m_colorTop; set => m_colorTop = value; }

    /// <summary>Bottom (or left) colour of the enabled look; takes effect at the next <see cref="SetEnableStatus"/>.</summary>
    public Color32 BottomColor { get => m_colorBottom; set => m_colorBottom = value; }

    /// <summary>Top colour of the disabled look.</summary>
    public Color32 DisableTopColor { get => m_colorDisableTop; set => m_colorDisableTop = value; }

    /// <summary>Bottom colour of the disabled look.</summary>
    public Color32 DisableBottomColor { get => m_colorDisableBottom; set => m_colorDisableBottom = value; }

    /// <summary>Colour in use at the top (or right).</summary>
    public Color32 CurrentTopColor
    {
        get
        {
            EnsureInited();
            return currentTopColor;
        }
    }

    /// <summary>Colour in use at the bottom (or left).</summary>
    public Color32 CurrentBottomColor
    {
        get
        {
            EnsureInited();
            return currentBottomColor;
        }
    }

    /// <summary>Axis of the gradient; a new value is stored only (the mesh follows at its next rebuild).</summary>
    public Direction direction
    {
        get
        {
            EnsureInited();
            return m_direction;
        }
        set
        {
            if (m_direction != value)
            {
                m_direction = value;
            }
        }
    }

    /// <summary>Switches between the normal and the disabled look; a change re-activates the object to rebuild its graphics.</summary>
    public void SetEnableStatus(bool enable)
    {
        var old = enablestatus;
        enablestatus = enable;
        ComputeCurrentColors();
        if (old != enable)
        {
            SceneObject.SetActive(false);
            SceneObject.SetActive(true);
        }
    }

    /// <inheritdoc/>
    public override void ModifyMesh(MeshBuilder builder)
    {
        if (!IsActive())
        {
            return;
        }

        var list = new List<UIVertex>();
        builder.GetTriangleStream(list);
        ModifyVertices(list);
        builder.Clear();
        builder.AddTriangleStream(list);
    }

    /// <summary>Colours a mesh that is already finished, vertex by vertex.</summary>
    public override void ModifyMesh(UIMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (!IsActive() || mesh.VertexCount == 0)
        {
            return;
        }

        EnsureInited();
        var vertices = mesh.Vertices;
        float min = 0f, max = 0f;
        Check(ref min, ref max, vertices[0].position, true);
        for (var i = 1; i < vertices.Length; i++)
        {
            Check(ref min, ref max, vertices[i].position, false);
        }

        var colors = new List<Color32>(vertices.Length);
        for (var i = 0; i < vertices.Length; i++)
        {
            colors.Add(Color32.Lerp(currentBottomColor, currentTopColor, GetPercent(min, max, vertices[i].position)));
        }

        mesh.SetColors(colors);
    }

    /// <summary>Colours a triangle-stream list along the gradient's axis.</summary>
    public void ModifyVertices(List<UIVertex> vertexList)
    {
        ArgumentNullException.ThrowIfNull(vertexList);
        if (vertexList.Count == 0)
        {
            return;
        }

        EnsureInited();
        float min = 0f, max = 0f;
        Check(ref min, ref max, vertexList[0].position, true);
        for (var i = 1; i < vertexList.Count; i++)
        {
            Check(ref min, ref max, vertexList[i].position, false);
        }

        for (var i = 0; i < vertexList.Count; i++)
        {
            var v = vertexList[i];
            v.color = Color32.Lerp(currentBottomColor, currentTopColor, GetPercent(min, max, v.position));
            vertexList[i] = v;
        }
    }

    /// <summary>Widens min..max to take in the position's coordinate along the axis; with init, starts the range there.</summary>
    protected void Check(ref float min, ref float max, Vector3 position, bool init)
    {
        if (init)
        {
            if (m_direction == Direction.horizontal)
            {
                min = max = position.x;
            }
            else if (m_direction == Direction.vertical)
            {
                min = max = position.y;
            }
        }

        var c = Coordinate(position);
        if (max < c)
        {
            max = c;
        }
        else if (c < min)
        {
            min = c;
        }
    }

    /// <summary>Where the position lies in min..max along the axis; 0 for an empty range or an unknown axis.</summary>
    protected float GetPercent(float min, float max, Vector3 position)
    {
        if (min == max || (m_direction != Direction.horizontal && m_direction != Direction.vertical))
        {
            return 0f;
        }

        return (Coordinate(position) - min) / (max - min);
    }

    private float Coordinate(Vector3 position) => m_direction switch
    {
        Direction.horizontal => position.x,
        Direction.vertical => position.y,
        _ => 0f,
    };

    private void EnsureInited()
    {
        if (!inited)
        {
            ComputeCurrentColors();
        }
    }

    private void ComputeCurrentColors()
    {
        if (m_bUseRatio)
        {
            var t = Mathx.Clamp01(m_fRratio);
            currentTopColor = enablestatus ? m_colorTop : Color32.Lerp(OpaqueBlack, m_colorDisableTop, t);
            currentBottomColor = enablestatus ? m_colorBottom : Color32.Lerp(OpaqueBlack, m_colorDisableBottom, t);
        }
        else
        {
            currentTopColor = enablestatus ? m_colorTop : m_colorDisableTop;
            currentBottomColor = enablestatus ? m_colorBottom : m_colorDisableBottom;
        }

        inited = true;
    }
}
