/*
 * Holds the list's settings and connects the engine's callbacks to a pool of items and a motion
 * helper. Once layout gives the viewport a size, LayoutComplete starts RebuildList, which prepares
 * the content, sizes the pool, sets m_HasInit and calls SetNumItems to size the content and place
 * the items. From then on LateUpdate measures the bounds, lets the motion helper move the content
 * and, if anything changed since the last snapshot, updates the bars, raises the change event and
 * has the pool reassign items. Input handlers only forward to the motion helper, which moves the
 * content back through MoveContent.
 */
using System.Collections;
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

    /// <summary>
    /// When set, the pool is filled to its full size even if there are fewer entries than items.
    /// </summary>
    [SerializeField]
    private bool m_Loop;

    /// <summary>
    /// Lets coasting content end in a snap to a line, with the speed limit and duration from
    /// m_AttachSnap.
    /// </summary>
    [SerializeField]
    private bool m_AutoAttach;

    [SerializeField]
    private AttachSnap m_AttachSnap = new();

    [SerializeField]
    private bool m_ScaleCurve;

    /// <summary>
    /// Read at an item's distance from the view's origin divided by the view size, so 0 is an item
    /// centred on that origin.
    /// </summary>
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

    /// <summary>
    /// The current bounds are compared with the snapshot in the m_Prev fields to tell whether a
    /// frame changed anything. UpdatePrevData takes the snapshot after layout and after each
    /// report.
    /// </summary>
    private Bounds m_ContentBounds;
    private Bounds m_ViewBounds;
    private Vector2 m_PrevPosition = Vector2.Zero;
    private Bounds m_PrevContentBounds;
    private Bounds m_PrevViewBounds;
    /// <summary>
    /// Set after the PostLayout phase and cleared on disable; while it is false, scrolling code
    /// forces a canvas update before it uses the bounds.
    /// </summary>
    private bool m_HasRebuiltLayout;
    /// <summary>
    /// The expand flags and bar sizes are cached by UpdateCachedData before layout, so a change to
    /// a bar, its visibility or the viewport has to go through SetDirtyCaching.
    /// </summary>
    private bool m_HSliderExpand;
    private bool m_VSliderExpand;
    private float m_HSliderHeight;
    private float m_VSliderWidth;
    private RectTransform? m_Rect;
    private RectTransform? m_HorizontalScrollbarRect;
    private RectTransform? m_VerticalScrollbarRect;
    private DrivenRectTransformTracker m_Tracker;
    /// <summary>
    /// Set by the first RebuildList and left set on disable, so enabling the list again does not
    /// make LayoutComplete build it a second time.
    /// </summary>
    private bool m_HasInit;
    private readonly ScrollViewPool pool;
    private readonly ScrollViewMotion motion;
    /// <summary>
    /// Reused for each item in ScaleItems, so scaling allocates no array per frame.
    /// </summary>
    private readonly Vector3[] m_Corners = new Vector3[4];

    public ScrollView()
    {
        pool = new ScrollViewPool(this);
        motion = new ScrollViewMotion(this);
    }

    public RectTransform? viewport
    {
        get => m_Viewport;
        set
        {
            m_Viewport = value;
            // The expand flags depend on the viewport's parent, so the cached data has to be
            // refreshed too.
            SetDirtyCaching();
        }
    }

    public RectTransform? content
    {
        get => m_Content;
        // Stores the reference only; the anchors and pivot of new content are set by the next
        // RebuildList.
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

    /// <summary>
    /// A new margin reaches the content's size when SetNumItems next runs, through numItems or
    /// ResetList.
    /// </summary>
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
            // The old bar is unhooked first, or it would go on moving the content after being
            // replaced.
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
            // The expand flags are derived from this value, so a plain layout request would not be
            // enough.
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
            // Spacing is read directly during layout and is not cached, so a layout request is
            // enough.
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
        get => motion.Velocity;
        set => motion.Velocity = value;
    }

    /// <summary>First entry of the current window.</summary>
    public int StartIdx => pool.StartIdx;

    /// <summary>One past the last entry of the current window.</summary>
    public int EndIdx => pool.EndIdx;

    /// <summary>
    /// Without a viewport the list's own rectangle is the visible window.
    /// </summary>
    protected internal RectTransform viewRect => m_Viewport ?? rectTransform;

    private RectTransform rectTransform => m_Rect ??= (RectTransform)Transform;

    /// <summary>Active only with content: without it there is nothing to drag or scroll.</summary>
    public override bool IsActive() => base.IsActive() && m_Content is not null;

    /// <summary>Stops coasting; the content stays where it is.</summary>
    public virtual void StopMovement() => motion.Stop();

    /// <summary>Rebuilds the pool from the template and lays everything out again.</summary>
    [ContextMenu("ResetList")]
    public void ResetList() => StartRoutine(RebuildList());

    /// <summary>Lays out the current window again and raises the render event for every visible item.</summary>
    public void RefreshList() => pool.UpdatePosition(true);

    /// <summary>Scrolls over <paramref name="duration"/> unscaled seconds to line <paramref name="index"/>.</summary>
    public void ScrollTo(int index, float duration)
    {
        // The target is worked out once, at the call, so entries added while the scroll runs do
        // not shift it.
        motion.ScrollTo(pool.CalculateClosestPosition(index), duration);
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
            // Looks for a child named "Viewport" and otherwise uses the list's own rectangle, so
            // that CanBuildItems does not fail for want of a viewport.
            m_Viewport = Transform.Find("Viewport") as RectTransform ?? rectTransform;
        }

        // The registration leads to the Rebuild and LayoutComplete calls, and with them to the
        // first build of the list.
        CanvasUpdates.RegisterCanvasElementForLayoutRebuild(this);
        SetDirty();
    }

    protected override void OnDisable()
    {
        CanvasUpdates.UnRegisterCanvasElementForRebuild(this);
        m_HorizontalScrollbar?.OnValueChanged.RemoveListener(SetHorizontalNormalizedPosition);
        m_VerticalScrollbar?.OnValueChanged.RemoveListener(SetVerticalNormalizedPosition);
        // Layout may change while the list is disabled, so the next LateUpdate must not rely on
        // the old bounds.
        m_HasRebuiltLayout = false;
        m_Tracker.Clear();
        motion.Stop();
        // Marked directly because SetDirty drops the request when the list is not active.
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
        base.OnDisable();
    }

    protected override void OnRectTransformDimensionsChange() => SetDirty();

    /// <inheritdoc/>
    public virtual void Rebuild(CanvasUpdate phase)
    {
        if (phase == CanvasUpdate.Prelayout)
        {
            // Must come before layout, since SetLayoutHorizontal decides from these flags and
            // sizes how much room the bars take.
            UpdateCachedData();
        }

        if (phase == CanvasUpdate.PostLayout)
        {
            // Sizes are final in this phase. The order matters: the bars and the snapshot both use
            // the bounds measured here.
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
        // The pool size comes from the view size, so a viewport that is still empty waits for a
        // later layout pass instead of getting too few items.
        if (r.width > 0f && r.height > 0f)
        {
            StartRoutine(RebuildList());
        }
    }

    /// <inheritdoc/>
    public virtual void GraphicUpdateComplete()
    {
    }

    /// <summary>
    /// Asks for a new layout only. Use SetDirtyCaching when a bar, its visibility or the viewport
    /// changes, as that also registers for the Rebuild that refreshes the cached data.
    /// </summary>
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

    internal void EnsureLayoutHasRebuilt()
    {
        // The second test keeps a call made during a layout rebuild from starting another one
        // inside it.
        if (!m_HasRebuiltLayout && !CanvasUpdates.IsRebuildingLayout)
        {
            CanvasUpdates.ForceUpdateCanvases();
        }
    }

    private bool CanBuildItems => m_Content is not null && m_Template is not null && m_Viewport is not null;

    /// <summary>
    /// The handlers below forward without checks; the motion helper tests the button and whether
    /// the list is active where that matters.
    /// </summary>
    public virtual void OnScroll(PointerEventData eventData) => motion.Scroll(eventData);

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => motion.InitializePotentialDrag(eventData);

    public virtual void OnBeginDrag(PointerEventData eventData) => motion.BeginDrag(eventData);

    public virtual void OnEndDrag(PointerEventData eventData) => motion.EndDrag(eventData);

    public virtual void OnDrag(PointerEventData eventData) => motion.Drag(eventData);

    internal void MoveContent(Vector2 position) => SetContentAnchoredPosition(position);

    /// <summary>Moves the content along the motion axis only; the other axis keeps its value.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        // Callers must make sure there is content, through IsActive or a null check.
        var current = m_Content!.AnchoredPosition;
        switch (m_MotionType)
        {
            case MotionType.Horizontal:
                position.y = current.y;
                break;
            case MotionType.Vertical:
                position.x = current.x;
                break;
            default:
                position = current;
                break;
        }

        // The limit is a squared length, so moves shorter than 0.00001 are dropped and do not
        // touch the transform.
        if ((position - current).SqrMagnitude >= 1e-10f)
        {
            m_Content.AnchoredPosition = position;
            // Callers go on to compute offsets and bar values, so the bounds must match the new
            // position at once.
            UpdateBounds();
        }
    }

    /// <summary>The after-frame step: animated scrolls, elastic return, inertia, snapping and reporting, on unscaled time.</summary>
    protected override void LateUpdate()
    {
        if (m_Content is null)
        {
            return;
        }

        EnsureLayoutHasRebuilt();
        UpdateBounds();
        // Measured before the step and with no planned move: how far the content would have to
        // shift to be back within its edges.
        var offset = CalculateOffset(Vector2.Zero);
        // Runs before the comparison below, so a move made here is reported in the same frame.
        motion.Step(offset, Clock.UnscaledDeltaTime, m_PrevPosition);
        if (m_ViewBounds != m_PrevViewBounds || m_ContentBounds != m_PrevContentBounds || (m_Content.AnchoredPosition - m_PrevPosition).Magnitude >= 1e-5f)
        {
            UpdateScrollbars(offset);
            m_OnValueChanged.Invoke(new Vector2(horizontalNormalizedPosition, verticalNormalizedPosition));
            // Taken after the listeners have run, so a move made by a listener is part of the
            // snapshot and does not raise the event again in the next frame.
            UpdatePrevData();
            pool.UpdatePosition(false);
            if (m_ScaleCurve)
            {
                ScaleItems();
            }
        }

        // Outside the change test, because a visibility setting can change while nothing moves.
        UpdateScrollbarVisibility();
    }

    private void ScaleItems()
    {
        var viewSize = pool.GetViewSize();
        var toView = viewRect.WorldToLocalMatrix;
        foreach (var item in pool.Items)
        {
            if (!item.active || item.transform is null)
            {
                continue;
            }

            item.transform.GetWorldCorners(m_Corners);
            var bounds = InternalGetBounds(m_Corners, ref toView);
            // Only the distance along the motion axis counts: an item 100 from the origin in a
            // view of 400 takes its scale from the curve at 0.25.
            var distance = m_MotionType == MotionType.Horizontal ? MathF.Abs(bounds.center.x) : MathF.Abs(bounds.center.y);
            item.scale = m_ScaleAnimation.Evaluate(distance / viewSize);
        }
    }

    /// <summary>Rebuilds the pool at the end of a frame, once the layout of that frame has settled.</summary>
    protected IEnumerator RebuildList()
    {
        // A list that is already built waits for the end of this frame only. The first build waits
        // one frame more, and so does a list that lacks content, template or viewport.
        if (AppFacts.IsPlaying && m_HasInit && CanBuildItems)
        {
            yield return WaitForEndOfFrame.Instance;
        }
        else
        {
            yield return null;
            yield return WaitForEndOfFrame.Instance;
        }

        if (m_Content is not null)
        {
            // With anchors and pivot at the top left, position zero puts the content's top-left
            // corner on that of its parent, and the size delta set later is the content's real
            // size.
            var topLeft = new Vector2(0f, 1f);
            m_Content.AnchorMin = topLeft;
            m_Content.AnchorMax = topLeft;
            m_Content.Pivot = topLeft;
        }

        // Assigning the same template again clears the old items and reads its size afresh, which
        // has to happen before the cell size is used below.
        SetTemplate(m_Template);
        // Enough lines to cover the view plus one for the line that is partly scrolled out: a view
        // of 500 with cells of 120 and 3 items per line gives (5 + 1) * 3 = 18 items.
        pool.MaxInit = (int)m_FixedCount * (ScrollViewPool.CeilToInt(pool.GetViewSize() / pool.GetCellSize(-1)) + 1);

        // The view places the items itself; a fitter or a group on the content would fight it.
        if (m_Content is not null)
        {
            var fitter = m_Content.SceneObject.GetComponent<ContentSizeFitter>();
            if (fitter is not null)
            {
                fitter.Enabled = false;
            }

            var group = m_Content.SceneObject.GetComponent<LayoutGroup>();
            if (group is not null)
            {
                group.Enabled = false;
            }
        }

        // Must be set before SetNumItems, which otherwise stores the count and returns without
        // building anything.
        m_HasInit = true;
        SetNumItems(m_NumItems);
    }

    private void SetTemplate(RectTransform? t)
    {
        // The pooled items belong to the template being replaced. They are cleared even when the
        // new template is null, which leaves the list empty.
        pool.DestroyAll();
        m_Template = t;
        m_ItemSize = Vector2.Zero;
        if (t is null)
        {
            return;
        }

        t.SceneObject.SetActive(false);
        var size = t.Rect.size;
        if (m_ItemSize.x <= 0f)
        {
            m_ItemSize.x = size.x;
        }

        if (m_ItemSize.y <= 0f)
        {
            m_ItemSize.y = size.y;
        }
    }

    private void SetNumItems(uint num)
    {
        // Stored before the checks, so a count set too early is kept and applied when RebuildList
        // passes it in again.
        m_NumItems = num;
        if (!AppFacts.IsPlaying || !m_HasInit || !CanBuildItems)
        {
            return;
        }

        // A short list needs no more items than entries: 5 entries with a limit of 18 make 5
        // items. A looping list takes all 18.
        pool.GrowTo(pool.MaxInit > num && !m_Loop ? (int)num : pool.MaxInit);
        // A partly filled line counts as a whole one: 10 entries at 3 per line make 4 lines.
        pool.TotalLine = ScrollViewPool.CeilToInt((float)num / m_FixedCount);
        var lines = (float)pool.TotalLine;
        var fixedCount = (float)m_FixedCount;
        float width;
        float height;
        if (m_MotionType == MotionType.Vertical)
        {
            width = MathF.Max(viewRect.Rect.width, (m_ItemSize.x * fixedCount) + m_Margin.left + m_Margin.right + (m_Space.x * (fixedCount - 1f)));
            // Gaps lie only between lines: 4 lines of 100 with a space of 10 and margins of 5 at
            // each end give 400 + 10 + 30 = 440. Across the motion axis the content is at least as
            // wide as the view.
            height = (m_ItemSize.y * lines) + m_Margin.top + m_Margin.bottom + (m_Space.y * (lines - 1f));
        }
        else
        {
            height = MathF.Max(viewRect.Rect.height, (m_ItemSize.y * fixedCount) + m_Margin.top + m_Margin.bottom + (m_Space.y * (fixedCount - 1f)));
            width = (m_ItemSize.x * lines) + m_Margin.left + m_Margin.right + (m_Space.x * (lines - 1f));
        }

        m_Content!.SizeDelta = new Vector2(width, height);
        // The content size and line count are in place by now, so the window can be laid out and
        // its items rendered with the new count.
        pool.UpdatePosition(true);
    }

    private void SetLoop(bool isLoop)
    {
        // SetNumItems may have held the pool down to the entry count, so the missing items are
        // added before looping is switched on.
        if (isLoop && pool.Items.Count < pool.MaxInit)
        {
            pool.GrowTo(pool.MaxInit);
        }

        m_Loop = isLoop;
        pool.UpdatePosition(true);
    }

    private void UpdatePrevData()
    {
        m_PrevPosition = m_Content is null ? Vector2.Zero : m_Content.AnchoredPosition;
        m_PrevViewBounds = m_ViewBounds;
        m_PrevContentBounds = m_ContentBounds;
    }
}
