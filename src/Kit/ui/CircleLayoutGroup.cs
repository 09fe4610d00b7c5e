using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>
/// A layout group that puts its children on a circle (or an arc of it) about its own origin: spread over a
/// total angle from a first angle, or spaced by an angle about a centre angle.
/// </summary>
public partial class CircleLayoutGroup : LayoutGroup
{
    public LayoutMode mode = LayoutMode.total;

    [SerializeField]
    protected float m_radius;

    [SerializeField]
    protected float m_totalAngle;

    [SerializeField]
    protected float m_initAngle;

    [SerializeField]
    protected float m_averageAngle;

    [SerializeField]
    protected float m_centerAngle;

    [NonSerialized]
    protected int m_divideCount;

    /// <summary>Circle radius in the group's local units.</summary>
    public float radius { get => m_radius; set => Set(ref m_radius, value); }

    /// <summary>Arc covered by the children, in degrees.</summary>
    public float totalAngle { get => m_totalAngle; set => Set(ref m_totalAngle, value); }

    /// <summary>Angle of the first child, in degrees anticlockwise from the x axis.</summary>
    public float initAngle { get => m_initAngle; set => Set(ref m_initAngle, value); }

    /// <summary>Angle between neighbours, in degrees.</summary>
    public float averageAngle { get => m_averageAngle; set => Set(ref m_averageAngle, value); }

    /// <summary>Angle of the arc's middle, in degrees.</summary>
    public float centerAngle { get => m_centerAngle; set => Set(ref m_centerAngle, value); }

    /// <summary>Number of gaps the arc is divided into, as the last layout pass found it.</summary>
    public int divideCount => m_divideCount;

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        updateData();
        PlaceChildren();
    }

    public override void CalculateLayoutInputVertical()
    {
    }

    public override void SetLayoutHorizontal()
    {
    }

    public override void SetLayoutVertical()
    {
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        PlaceChildren();
    }

    /// <summary>Brings the angles into one turn and derives the values the mode does not take as input.</summary>
    protected virtual void updateData()
    {
        while (m_totalAngle > 360f && LessBy360(ref m_totalAngle))
        {
        }

        while (m_initAngle >= 360f && LessBy360(ref m_initAngle))
        {
        }

        while (m_averageAngle >= 360f && LessBy360(ref m_averageAngle))
        {
        }

        while (m_centerAngle >= 360f && LessBy360(ref m_centerAngle))
        {
        }

        if (m_averageAngle > 180f)
        {
            m_averageAngle = 360f - m_averageAngle;
        }

        var n = RectChildren.Count;
        if (mode == LayoutMode.total)
        {
            m_divideCount = m_totalAngle == 360f ? n : n - 1;
            // Without a gap there is no spacing to derive; an infinite one would never normalise again.
            if (m_divideCount != 0)
            {
                m_averageAngle = m_totalAngle / m_divideCount;
            }

            m_centerAngle = (m_totalAngle * 0.5f) + m_initAngle;
        }
        else
        {
            m_divideCount = m_averageAngle * (n + 1) == 360f ? n : n - 1;
            m_totalAngle = m_averageAngle * m_divideCount;
            m_initAngle = m_centerAngle - (m_averageAngle * m_divideCount * 0.5f);
        }
    }

    /// <summary>Puts child i at the i-th division of the arc.</summary>
    protected virtual void PlaceChildren()
    {
        if (m_divideCount == 0)
        {
            return;
        }

        var children = RectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            var a = (m_initAngle * MathF.PI / 180f) + (m_totalAngle * MathF.PI / (m_divideCount * 180) * i);
            children[i].LocalPosition = new Vector3(m_radius * MathF.Cos(a), m_radius * MathF.Sin(a), 0f);
        }
    }

    // False once subtracting a turn no longer changes the value (an infinity, or a float too large for a
    // turn to register), so normalising cannot loop for ever.
    private static bool LessBy360(ref float angle)
    {
        var next = angle - 360f;
        if (next == angle)
        {
            return false;
        }

        angle = next;
        return true;
    }

    private void Set(ref float field, float value)
    {
        field = value;
        SetDirty();
    }
}
