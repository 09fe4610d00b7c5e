using Engine;
using Engine.UI;
using static DuzeRuv.DERIZed.UIRoundedScrollView;

namespace DuzeRuv.DERIZed;

/// <summary>
/// A long list shown on an arc of an ellipse that the user turns by dragging about its centre or with
/// the wheel. Only one full turn's worth of item objects exists; an item that comes around again is
/// given the next list entry and announced through the render event.
/// </summary>
[AddComponentMenu("DuzeRuv/UI/UIFanShapedScrollView")]
[DisallowMultipleComponent]
[SelectionBase]
[RequireComponent(typeof(UIEmpty))]
public partial class UIFanShapedScrollView : UIBehaviour,
    IInitializePotentialDragHandler, IBeginDragHandler, IEndDragHandler, IDragHandler, IScrollHandler, ICanvasElement, IArcDragTarget
{
    public const float PI = 3.1415927f;
    private const float Deg2Rad = 0.017453292f;
    private const float Rad2Deg = 57.29578f;
    private const float TwoPI = 6.2831855f;

    [SerializeField]
    [Tooltip("Centre of the arc in the view's local space; drag angles are measured about it.")]
    protected Vector2 m_v2Center = Vector2.Zero;

    [SerializeField]
    [Tooltip("Full width and height of the ellipse the items sit on.")]
    protected Vector2 m_v2Axis = Vector2.Zero;

    [SerializeField]
    protected StartDiversion m_startDiversion = StartDiversion.Clockwise;

    [SerializeField]
    [ValueRange(-180f, 180f)]
    protected float m_fBeginAngleOffset;

    [SerializeField]
    [ValueRange(0f, 360f)]
    protected float m_fFanShapedAngle;

    [SerializeField]
    [ValueRange(-360f, 360f)]
    protected float m_fInitAngleOffset;

    [SerializeField]
    [ValueRange(-360f, 360f)]
    protected float m_fEulerAngleOffset;

    [SerializeField]
    [ValueRange(0f, 360f)]
    protected float m_fSpacingAngle;

    [SerializeField]
    [ValueRange(-1f, 1f)]
    protected float m_fClamp;

    [SerializeField]
    protected bool m_bSymmetryClamp;

    [SerializeField]
    protected bool m_bIgnoreTimeScale = true;

    [SerializeField]
    protected ScrollMovementType m_movementType = ScrollMovementType.Elastic;

    [SerializeField]
    protected float m_fElasticity = 0.1f;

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
    protected bool m_bLoop;

    [SerializeField]
    protected RectTransform? m_template;

    [SerializeField]
    protected uint m_iNumItems;

    [SerializeField]
    protected Curve m_curveScale = Curve.FlatOne();

    [SerializeField]
    protected bool m_bSymmetryScale;

    [SerializeField]
    protected ScrollRenderEvent m_onItemRender = new();

    [SerializeField]
    protected float m_fAngle;

    [SerializeField]
    protected float m_fVelocity;

    [NonSerialized]
    protected RectTransform? m_rectTransform;

    [NonSerialized]
    protected bool m_bInited;

    [NonSerialized]
    protected Bounds m_bounds;

    [NonSerialized]
    protected float m_fPrevRadian;

    [NonSerialized]
    protected float m_fCurrRadian;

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
    protected List<ItemInfo> m_listChilds = new();

    [NonSerialized]
    protected Dictionary<int, ItemInfo> m_dicChilds = new();

    [NonSerialized]
    protected List<ItemInfo> m_listSortChilds = new();

    [NonSerialized]
    protected int m_iVirtualIndex;

    [NonSerialized]
    protected int m_iStartIndex;

    [NonSerialized]
    protected int m_iEndIndex;

    [NonSerialized]
    protected int m_iLastIndex;

    [NonSerialized]
    protected Vector3[] m_corners = new Vector3[4];

    private readonly Comparison<ItemInfo> depthComparison;

    public UIFanShapedScrollView() => depthComparison = DepthComparison;

    /// <summary>The view's own rectangle.</summary>
    public RectTransform rectTransform => m_rectTransform ??= (RectTransform)Transform;

    public Vector2 center { get => m_v2Center; set => m_v2Center = value; }

    public Vector2 axis { get => m_v2Axis; set => m_v2Axis = value; }

    public StartDiversion diversion
    {
        get => m_startDiversion;
        set
        {
            m_startDiversion = value;
            ResetRadian();
        }
    }

    public float beginAngleOffset { get => m_fBeginAngleOffset; set => m_fBeginAngleOffset = Mathx.Clamp(value, -180f, 180f); }

    public float fanShapedAngle { get => m_fFanShapedAngle; set => m_fFanShapedAngle = Mathx.Clamp(value, 0f, 360f); }

    public float initAngleOffset { get => m_fInitAngleOffset; set => m_fInitAngleOffset = Mathx.Clamp(value, -360f, 360f); }

    public float eulerAngleOffset { get => m_fEulerAngleOffset; set => m_fEulerAngleOffset = Mathx.Clamp(value, -360f, 360f); }

    public float spacingAngle
    {
        get => m_fSpacingAngle;
        set
        {
            m_fSpacingAngle = Mathx.Clamp(value, 0f, 360f);
            UpdateItems();
        }
    }

    public float clamp { get => m_fClamp; set => m_fClamp = Mathx.Clamp(value, -1f, 1f); }

    public bool symmetryClamp { get => m_bSymmetryClamp; set => m_bSymmetryClamp = value; }

    public bool ignoreTimeScale { get => m_bIgnoreTimeScale; set => m_bIgnoreTimeScale = value; }

    public ScrollMovementType movementType { get => m_movementType; set => m_movementType = value; }

    public float elasticity { get => m_fElasticity; set => m_fElasticity = value; }

    public bool inertia { get => m_bInertia; set => m_bInertia = value; }

    // Kept in 0..1 like the inspector: a rate above 1 would make the coasting speed grow without end.
    public float decelerationRate { get => m_fDecelerationRate; set => m_fDecelerationRate = Mathx.Clamp(value, 0f, 1f); }

    public float dragSensitivity { get => m_fDragSensitivity; set => m_fDragSensitivity = value; }

    public float scrollSensitivity { get => m_fScrollSensitivity; set => m_fScrollSensitivity = value; }

    public bool loop
    {
        get => m_bLoop;
        set
        {
            m_bLoop = value;
            UpdateItems();
        }
    }

    public RectTransform? template
    {
        get => m_template;
        set
        {
            m_template = value;
            UpdateTemplate();
        }
    }

    public uint numItems
    {
        get => m_iNumItems;
        set
        {
            m_iNumItems = value;
            UpdateItems();
        }
    }

    public Curve curveScale { get => m_curveScale; set => m_curveScale = value; }

    public bool symmetryScale { get => m_bSymmetryScale; set => m_bSymmetryScale = value; }

    public ScrollRenderEvent onItemRender { get => m_onItemRender; set => m_onItemRender = value; }

    /// <summary>Angular velocity in radians per second.</summary>
    public float velocity { get => m_fVelocity; set => m_fVelocity = value; }

    /// <summary>The rotation in degrees; writing it stops any movement and places every item again.</summary>
    public float angle
    {
        get => m_fAngle;
        set
        {
            m_fAngle = value;
            m_fVelocity = 0f;
            m_fPrevRadian = 0f;
            SetRadian(value * Deg2Rad);
            UpdateRadian(true);
        }
    }

    public float beginRadianOffset => m_fBeginAngleOffset * Deg2Rad;

    public float fanShapedRadian => m_fFanShapedAngle * Deg2Rad;

    public float endAngleOffset => m_startDiversion switch
    {
        StartDiversion.Anticlockwise => m_fBeginAngleOffset + m_fFanShapedAngle,
        StartDiversion.Clockwise => m_fBeginAngleOffset - m_fFanShapedAngle,
        _ => 0f,
    };

    public float endRadianOffset => endAngleOffset * Deg2Rad;

    public float initRadianOffset => m_fInitAngleOffset * Deg2Rad;

    public float initToBeginRadian => (m_fBeginAngleOffset - m_fInitAngleOffset) * Deg2Rad;

    public float initToEndRadian => (endAngleOffset - m_fInitAngleOffset) * Deg2Rad;

    public float eulerRadianOffset => m_fEulerAngleOffset * Deg2Rad;

    /// <summary>The signed spacing: negative when the slots run clockwise.</summary>
    public float spacingRadian
    {
        get
        {
            var s = MathF.Abs(m_fSpacingAngle) * Deg2Rad;
            return m_startDiversion == StartDiversion.Clockwise ? -s : s;
        }
    }

    /// <summary>The pool size: the slots of one full turn, but never more than the list has entries.</summary>
    public int maxNumItems
    {
        get
        {
            // 360 / 0 has no slots; anything below one slot per turn truncates to none as well.
            var slots = m_fSpacingAngle > 0f ? TruncateToInt(360f / m_fSpacingAngle) : 0;
            return (int)Math.Min((long)slots, m_iNumItems);
        }
    }

    /// <summary>The item records in creation order.</summary>
    public IReadOnlyList<ItemInfo> items => m_listChilds;

    /// <summary>List index of the first slot of the current window.</summary>
    public int virtualIndex => m_iVirtualIndex;

    /// <summary>Rebuilds the item pool from the template.</summary>
    public void ResetView() => UpdateTemplate();

    /// <summary>Turns the view back to rotation 0 and places every item again.</summary>
    public virtual void ResetRadian()
    {
        m_fAngle = 0f;
        m_fVelocity = 0f;
        m_fPrevRadian = 0f;
        SetRadian(0f);
        UpdateRadian(true);
    }

    /// <summary>Places every item again and asks for every visible item to be filled.</summary>
    public virtual void RefreshRadian() => UpdateRadian(true);

    public virtual void UpdateRadian(bool bForceRender) => UpdateRadian(m_fCurrRadian, bForceRender);

    public virtual void StopMovement() => m_fVelocity = 0f;

    /// <summary>Orders items by their place in the window, so later slots are drawn on top.</summary>
    public virtual int DepthComparison(ItemInfo x, ItemInfo y)
    {
        if (x.relativeIndex > y.relativeIndex)
        {
            return 1;
        }

        return x.relativeIndex < y.relativeIndex ? -1 : 0;
    }

    protected virtual void AddRadian(float d) => m_fCurrRadian += d;

    protected virtual void SetRadian(float r) => m_fCurrRadian = r;

    protected virtual void UpdateCachedData()
    {
    }

    protected virtual void UpdatePrevData() => m_fPrevRadian = m_fCurrRadian;

    // Truncation towards zero as the processor does it: values out of range (and infinities) give the smallest int.
    private static int TruncateToInt(float f) => float.IsFinite(f) && f > -2147483648f && f < 2147483648f ? (int)f : int.MinValue;
}
