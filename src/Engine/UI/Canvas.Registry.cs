/*
 * Keeps the static list of enabled canvases and derives from it the back-to-front list of those
 * that sort on their own. Registering, unregistering and changes to sorting only set a shared
 * dirty flag; the next read of the sorted list rebuilds it, so many changes cost one sort. Two
 * internal passes walk these lists, one sizing root canvases and the other refreshing draw lists.
 */
using Engine.Rendering;

namespace Engine.UI;

public sealed partial class Canvas
{
    private static readonly List<Canvas> active = new();
    private static readonly List<Canvas> sorted = new();
    private static readonly DrawOrderComparer drawOrder = new();
    private static bool sortedDirty;
    private static int nextSerial;

    private CanvasDrawList? drawList;
    /// <summary>
    /// Taken anew at each registration, so a canvas disabled and enabled again goes on top of
    /// others with equal layer and order.
    /// </summary>
    private int serial;

    /// <summary>This canvas's draw list (used when it sorts on its own).</summary>
    public CanvasDrawList DrawList => drawList ??= new CanvasDrawList(this);

    /// <summary>
    /// The enabled canvases that sort on their own, back to front: by sorting layer, then sorting order,
    /// then the order they were enabled in.
    /// </summary>
    public static IReadOnlyList<Canvas> SortedCanvases
    {
        get
        {
            if (sortedDirty)
            {
                FrameChanges.Mark();
                sorted.Clear();
                foreach (var c in active)
                {
                    if (c.SortsOnItsOwn)
                    {
                        sorted.Add(c);
                    }
                }

                sorted.Sort(drawOrder);
                sortedDirty = false;
            }

            // This is the shared list itself, refilled in place by a later rebuild, not a
            // snapshot.
            return sorted;
        }
    }

    /// <summary>Every enabled canvas.</summary>
    public static IReadOnlyList<Canvas> ActiveCanvases => active;

    private void MarkDrawOrderDirty()
    {
        if (drawList is not null)
        {
            drawList.OrderChanged();
        }

        // A nested canvas's graphics may sit in an ancestor's list or, when it overrides sorting,
        // in its own. Switching moves them between the two, so both are told.
        if (IsAttached && !IsRootCanvas && ParentCanvas is { } p)
        {
            p.SortingCanvas.DrawList.OrderChanged();
        }
    }

    private static void Register(Canvas c)
    {
        if (!active.Contains(c))
        {
            c.serial = nextSerial++;
            active.Add(c);
        }

        sortedDirty = true;
        c.DrawList.OrderChanged();
    }

    private static void Unregister(Canvas c)
    {
        // Disabling and destroying both come here; a repeated call finds nothing to remove and
        // leaves the sorted list valid.
        if (active.Remove(c))
        {
            sortedDirty = true;
        }

        // Reads the field because the property would create a list just to reset it.
        c.drawList?.Reset();
    }

    internal static void DriveRoots()
    {
        for (var i = 0; i < active.Count; i++)
        {
            var c = active[i];
            if (c.IsRootCanvas)
            {
                // The scaler goes first because it can change the scale factor that the root
                // rectangle is computed from.
                var scaler = c.SceneObject.GetComponent<CanvasScaler>();
                if (scaler is not null && scaler.IsActiveAndEnabled)
                {
                    scaler.Handle();
                }

                c.DriveRootRect();
            }
        }
    }

    internal static void RefreshDrawLists()
    {
        var list = SortedCanvases;
        for (var i = 0; i < list.Count; i++)
        {
            list[i].DrawList.Refresh();
        }
    }

    internal static void ResetRegistry()
    {
        active.Clear();
        sorted.Clear();
        sortedDirty = false;
    }

    private sealed class DrawOrderComparer : IComparer<Canvas>
    {
        public int Compare(Canvas? a, Canvas? b)
        {
            var byLayer = a!.SortingLayerValue.CompareTo(b!.SortingLayerValue);
            if (byLayer != 0)
            {
                return byLayer;
            }

            var byOrder = a.sortingOrder.CompareTo(b.sortingOrder);
            // List.Sort is not stable, so the serial settles ties: with equal layer and order,
            // serial 3 draws before serial 7, which ends up on top.
            return byOrder != 0 ? byOrder : a.serial.CompareTo(b.serial);
        }
    }
}
