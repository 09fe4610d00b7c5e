namespace Engine.UI;

/// <summary>
/// The canvas update of every frame: layout elements registered for rebuild go through the layout
/// phases (parents first), then graphics registered for rebuild through the render phases, then every
/// canvas brings its draw list up to date. Each element is rebuilt at most once per phase however often
/// it was registered. Runs in the frame's canvas-update phase and on <see cref="ForceUpdateCanvases"/>.
/// </summary>
public static class CanvasUpdates
{
    private static readonly List<ICanvasElement> layoutQueue = new();
    private static readonly HashSet<ICanvasElement> layoutSet = new(ReferenceEqualityComparer.Instance);
    private static readonly List<ICanvasElement> graphicQueue = new();
    private static readonly HashSet<ICanvasElement> graphicSet = new(ReferenceEqualityComparer.Instance);
    private static readonly Comparison<ICanvasElement> parentsFirst = static (a, b) => Depth(a).CompareTo(Depth(b));

    /// <summary>True while the layout phases run.</summary>
    public static bool IsRebuildingLayout { get; private set; }

    /// <summary>True while the graphic phases run.</summary>
    public static bool IsRebuildingGraphics { get; private set; }

    /// <summary>Raised at the start of every canvas update, before layout (scalers and drivers apply late changes here).</summary>
    public static event Action? WillRenderCanvases;

    /// <summary>Raised when a rectangle's layout must be recomputed, after the layout rebuilder queued it.</summary>
    public static event Action<RectTransform>? LayoutDirtied;

    /// <summary>Queues an element for the layout phases; false when it is already queued or layout is running.</summary>
    public static bool TryRegisterCanvasElementForLayoutRebuild(ICanvasElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (IsRebuildingLayout || !layoutSet.Add(element))
        {
            return false;
        }

        layoutQueue.Add(element);
        return true;
    }

    /// <summary>Queues an element for the layout phases; an element queued during layout is refused with an error.</summary>
    public static void RegisterCanvasElementForLayoutRebuild(ICanvasElement element)
    {
        if (IsRebuildingLayout)
        {
            Log.Error("Trying to add " + element + " for layout rebuild while we are already inside a layout rebuild loop. This is not supported.");
            return;
        }

        TryRegisterCanvasElementForLayoutRebuild(element);
    }

    /// <summary>Queues an element for the graphic phases; false when it is already queued or graphics are rebuilding.</summary>
    public static bool TryRegisterCanvasElementForGraphicRebuild(ICanvasElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (IsRebuildingGraphics || !graphicSet.Add(element))
        {
            return false;
        }

        graphicQueue.Add(element);
        return true;
    }

    /// <summary>Queues an element for the graphic phases; one queued while graphics rebuild is refused with an error.</summary>
    public static void RegisterCanvasElementForGraphicRebuild(ICanvasElement element)
    {
        if (IsRebuildingGraphics)
        {
            Log.Error("Trying to add " + element + " for graphic rebuild while we are already inside a graphic rebuild loop. This is not supported.");
            return;
        }

        TryRegisterCanvasElementForGraphicRebuild(element);
    }

    /// <summary>Takes an element out of both queues (it is being disabled or destroyed).</summary>
    public static void UnRegisterCanvasElementForRebuild(ICanvasElement element)
    {
        if (layoutSet.Remove(element))
        {
            layoutQueue.Remove(element);
        }

        if (graphicSet.Remove(element))
        {
            graphicQueue.Remove(element);
        }
    }

    /// <summary>True when the element waits for the layout phases.</summary>
    public static bool IsQueuedForLayout(ICanvasElement element) => layoutSet.Contains(element);

    /// <summary>True when the element waits for the graphic phases.</summary>
    public static bool IsQueuedForGraphics(ICanvasElement element) => graphicSet.Contains(element);

    /// <summary>Asks for a layout pass of <paramref name="rect"/>: the layout system's rebuilder picks it up.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        LayoutRebuilder.MarkLayoutForRebuild(rect);
        LayoutDirtied?.Invoke(rect);
    }

    /// <summary>Runs a canvas update now: layout, graphics and draw lists, as the frame would.</summary>
    public static void ForceUpdateCanvases() => PerformUpdate();

    /// <summary>The frame's canvas update.</summary>
    internal static void RunFrame() => PerformUpdate();

    private static void PerformUpdate()
    {
        // Marks deferred by the last layout run join the queue before anything else can add to it.
        LayoutRebuilder.FlushDeferred();
        Graphic.AdvanceFades();
        WillRenderCanvases?.Invoke();
        Canvas.DriveRoots();

        IsRebuildingLayout = true;
        try
        {
            if (layoutQueue.Count > 1)
            {
                layoutQueue.Sort(parentsFirst);
            }
            for (var phase = CanvasUpdate.Prelayout; phase <= CanvasUpdate.PostLayout; phase++)
            {
                RunPhase(layoutQueue, phase);
            }

            for (var i = 0; i < layoutQueue.Count; i++)
            {
                Complete(layoutQueue[i], layout: true);
            }

            layoutQueue.Clear();
            layoutSet.Clear();
        }
        finally
        {
            IsRebuildingLayout = false;
        }

        RectMask.PerformClipping();

        IsRebuildingGraphics = true;
        try
        {
            for (var phase = CanvasUpdate.PreRender; phase <= CanvasUpdate.LatePreRender; phase++)
            {
                RunPhase(graphicQueue, phase);
            }

            for (var i = 0; i < graphicQueue.Count; i++)
            {
                Complete(graphicQueue[i], layout: false);
            }

            graphicQueue.Clear();
            graphicSet.Clear();
        }
        finally
        {
            IsRebuildingGraphics = false;
        }

        Canvas.RefreshDrawLists();
    }

    private static void RunPhase(List<ICanvasElement> queue, CanvasUpdate phase)
    {
        // Index loop: an element may queue others for a later phase list while this one runs.
        for (var i = 0; i < queue.Count; i++)
        {
            var element = queue[i];
            if (element.IsDestroyed)
            {
                continue;
            }

            try
            {
                element.Rebuild(phase);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private static void Complete(ICanvasElement element, bool layout)
    {
        if (element.IsDestroyed)
        {
            return;
        }

        try
        {
            if (layout)
            {
                element.LayoutComplete();
            }
            else
            {
                element.GraphicUpdateComplete();
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private static int Depth(ICanvasElement element)
    {
        if (element.IsDestroyed)
        {
            return 0;
        }

        var depth = 0;
        for (var t = element.Transform.Parent; t is not null; t = t.Parent)
        {
            depth++;
        }

        return depth;
    }

    internal static void Reset()
    {
        layoutQueue.Clear();
        layoutSet.Clear();
        graphicQueue.Clear();
        graphicSet.Clear();
        IsRebuildingLayout = false;
        IsRebuildingGraphics = false;
        Canvas.ResetRegistry();
    }
}
