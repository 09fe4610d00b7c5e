using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// What one canvas that sorts on its own draws, in drawing order (depth first through its hierarchy),
/// and the draw calls that order becomes. Kept up to date by the canvas update: the order is walked again
/// only when the hierarchy, activity or canvas membership changed; otherwise only the entries of graphics
/// that changed or moved are read again, and the calls are planned again only when a batch key, a screen
/// area or a visibility changed. Nothing is allocated once the buffers have grown.
/// </summary>
public sealed class CanvasDrawList
{
    private readonly List<Graphic> changed = new();
    private readonly BatchPlanner planner = new();
    private readonly List<int> moved = new();
    private DrawEntry[] entries = new DrawEntry[16];
    private LocalBox[] boxes = new LocalBox[16];
    private bool[] barriers = new bool[16];
    private int count;
    private bool orderDirty = true;
    private bool planDirty = true;
    private bool plannedWithReordering;

    internal CanvasDrawList(Canvas canvas) => Canvas = canvas;

    /// <summary>
    /// Lets draw calls take entries out of hierarchy order where that merges batches and changes no pixel.
    /// Off, only neighbouring entries merge (for comparing pictures and for diagnostics).
    /// </summary>
    public static bool ReorderForBatching { get; set; } = true;

    /// <summary>The canvas whose list this is.</summary>
    public Canvas Canvas { get; }

    /// <summary>The entries in drawing order.</summary>
    public ReadOnlySpan<DrawEntry> Entries => entries.AsSpan(0, count);

    /// <summary>Number of entries.</summary>
    public int Count => count;

    /// <summary>The draw calls, in the order they are drawn.</summary>
    public ReadOnlySpan<DrawBatch> Batches => planner.Batches;

    /// <summary>Indices into <see cref="Entries"/> of the visible entries, grouped by draw call.</summary>
    public ReadOnlySpan<int> BatchOrder => planner.Order;

    /// <summary>Changes whenever any entry changed; a renderer may keep its batches while it stays.</summary>
    public int Version { get; private set; }

    /// <summary>How many times the drawing order was walked again (for tests and diagnostics).</summary>
    public int OrderRebuilds { get; private set; }

    /// <summary>How many single entries were read again (for tests and diagnostics).</summary>
    public int EntryRefreshes { get; private set; }

    /// <summary>How many entries had only their placement read again (for tests and diagnostics).</summary>
    public int PlacementRefreshes { get; private set; }

    /// <summary>How many times the draw calls were planned again (for tests and diagnostics).</summary>
    public int PlanRebuilds { get; private set; }

    internal void OrderChanged() => orderDirty = true;

    /// <summary>Queues <paramref name="g"/> once whatever it flagged: its whole entry, its placement, or both.</summary>
    internal void Queue(Graphic g) => changed.Add(g);

    internal void Refresh()
    {
        var sortingLayer = Canvas.SortingLayerValue;
        var sortingOrder = Canvas.SortingOrder;
        if (orderDirty)
        {
            RebuildOrder(sortingLayer, sortingOrder);
        }
        else if (changed.Count > 0)
        {
            var any = false;
            for (var i = 0; i < changed.Count; i++)
            {
                var g = changed[i];
                var at = g.drawIndex;
                if (g.drawList != this || at < 0 || at >= count || entries[at].Graphic != g)
                {
                    continue;
                }

                if (g.drawDirty)
                {
                    Fill(at, g, sortingLayer, sortingOrder);
                    EntryRefreshes++;
                    any = true;
                }
                else
                {
                    // Code that writes the same placement again moved nothing.
                    ref var e = ref entries[at];
                    var m = g.Transform.LocalToWorldMatrix;
                    if (m != e.LocalToWorld)
                    {
                        e.LocalToWorld = m;
                        Place(at, g);
                        PlacementRefreshes++;
                        any = true;
                    }
                }
            }

            if (any)
            {
                Version++;
                FrameChanges.Mark();
            }
        }

        for (var i = 0; i < changed.Count; i++)
        {
            changed[i].drawDirty = false;
            changed[i].placementDirty = false;
        }

        changed.Clear();
        if (planDirty || plannedWithReordering != ReorderForBatching
            || (moved.Count > 0 && (moved.Count > MovedBeforePlanningAgain || !planner.StillHolds(Entries, barriers.AsSpan(0, count), moved))))
        {
            Plan();
        }

        moved.Clear();
    }

    // Past this many moved entries in one frame, planning everything again is the cheaper check.
    private const int MovedBeforePlanningAgain = 64;

    internal void Reset()
    {
        Array.Clear(entries, 0, count);
        count = 0;
        for (var i = 0; i < changed.Count; i++)
        {
            changed[i].drawDirty = false;
            changed[i].placementDirty = false;
        }

        changed.Clear();
        moved.Clear();
        orderDirty = true;
        planDirty = true;
        planner.Plan(ReadOnlySpan<DrawEntry>.Empty, ReadOnlySpan<bool>.Empty, false, default);
    }

