namespace Engine.UI;

/// <summary>
/// The layout pass of one layout root, queued with the canvas update. A rectangle asked to rebuild is
/// walked up to the topmost enabled layout group above it without a gap, so a change deep in nested
/// groups lays out the whole nest once. In the layout phase the root's subtree gets, in order: horizontal
/// input (children before parents), horizontal control (parents before children, self controllers
/// before groups on one object), then the same two steps vertically. A rectangle marked while layout
/// runs is queued for the next canvas update instead of being lost.
/// </summary>
public sealed class LayoutRebuilder : ICanvasElement
{
    private static readonly Dictionary<RectTransform, LayoutRebuilder> queued = new(ReferenceEqualityComparer.Instance);
    private static readonly List<RectTransform> deferred = new();
    private static readonly Stack<LayoutRebuilder> pool = new();
    private static readonly Stack<List<Component>> lists = new();

    private RectTransform? root;

    private LayoutRebuilder()
    {
    }

    /// <summary>The layout root this pass lays out.</summary>
    public RectTransform? Root => root;

    /// <inheritdoc/>
    public Transform Transform => root!;

    /// <inheritdoc/>
    public bool IsDestroyed => root is null;

    /// <summary>How many layout passes ran (for tests and diagnostics).</summary>
    public static int PassesRun { get; private set; }

    /// <summary>Queues a layout pass for the layout root of <paramref name="rect"/> (nothing when no controller is involved).</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (rect is null || rect.IsDestroyed)
        {
            return;
        }

        var layoutRoot = rect;
        for (var parent = rect.Parent as RectTransform; parent is not null; parent = parent.Parent as RectTransform)
        {
            if (!HasActive<ILayoutGroup>(parent))
            {
                break;
            }

            layoutRoot = parent;
        }

        if (layoutRoot == rect && !HasActive<ILayoutController>(layoutRoot))
        {
            return;
        }

