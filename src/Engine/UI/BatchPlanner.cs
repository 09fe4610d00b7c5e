namespace Engine.UI;

/// <summary>
/// Turns a canvas's entries (hierarchy order) into draw calls. An entry may join an earlier call of its
/// batch key when no entry drawn after that call overlaps it on screen: the pixels each entry touches
/// then see the same sequence of draws as in hierarchy order, so the picture is the same, colour and
/// stencil alike. A barrier (a shader that may move vertices or touch pixels outside its mesh) is drawn
/// after everything before it and before everything after it. Nothing is allocated once the buffers grew.
/// </summary>
internal sealed class BatchPlanner
{
    // A coarse grid over the screen finds the earlier entries an entry may overlap without testing all of them.
    private const float CellSize = 64f;
    private const int MaxCellsPerAxis = 64;

    private readonly Dictionary<BatchKey, int> lastBatchOfKey = new();
    private DrawBatch[] batches = new DrawBatch[8];
    private int[] batchOfEntry = new int[16];
    private int[] order = new int[16];
    private int[] cursor = new int[8];
    private int[] positionOfEntry = new int[16];
    private int plannedEntries;
    private bool reordered;
    private int[] cellHead = Array.Empty<int>();
    private int[] nodeNext = new int[32];
    private int[] nodeEntry = new int[32];
    private int nodeCount;
    private int batchCount;
    private int orderCount;
    private int columns;
    private int rows;
    private float originX;
    private float originY;

    public ReadOnlySpan<DrawBatch> Batches => batches.AsSpan(0, batchCount);

    public ReadOnlySpan<int> Order => order.AsSpan(0, orderCount);

    /// <summary>Plans the calls; <paramref name="reorder"/> false merges only neighbours, in hierarchy order.</summary>
    public void Plan(ReadOnlySpan<DrawEntry> entries, ReadOnlySpan<bool> barriers, bool reorder, Rect screen)
    {
        batchCount = 0;
        orderCount = 0;
        lastBatchOfKey.Clear();
        Ensure(ref batchOfEntry, entries.Length);
        Ensure(ref order, entries.Length);
        Ensure(ref positionOfEntry, entries.Length);
        plannedEntries = entries.Length;
        reordered = reorder;
        if (reorder)
        {
            StartGrid(screen);
        }

        var floor = -1;
        for (var i = 0; i < entries.Length; i++)
        {
            ref readonly var e = ref entries[i];
            batchOfEntry[i] = -1;
            if (!e.IsVisible)
            {
                continue;
            }

            var key = e.BatchKey;
            int batch;
            if (!reorder || barriers[i])
            {
                batch = batchCount > 0 && batches[batchCount - 1].Key == key ? batchCount - 1 : NewBatch(key);
                if (reorder)
                {
                    floor = batch;
                }
            }
            else
            {
                var after = LatestOverlapping(entries, i, floor);
                batch = lastBatchOfKey.TryGetValue(key, out var b) && b >= after ? b : NewBatch(key);
                AddToGrid(i, e.Bounds);
            }

            batchOfEntry[i] = batch;
            batches[batch] = batches[batch] with { Count = batches[batch].Count + 1 };
            orderCount++;
        }

        // Room for the moves of the next frames to be checked without planning again.
        if (nodeNext.Length < (2 * nodeCount) + 1024)
        {
            Array.Resize(ref nodeNext, (2 * nodeCount) + 1024);
            Array.Resize(ref nodeEntry, nodeNext.Length);
        }

        // Entries of each call stay in hierarchy order: a counting sort by call, stable.
        var next = 0;
        for (var b = 0; b < batchCount; b++)
        {
            batches[b] = batches[b] with { First = next };
            next += batches[b].Count;
        }

        Ensure(ref cursor, batchCount);
        for (var b = 0; b < batchCount; b++)
        {
            cursor[b] = batches[b].First;
        }

        for (var i = 0; i < entries.Length; i++)
        {
            var b = batchOfEntry[i];
            if (b >= 0)
            {
                positionOfEntry[i] = cursor[b];
                order[cursor[b]++] = i;
            }
        }
    }

