using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>
/// A scroll area for long lists and grids of equally sized items: a pool just large enough to cover the
/// viewport plus one line is laid out in lines of <c>m_FixedCount</c>, and items that leave the visible
/// window are handed to the entries that come into it, each announced through <c>onItemRender</c>.
/// </summary>
[AddComponentMenu("DuzeRuv/UI/ScrollView")]
[DisallowMultipleComponent]
[SelectionBase]
[ExecuteInEditMode]
[RequireComponent(typeof(RectTransform))]
public partial class ScrollView : DERIZedBehaviour,
    IInitializePotentialDragHandler, IBeginDragHandler, IEndDragHandler, IDragHandler, IScrollHandler,
    ICanvasElement, ILayoutElement, ILayoutController
{
    [SerializeField]
    private RectTransform? m_Viewport;

    [SerializeField]
    private RectTransform? m_Content;

    [SerializeField]
    private RectTransform? m_Template;

    [SerializeField]
    private uint m_NumItems;

    [SerializeField]
    private MotionType m_MotionType = MotionType.Vertical;

    [SerializeField]
    private MovementType m_MovementType = MovementType.Elastic;

    [SerializeField]
    private float m_Elasticity = 0.1f;

    [SerializeField]
    private bool m_Inertia = true;

    [SerializeField]
    private float m_DecelerationRate = 0.135f;

    [SerializeField]
    private float m_ScrollSensitivity = 1f;

    [SerializeField]
    private RectOffset m_Margin = new();

    // Lines, pool size and relayout all step through the entries by this count, so 0 is refused.
    [SerializeField]
    [ValueRange(1, uint.MaxValue)]
    private uint m_FixedCount = 1;

    [SerializeField]
    private Vector2 m_ItemSize = Vector2.Zero;

    [SerializeField]
    private Vector2 m_Space = Vector2.Zero;

    [SerializeField]
    private bool m_Loop;

    [SerializeField]
    private bool m_AutoAttach;

    [SerializeField]
    private AttachSnap m_AttachSnap = new();

    [SerializeField]
    private bool m_ScaleCurve;

    [SerializeField]
    private Curve m_ScaleAnimation = Curve.OneToHalf();

    [SerializeField]
    private Scrollbar? m_HorizontalScrollbar;

    [SerializeField]
    private Scrollbar? m_VerticalScrollbar;

    [SerializeField]
    private ScrollbarVisibility m_HorizontalScrollbarVisibility;

    [SerializeField]
    private ScrollbarVisibility m_VerticalScrollbarVisibility;

    [SerializeField]
    private float m_HorizontalScrollbarSpacing;

    [SerializeField]
    private float m_VerticalScrollbarSpacing;

    [SerializeField]
    private ScrollRectEvent m_OnValueChanged = new();

    [SerializeField]
    private ScrollRenderEvent m_OnItemRender = new();

    private Vector2 m_PointerStartLocalCursor = Vector2.Zero;
    private Vector2 m_ContentStartPosition = Vector2.Zero;
    private Bounds m_ContentBounds;
    private Bounds m_ViewBounds;
    private Vector2 m_Velocity;
    private bool m_Dragging;
    private Vector2 m_PrevPosition = Vector2.Zero;
    private Bounds m_PrevContentBounds;
    private Bounds m_PrevViewBounds;
    private bool m_HasRebuiltLayout;
    private bool m_HSliderExpand;
    private bool m_VSliderExpand;
    private float m_HSliderHeight;
    private float m_VSliderWidth;
    private RectTransform? m_Rect;
    private RectTransform? m_HorizontalScrollbarRect;
    private RectTransform? m_VerticalScrollbarRect;
    private DrivenRectTransformTracker m_Tracker;
    private bool m_HasInit;
    private int m_TotalLine;
    private int m_MaxInit;
    private int m_StartIdx;
    private int m_EndIdx;
    private int m_CurLine;
    private readonly List<ItemInfo> m_VirtualItems = new();
    private readonly AutoScrollState autoScrollState = new();
    private readonly Dictionary<int, ItemInfo> tmpContains = new();
    private readonly Queue<ItemInfo> tmpPool = new();
    private readonly Vector3[] m_Corners = new Vector3[4];

    public RectTransform? viewport
    {
        get => m_Viewport;
        set
        {
            m_Viewport = value;
            SetDirtyCaching();
        }
    }

    public RectTransform? content
    {
        get => m_Content;
        set => m_Content = value;
    }

    public RectTransform? template
    {
        get => m_Template;
        set => SetTemplate(value);
    }

    public uint numItems
    {
        get => m_NumItems;
        set => SetNumItems(value);
    }

    public MotionType motionType
    {
        get => m_MotionType;
        set => m_MotionType = value;
    }

    public MovementType movementType
    {
        get => m_MovementType;
        set => m_MovementType = value;
    }

    public float elasticity
    {
        get => m_Elasticity;
        set => m_Elasticity = value;
    }

    public bool inertia
    {
        get => m_Inertia;
        set => m_Inertia = value;
    }

    public float decelerationRate
    {
        get => m_DecelerationRate;
        set => m_DecelerationRate = value;
    }

    public float scrollSensitivity
    {
        get => m_ScrollSensitivity;
        set => m_ScrollSensitivity = value;
    }

    public RectOffset margin
    {
        get => m_Margin;
        set => m_Margin = value;
    }

    /// <summary>Items per line; at least 1 (a smaller value is raised to 1).</summary>
    public uint fixedCount
    {
        get => m_FixedCount;
        set => m_FixedCount = Math.Max(1u, value);
    }

    public Vector2 itemSize
    {
        get => m_ItemSize;
        set => m_ItemSize = value;
    }

    public Vector2 space
    {
        get => m_Space;
        set => m_Space = value;
    }

    public bool loop
    {
        get => m_Loop;
        set => SetLoop(value);
    }

    public bool autoAttach
    {
        get => m_AutoAttach;
        set => m_AutoAttach = value;
    }

    public AttachSnap attachSnap
    {
        get => m_AttachSnap;
        set => m_AttachSnap = value;
    }

    public bool scaleCurve
    {
        get => m_ScaleCurve;
        set => m_ScaleCurve = value;
    }

    public Curve scaleAnimation
    {
        get => m_ScaleAnimation;
        set => m_ScaleAnimation = value;
    }

    public Scrollbar? horizontalScrollbar
    {
        get => m_HorizontalScrollbar;
        set
        {
            if (m_HorizontalScrollbar is not null)
            {
                m_HorizontalScrollbar.OnValueChanged.RemoveListener(SetHorizontalNormalizedPosition);
            }

            m_HorizontalScrollbar = value;
            if (m_HorizontalScrollbar is not null)
            {
                m_HorizontalScrollbar.OnValueChanged.AddListener(SetHorizontalNormalizedPosition);
            }

            SetDirtyCaching();
        }
    }

    public Scrollbar? verticalScrollbar
    {
        get => m_VerticalScrollbar;
        set
        {
            if (m_VerticalScrollbar is not null)
            {
                m_VerticalScrollbar.OnValueChanged.RemoveListener(SetVerticalNormalizedPosition);
            }

            m_VerticalScrollbar = value;
            if (m_VerticalScrollbar is not null)
            {
                m_VerticalScrollbar.OnValueChanged.AddListener(SetVerticalNormalizedPosition);
            }

            SetDirtyCaching();
        }
    }

    public ScrollbarVisibility horizontalScrollbarVisibility
    {
        get => m_HorizontalScrollbarVisibility;
        set
        {
            m_HorizontalScrollbarVisibility = value;
            SetDirtyCaching();
        }
    }

    public ScrollbarVisibility verticalScrollbarVisibility
    {
        get => m_VerticalScrollbarVisibility;
        set
        {
            m_VerticalScrollbarVisibility = value;
            SetDirtyCaching();
        }
    }

    public float horizontalScrollbarSpacing
    {
        get => m_HorizontalScrollbarSpacing;
        set
        {
            m_HorizontalScrollbarSpacing = value;
            SetDirty();
        }
    }

    public float verticalScrollbarSpacing
    {
        get => m_VerticalScrollbarSpacing;
        set
        {
            m_VerticalScrollbarSpacing = value;
            SetDirty();
        }
    }

    public ScrollRectEvent onValueChanged
    {
        get => m_OnValueChanged;
        set => m_OnValueChanged = value;
    }

    public ScrollRenderEvent onItemRender
    {
        get => m_OnItemRender;
        set => m_OnItemRender = value;
    }

    /// <summary>Content units per second.</summary>
    public Vector2 velocity
    {
        get => m_Velocity;
        set => m_Velocity = value;
    }

    /// <summary>First entry of the current window.</summary>
    public int StartIdx => m_StartIdx;

    /// <summary>One past the last entry of the current window.</summary>
    public int EndIdx => m_EndIdx;

    protected RectTransform viewRect => m_Viewport ?? rectTransform;

    private RectTransform rectTransform => m_Rect ??= (RectTransform)Transform;

    /// <summary>Active only with content: without it there is nothing to drag or scroll.</summary>
    public override bool IsActive() => base.IsActive() && m_Content is not null;

    /// <summary>Stops coasting; the content stays where it is.</summary>
    public virtual void StopMovement() => m_Velocity = Vector2.Zero;

    /// <summary>Rebuilds the pool from the template and lays everything out again.</summary>
    [ContextMenu("ResetList")]
    public void ResetList() => StartRoutine(RebuildList());

    /// <summary>Lays out the current window again and raises the render event for every visible item.</summary>
    public void RefreshList() => UpdatePosition(true);

    /// <summary>Scrolls over <paramref name="duration"/> unscaled seconds to line <paramref name="index"/>.</summary>
    public void ScrollTo(int index, float duration)
    {
        m_Velocity = Vector2.Zero;
        autoScrollState.Enable = true;
        autoScrollState.Duration = duration;
        autoScrollState.StartTime = Clock.UnscaledTime;
        autoScrollState.EndScrollPosition = CalculateClosestPosition(index);
    }

    /// <summary>Back to the first line, in the next frame.</summary>
    public void BackTop() => ScrollTo(0, 0f);

    protected override void OnEnable()
    {
        base.OnEnable();
        m_HorizontalScrollbar?.OnValueChanged.AddListener(SetHorizontalNormalizedPosition);
        m_VerticalScrollbar?.OnValueChanged.AddListener(SetVerticalNormalizedPosition);
        if (m_Viewport is null)
        {
            m_Viewport = Transform.Find("Viewport") as RectTransform ?? rectTransform;
        }

        CanvasUpdates.RegisterCanvasElementForLayoutRebuild(this);
        SetDirty();
    }

    protected override void OnDisable()
    {
        CanvasUpdates.UnRegisterCanvasElementForRebuild(this);
        m_HorizontalScrollbar?.OnValueChanged.RemoveListener(SetHorizontalNormalizedPosition);
        m_VerticalScrollbar?.OnValueChanged.RemoveListener(SetVerticalNormalizedPosition);
        m_HasRebuiltLayout = false;
        m_Tracker.Clear();
        m_Velocity = Vector2.Zero;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
        base.OnDisable();
    }

    protected override void OnRectTransformDimensionsChange() => SetDirty();

    /// <inheritdoc/>
    public virtual void Rebuild(CanvasUpdate phase)
    {
        if (phase == CanvasUpdate.Prelayout)
        {
            UpdateCachedData();
        }

        if (phase == CanvasUpdate.PostLayout)
        {
            UpdateBounds();
            UpdateScrollbars(Vector2.Zero);
            UpdatePrevData();
            m_HasRebuiltLayout = true;
        }
    }

    /// <inheritdoc/>
    public virtual void LayoutComplete()
    {
        if (!IsActive() || m_HasInit)
        {
            return;
        }

        var r = viewRect.Rect;
        if (r.width > 0f && r.height > 0f)
        {
            StartRoutine(RebuildList());
        }
    }

    /// <inheritdoc/>
    public virtual void GraphicUpdateComplete()
    {
    }

    protected void SetDirty()
    {
        if (!IsActive())
        {
            return;
        }

        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected void SetDirtyCaching()
    {
        if (!IsActive())
        {
            return;
        }

        CanvasUpdates.RegisterCanvasElementForLayoutRebuild(this);
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    private void EnsureLayoutHasRebuilt()
    {
        if (!m_HasRebuiltLayout && !CanvasUpdates.IsRebuildingLayout)
        {
            CanvasUpdates.ForceUpdateCanvases();
        }
    }

    private void UpdatePrevData()
    {
        m_PrevPosition = m_Content is null ? Vector2.Zero : m_Content.AnchoredPosition;
        m_PrevViewBounds = m_ViewBounds;
        m_PrevContentBounds = m_ContentBounds;
    }
}
