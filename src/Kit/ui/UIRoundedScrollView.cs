using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>
/// Its child items spread evenly around the ellipse inscribed in its rectangle; the ring turns by dragging
/// or with the wheel, with inertia and without ends. Item scale and drawing order follow the place on the ring.
/// </summary>
[AddComponentMenu("DuzeRuv/UI/UIRoundedScrollView")]
[DisallowMultipleComponent]
[SelectionBase]
[RequireComponent(typeof(UIEmpty))]
public partial class UIRoundedScrollView : UIBehaviour,
    IInitializePotentialDragHandler, IBeginDragHandler, IEndDragHandler, IDragHandler, IScrollHandler, ICanvasElement, IArcDragTarget
{
    public const float PI = 3.1415927f;
    private const float Deg2Rad = 0.017453292f;
    private const float Rad2Deg = 57.29578f;
    private const float TwoPI = 6.2831855f;

    [SerializeField]
    protected StartDiversion m_startDiversion = StartDiversion.Clockwise;

    [SerializeField]
    [ValueRange(-360f, 360f)]
    protected float m_fStartAngleOffset;

    [SerializeField]
    [ValueRange(-360f, 360f)]
    protected float m_fEulerAngleOffset;

    [SerializeField]
    [ValueRange(-1f, 1f)]
    protected float m_fClamp;

    [SerializeField]
    protected bool m_bSymmetryClamp;

    [SerializeField]
    protected bool m_bIgnoreTimeScale = true;

    [SerializeField]
    protected bool m_bInertia = true;

    [SerializeField]
    [ValueRange(0f, 1f)]
    protected float m_fDecelerationRate = 0.135f;

    [SerializeField]
    protected float m_fDragSensitivity = 1f;

    [SerializeField]
    protected float m_fScrollSensitivity = 10f;

    [SerializeField]
    protected Curve m_curveScale = Curve.FlatOne();

    [SerializeField]
    protected bool m_bSymmetryScale;

    [SerializeField]
    protected float m_fAngle;

    [SerializeField]
    protected float m_fVelocity;

    [SerializeField]
    protected List<RectTransform> m_listChilds = new();

    [NonSerialized]
    protected RectTransform? m_rectTransform;

    [NonSerialized]
    protected Bounds m_bounds;

    [NonSerialized]
    protected float m_fPrevRadian;

    [NonSerialized]
    protected float m_fCurrRadian;

    [NonSerialized]
    protected float m_fDeltaRadian;

    [NonSerialized]
    protected bool m_bDragging;

    [NonSerialized]
    protected bool m_bScrolling;

    [NonSerialized]
    protected bool m_bHasRebuiltLayout;

    [NonSerialized]
    protected Vector2 m_v2PointerStartLocalCursor = Vector2.Zero;

    [NonSerialized]
    protected float m_fPointerStartRadian;

    [NonSerialized]
    protected List<RectTransform> m_listSortChilds = new();

    [NonSerialized]
    protected Vector3[] m_corners = new Vector3[4];

    private readonly Comparison<RectTransform> depthComparison;

    public UIRoundedScrollView() => depthComparison = DepthComparison;

    /// <summary>The view's own rectangle.</summary>
    public RectTransform rectTransform => m_rectTransform ??= (RectTransform)Transform;

    public StartDiversion diversion { get => m_startDiversion; set => m_startDiversion = value; }

    public float startAngleOffset { get => m_fStartAngleOffset; set => m_fStartAngleOffset = Mathx.Clamp(value, -360f, 360f); }

    public float eulerAngleOffset { get => m_fEulerAngleOffset; set => m_fEulerAngleOffset = Mathx.Clamp(value, -360f, 360f); }

    public float startRadianOffset => m_fStartAngleOffset * Deg2Rad;

    public float eulerRadianOffset => m_fEulerAngleOffset * Deg2Rad;

    public float clamp { get => m_fClamp; set => m_fClamp = Mathx.Clamp(value, -1f, 1f); }

    public bool symmetryClamp { get => m_bSymmetryClamp; set => m_bSymmetryClamp = value; }

    public bool ignoreTimeScale { get => m_bIgnoreTimeScale; set => m_bIgnoreTimeScale = value; }

    public bool inertia { get => m_bInertia; set => m_bInertia = value; }

    // Kept in 0..1 like the inspector: a rate above 1 would make the coasting speed grow without end.
    public float decelerationRate { get => m_fDecelerationRate; set => m_fDecelerationRate = Mathx.Clamp(value, 0f, 1f); }

    public float dragSensitivity { get => m_fDragSensitivity; set => m_fDragSensitivity = value; }

    public float scrollSensitivity { get => m_fScrollSensitivity; set => m_fScrollSensitivity = value; }

    public Curve curveScale { get => m_curveScale; set => m_curveScale = value; }

    public bool symmetryScale { get => m_bSymmetryScale; set => m_bSymmetryScale = value; }

    /// <summary>Angular velocity in radians per second.</summary>
    public float velocity { get => m_fVelocity; set => m_fVelocity = value; }

    /// <summary>The rotation in degrees; writing it stops any movement and places the items again.</summary>
    public float angle
    {
        get => m_fAngle;
        set
        {
            m_fAngle = value;
            m_fVelocity = 0f;
            m_fPrevRadian = 0f;
            m_fCurrRadian = value * Deg2Rad;
            UpdateRadian();
        }
    }

    /// <summary>The items in ring order.</summary>
    public List<RectTransform> childs => m_listChilds;

    /// <summary>Turns the ring back to rotation 0.</summary>
    public virtual void ResetRadian()
    {
        m_fAngle = 0f;
        m_fVelocity = 0f;
        m_fPrevRadian = 0f;
        m_fCurrRadian = 0f;
        UpdateRadian();
    }

    public virtual void UpdateRadian() => UpdateRadian(m_fCurrRadian);

    public virtual void StopMovement() => m_fVelocity = 0f;

    /// <summary>Orders items by their scale, so the largest is drawn on top.</summary>
    public virtual int DepthComparison(RectTransform x, RectTransform y)
    {
        var a = x.LocalScale.x;
        var b = y.LocalScale.x;
        if (a > b)
        {
            return 1;
        }

        return a < b ? -1 : 0;
    }

    /// <summary>Adds an item to the end of the ring and spaces all items evenly again.</summary>
    public virtual void AddChild(RectTransform child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (m_listChilds.Contains(child))
        {
            child.SetAsLastSibling();
            return;
        }

        child.SetParent(Transform, worldPositionStays: false);
        child.LocalScale = Vector3.One;
        m_listChilds.Add(child);
        if (!m_listSortChilds.Contains(child))
        {
            m_listSortChilds.Add(child);
        }

        UpdateDeltaRadian(TwoPI / m_listChilds.Count);
        SetDirtyCaching();
    }

    /// <summary>Takes an item off the ring and destroys it.</summary>
    public virtual void RemoveChild(RectTransform child) => RemoveChild(child, true);

    /// <summary>Takes an item off the ring; it is destroyed, or else switched off.</summary>
    public virtual void RemoveChild(RectTransform child, bool bDestory)
    {
        ArgumentNullException.ThrowIfNull(child);
        m_listChilds.Remove(child);
        m_listSortChilds.Remove(child);
        if (bDestory)
        {
            EngineObject.Destroy(child.SceneObject);
        }
        else
        {
            child.SceneObject.SetActive(false);
        }

        // With no item left the spacing is undefined; nothing is placed until an item comes back.
        UpdateDeltaRadian(TwoPI / m_listChilds.Count);
        SetDirtyCaching();
    }

    /// <summary>Re-applies the direction's sign to the stored spacing.</summary>
    public virtual void UpdateDeltaRadian() => UpdateDeltaRadian(m_fDeltaRadian);

    /// <summary>Stores the spacing between neighbours, negative when the ring runs clockwise.</summary>
    public virtual void UpdateDeltaRadian(float fDeltaRadian)
    {
        var d = MathF.Abs(fDeltaRadian);
        m_fDeltaRadian = m_startDiversion == StartDiversion.Clockwise ? -d : d;
    }

    protected virtual void AddRadian(float d) => m_fCurrRadian += d;

    protected virtual void SetRadian(float r) => m_fCurrRadian = r;

    protected virtual void UpdateCachedData()
    {
    }

    protected virtual void UpdatePrevData() => m_fPrevRadian = m_fCurrRadian;
}
