namespace Engine.UI;

/// <summary>
/// What one canvas that sorts on its own draws, in drawing order (depth first through its hierarchy).
/// Kept up to date by the canvas update: the order is walked again only when the hierarchy, activity or
/// canvas membership changed; otherwise only the entries of graphics that changed are read again, and
/// placements when something moved. Nothing is allocated once the buffers have grown.
/// </summary>
public sealed class CanvasDrawList
{
    private readonly List<Graphic> changed = new();
    private DrawEntry[] entries = new DrawEntry[16];
    private int count;
    private bool orderDirty = true;
    private int placementVersion = -1;

    internal CanvasDrawList(Canvas canvas) => Canvas = canvas;

    /// <summary>The canvas whose list this is.</summary>
    public Canvas Canvas { get; }

    /// <summary>The entries in drawing order.</summary>
    public ReadOnlySpan<DrawEntry> Entries => entries.AsSpan(0, count);

    /// <summary>Number of entries.</summary>
    public int Count => count;

    /// <summary>Changes whenever any entry changed; a renderer may keep its batches while it stays.</summary>
    public int Version { get; private set; }

    /// <summary>How many times the drawing order was walked again (for tests and diagnostics).</summary>
    public int OrderRebuilds { get; private set; }

    /// <summary>How many single entries were read again (for tests and diagnostics).</summary>
    public int EntryRefreshes { get; private set; }

    internal void OrderChanged() => orderDirty = true;

    internal void EntryChanged(Graphic g) => changed.Add(g);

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
            for (var i = 0; i < changed.Count; i++)
            {
                var g = changed[i];
                if (g.drawList == this && g.drawIndex >= 0 && g.drawIndex < count && entries[g.drawIndex].Graphic == g)
                {
                    Fill(ref entries[g.drawIndex], g, sortingLayer, sortingOrder);
                    EntryRefreshes++;
                }
            }

            Version++;
        }

        for (var i = 0; i < changed.Count; i++)
        {
            changed[i].drawDirty = false;
        }

        changed.Clear();

        if (placementVersion != RectTransform.PlacementVersion)
        {
            placementVersion = RectTransform.PlacementVersion;
            for (var i = 0; i < count; i++)
            {
                ref var e = ref entries[i];
                e.LocalToWorld = e.Graphic.Transform.LocalToWorldMatrix;
                ReadClip(ref e, e.Graphic);
            }

            Version++;
        }
    }

    internal void Reset()
    {
        Array.Clear(entries, 0, count);
        count = 0;
        changed.Clear();
        orderDirty = true;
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
        OrderRebuilds++;
        Version++;
        placementVersion = RectTransform.PlacementVersion;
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
                }

                g.drawList = this;
                g.drawIndex = count;
                Fill(ref entries[count], g, sortingLayer, sortingOrder);
                count++;
            }
        }

        var t = so.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i).SceneObject, sortingLayer, sortingOrder);
        }
    }

    private static void Fill(ref DrawEntry e, Graphic g, int sortingLayer, int sortingOrder)
    {
        e.Graphic = g;
        e.Mesh = g.Mesh;
        e.Material = g.RenderedMaterial ?? g.MaterialForRendering;
        e.Texture = g.RenderedTexture ?? g.MainTexture;
        e.Alpha = CanvasGroup.GetInheritedAlpha(g.Transform);
        e.LocalToWorld = g.Transform.LocalToWorldMatrix;
        e.SortingLayer = sortingLayer;
        e.SortingOrder = sortingOrder;
        ReadClip(ref e, g);
    }

    private static void ReadClip(ref DrawEntry e, Graphic g)
    {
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
    }
}