        MarkLayoutRootForRebuild(layoutRoot);
    }

    /// <summary>Lays out <paramref name="layoutRoot"/> and its subtree now, outside the canvas update.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        var r = Rent(layoutRoot);
        r.Rebuild(CanvasUpdate.Layout);
        Return(r);
    }

    /// <inheritdoc/>
    public void Rebuild(CanvasUpdate phase)
    {
        if (phase != CanvasUpdate.Layout || root is null || root.IsDestroyed)
        {
            return;
        }

        PassesRun++;
        var outer = CurrentPass;
        CurrentPass = PassesRun;
        try
        {
            PerformLayoutCalculation(root, static e => e.CalculateLayoutInputHorizontal());
            PerformLayoutControl(root, static c => c.SetLayoutHorizontal());
            PerformLayoutCalculation(root, static e => e.CalculateLayoutInputVertical());
            PerformLayoutControl(root, static c => c.SetLayoutVertical());
        }
        finally
        {
            CurrentPass = outer;
        }
    }

    /// <summary>
    /// The pass running now (0 outside one). Within a pass an axis is placed right after its sizes were
    /// worked out, so a group may keep the child sizes it read for the placing.
    /// </summary>
    internal static int CurrentPass { get; private set; }

    /// <inheritdoc/>
    public void LayoutComplete()
    {
        if (root is not null && queued.TryGetValue(root, out var r) && r == this)
        {
            queued.Remove(root);
        }

        Return(this);
    }

    /// <inheritdoc/>
    public void GraphicUpdateComplete()
    {
    }

    /// <inheritdoc/>
    public override string ToString() => "(Layout Rebuilder for) " + root?.SceneObject.Name;

    private static void MarkLayoutRootForRebuild(RectTransform layoutRoot)
    {
        if (queued.ContainsKey(layoutRoot))
        {
            return;
        }

        if (CanvasUpdates.IsRebuildingLayout)
        {
            if (!deferred.Contains(layoutRoot))
            {
                deferred.Add(layoutRoot);
            }

            return;
        }

        var r = Rent(layoutRoot);
        if (CanvasUpdates.TryRegisterCanvasElementForLayoutRebuild(r))
        {
            queued[layoutRoot] = r;
        }
        else
        {
            Return(r);
        }
    }

    /// <summary>Queues what was marked during the last layout run; the canvas update calls it first thing.</summary>
    internal static void FlushDeferred()
    {
        if (deferred.Count == 0)
        {
            return;
        }

        var roots = deferred.ToArray();
        deferred.Clear();
        foreach (var rt in roots)
        {
            if (!rt.IsDestroyed)
            {
                MarkLayoutRootForRebuild(rt);
            }
        }
    }

    private static void PerformLayoutCalculation(RectTransform rect, Action<ILayoutElement> action)
    {
        if (rect.ChildCount == 0)
        {
            // A leaf (most children of a group): its elements are asked straight from its component list.
            var own = rect.SceneObject.ComponentList;
            for (var i = 0; i < own.Count; i++)
            {
                if (own[i] is ILayoutElement element && IsLive(own[i]))
                {
                    Guard(action, element);
                }
            }

            return;
        }

        var components = RentList();
        try
        {
            GetActive<ILayoutElement>(rect, components);
            // Sizes go bottom up: a parent's size comes from its children's. Subtrees without elements or
            // groups have their own roots and are skipped.
            if (components.Count == 0 && !HasActive<ILayoutGroup>(rect))
            {
                return;
            }

            for (var i = 0; i < rect.ChildCount; i++)
            {
                if (rect.GetChild(i) is RectTransform child)
                {
                    PerformLayoutCalculation(child, action);
                }
            }

            for (var i = 0; i < components.Count; i++)
            {
                Guard(action, (ILayoutElement)components[i]);
            }
        }
        finally
        {
            ReturnList(components);
        }
    }

    private static void PerformLayoutControl(RectTransform rect, Action<ILayoutController> action)
    {
        // Most children of a group are leaves without controllers: nothing to place there or below.
        if (rect.ChildCount == 0 && !HasActive<ILayoutController>(rect))
        {
            return;
        }

        var components = RentList();
        try
        {
            GetActive<ILayoutController>(rect, components);
            if (components.Count == 0)
            {
                return;
            }

            // Placement goes top down, and on one object the controllers of its own rectangle come before
            // the groups, which place children inside that rectangle.
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is ILayoutSelfController)
                {
                    Guard(action, (ILayoutController)components[i]);
                }
            }

            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not ILayoutSelfController)
                {
                    Guard(action, (ILayoutController)components[i]);
                }
            }

            for (var i = 0; i < rect.ChildCount; i++)
            {
                if (rect.GetChild(i) is RectTransform child)
                {
                    PerformLayoutControl(child, action);
                }
            }
        }
        finally
        {
            ReturnList(components);
        }
    }

    // The step and its argument go in apart: a lambda around them would be a new closure per call.
    private static void Guard<T>(Action<T> action, T argument)
    {
        try
        {
            action(argument);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private static bool HasActive<T>(RectTransform rect)
        where T : class
    {
        var components = rect.SceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && IsLive(components[i]))
            {
                return true;
            }
        }

        return false;
    }

    private static void GetActive<T>(RectTransform rect, List<Component> into)
        where T : class
    {
        var components = rect.SceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && IsLive(components[i]))
            {
                into.Add(components[i]);
            }
        }
    }

    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    private static LayoutRebuilder Rent(RectTransform layoutRoot)
    {
        var r = pool.Count > 0 ? pool.Pop() : new LayoutRebuilder();
        r.root = layoutRoot;
        return r;
    }

    private static void Return(LayoutRebuilder r)
    {
        if (r.root is null)
        {
            return;
        }

        r.root = null;
        pool.Push(r);
    }

    private static List<Component> RentList() => lists.Count > 0 ? lists.Pop() : new List<Component>();

    private static void ReturnList(List<Component> list)
    {
        list.Clear();
        lists.Push(list);
    }

    internal static void Reset()
    {
        queued.Clear();
        deferred.Clear();
        PassesRun = 0;
    }
}