    private void Plan()
    {
        // Screen-space canvases draw flat in screen pixels, so boxes that do not overlap share no pixel;
        // a world-space canvas seen through a camera keeps hierarchy order.
        var reorder = ReorderForBatching && Canvas.RenderMode != CanvasRenderMode.WorldSpace;
        planner.Plan(Entries, barriers.AsSpan(0, count), reorder, new Rect(0f, 0f, AppFacts.ScreenWidth, AppFacts.ScreenHeight));
        plannedWithReordering = ReorderForBatching;
        planDirty = false;
        PlanRebuilds++;
    }

    private void RebuildOrder(int sortingLayer, int sortingOrder)
    {
        for (var i = 0; i < count; i++)
        {
            var g = entries[i].Graphic;
            if (g.drawList == this)
            {
                g.drawIndex = -1;
            }
        }

        Array.Clear(entries, 0, count);
        count = 0;
        if (Canvas.IsActiveAndEnabled)
        {
            Collect(Canvas.SceneObject, sortingLayer, sortingOrder);
        }

        orderDirty = false;
        planDirty = true;
        moved.Clear();
        OrderRebuilds++;
        Version++;
        FrameChanges.Mark();
    }

    private void Collect(SceneObject so, int sortingLayer, int sortingOrder)
    {
        if (!so.ActiveInHierarchy)
        {
            return;
        }

        var components = so.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Canvas nested && nested != Canvas && nested.IsActiveAndEnabled && nested.OverrideSorting)
            {
                // A canvas that sorts on its own draws its subtree in its own list.
                return;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } g)
            {
                if (count == entries.Length)
                {
                    Array.Resize(ref entries, entries.Length * 2);
                    Array.Resize(ref boxes, entries.Length);
                    Array.Resize(ref barriers, entries.Length);
                }

                g.drawList = this;
                g.drawIndex = count;
                Fill(count, g, sortingLayer, sortingOrder);
                count++;
            }
        }

        var t = so.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i).SceneObject, sortingLayer, sortingOrder);
        }
    }

    private void Fill(int at, Graphic g, int sortingLayer, int sortingOrder)
    {
        ref var e = ref entries[at];
        var oldKey = e.Graphic is null ? default : e.BatchKey;
        e.Graphic = g;
        e.Mesh = g.Mesh;
        e.Material = g.RenderedMaterial ?? g.MaterialForRendering;
        e.Texture = g.RenderedTexture ?? g.MainTexture;
        e.Alpha = CanvasGroup.GetInheritedAlpha(g.Transform);
        e.LocalToWorld = g.Transform.LocalToWorldMatrix;
        e.SortingLayer = sortingLayer;
        e.SortingOrder = sortingOrder;
        boxes[at] = LocalBox.Of(e.Mesh);
        var barrier = !KeepsGeometry(e.Material);
        if (barrier != barriers[at] || oldKey != e.BatchKey)
        {
            barriers[at] = barrier;
            planDirty = true;
        }

        Place(at, g);
    }

    /// <summary>Clip, visibility and screen area from the entry's placement; a change of either means planning again.</summary>
    private void Place(int at, Graphic g)
    {
        ref var e = ref entries[at];
        var wasVisible = e.IsVisible;
        var oldBounds = e.Bounds;
        var oldClip = (e.HasClipRect, e.ClipRect);
        var culled = false;
        if (g is MaskableGraphic m)
        {
            e.HasClipRect = m.HasClipRect;
            e.ClipRect = m.ClipRect;
            culled = m.IsCulled;
        }
        else
        {
            e.HasClipRect = false;
            e.ClipRect = default;
        }

        e.IsVisible = !culled && e.Mesh.VertexCount > 0 && e.Alpha > 0f;
        e.Bounds = e.IsVisible ? boxes[at].OnScreen(e.LocalToWorld, e.HasClipRect, e.ClipRect) : default;
        if (wasVisible != e.IsVisible || oldClip != (e.HasClipRect, e.ClipRect))
        {
            planDirty = true;
        }
        else if (oldBounds != e.Bounds && e.IsVisible && !planDirty)
        {
            moved.Add(at);
        }
    }

    /// <summary>
    /// The UI's own shaders put every vertex where the mesh says and touch only the pixels it covers;
    /// any other shader may not, so its entries are never moved across others.
    /// </summary>
    private static bool KeepsGeometry(Material material)
    {
        var name = material.Shader?.Name ?? ShaderRegistry.UIDefault;
        return name is ShaderRegistry.UIDefault or ShaderRegistry.UIGray or ShaderRegistry.UIMaskRect or ShaderRegistry.StencilWrite
            or FontAsset.BitmapShader or FontAsset.DistanceFieldShader or RichText.PlainShaderName;
    }
}