    /// <summary>
    /// After entries moved (same keys, same visibility, new screen areas): true when the calls planned
    /// before still draw every overlapping pair in hierarchy order, so nothing needs planning again. Costs
    /// what the moved entries touch, not the whole list.
    /// </summary>
    public bool StillHolds(ReadOnlySpan<DrawEntry> entries, ReadOnlySpan<bool> barriers, List<int> moved)
    {
        if (!reordered || entries.Length != plannedEntries || nodeCount > (4 * plannedEntries) + 1024)
        {
            return !reordered && entries.Length == plannedEntries;
        }

        for (var k = 0; k < moved.Count; k++)
        {
            var m = moved[k];
            if (barriers[m] || batchOfEntry[m] < 0)
            {
                continue;
            }

            var bounds = entries[m].Bounds;
            CellRange(bounds, out var c0, out var r0, out var c1, out var r1);
            for (var r = r0; r <= r1; r++)
            {
                for (var c = c0; c <= c1; c++)
                {
                    for (var n = cellHead[(r * columns) + c]; n >= 0; n = nodeNext[n])
                    {
                        var j = nodeEntry[n];
                        if (j != m && batchOfEntry[j] >= 0 && (j < m) != (positionOfEntry[j] < positionOfEntry[m]) && entries[j].Bounds.Overlaps(bounds))
                        {
                            return false;
                        }
                    }
                }
            }

            // Later checks must find this entry where it is now; its old cells only give false candidates.
            // The grid does not grow here: when it is full, planning again starts it afresh.
            if (nodeCount + ((r1 - r0 + 1) * (c1 - c0 + 1)) > nodeNext.Length)
            {
                return false;
            }

            AddToGrid(m, bounds);
        }

        return true;
    }

    private int NewBatch(BatchKey key)
    {
        if (batchCount == batches.Length)
        {
            Array.Resize(ref batches, batches.Length * 2);
        }

        batches[batchCount] = new DrawBatch(0, 0, key);
        lastBatchOfKey[key] = batchCount;
        return batchCount++;
    }

    /// <summary>The latest call holding an earlier entry that overlaps entry <paramref name="i"/> (at least <paramref name="floor"/>).</summary>
    private int LatestOverlapping(ReadOnlySpan<DrawEntry> entries, int i, int floor)
    {
        var bounds = entries[i].Bounds;
        var latest = floor;
        CellRange(bounds, out var c0, out var r0, out var c1, out var r1);
        for (var r = r0; r <= r1; r++)
        {
            for (var c = c0; c <= c1; c++)
            {
                for (var n = cellHead[(r * columns) + c]; n >= 0; n = nodeNext[n])
                {
                    var j = nodeEntry[n];
                    if (batchOfEntry[j] > latest && entries[j].Bounds.Overlaps(bounds))
                    {
                        latest = batchOfEntry[j];
                    }
                }
            }
        }

        return latest;
    }

    private void StartGrid(Rect screen)
    {
        columns = Math.Clamp((int)MathF.Ceiling(screen.width / CellSize), 1, MaxCellsPerAxis);
        rows = Math.Clamp((int)MathF.Ceiling(screen.height / CellSize), 1, MaxCellsPerAxis);
        originX = screen.xMin;
        originY = screen.yMin;
        Ensure(ref cellHead, columns * rows);
        cellHead.AsSpan(0, columns * rows).Fill(-1);
        nodeCount = 0;
    }

    private void AddToGrid(int entry, Rect bounds)
    {
        CellRange(bounds, out var c0, out var r0, out var c1, out var r1);
        for (var r = r0; r <= r1; r++)
        {
            for (var c = c0; c <= c1; c++)
            {
                if (nodeCount == nodeNext.Length)
                {
                    Array.Resize(ref nodeNext, nodeCount * 2);
                    Array.Resize(ref nodeEntry, nodeCount * 2);
                }

                var cell = (r * columns) + c;
                nodeEntry[nodeCount] = entry;
                nodeNext[nodeCount] = cellHead[cell];
                cellHead[cell] = nodeCount++;
            }
        }
    }

    // Clamping to the border cells keeps overlapping boxes in a shared cell even off screen.
    private void CellRange(Rect bounds, out int c0, out int r0, out int c1, out int r1)
    {
        c0 = Cell(bounds.xMin - originX, columns);
        c1 = Cell(bounds.xMax - originX, columns);
        r0 = Cell(bounds.yMin - originY, rows);
        r1 = Cell(bounds.yMax - originY, rows);
    }

    private static int Cell(float offset, int count)
    {
        var c = offset / CellSize;
        // Written so that NaN lands in the first cell.
        return !(c > 0f) ? 0 : c >= count - 1 ? count - 1 : (int)c;
    }

    private static void Ensure(ref int[] array, int length)
    {
        if (array.Length < length)
        {
            array = new int[Math.Max(length, array.Length * 2)];
        }
    }
}
