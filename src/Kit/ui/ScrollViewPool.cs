using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>
/// The recycling list's item objects and the window of entries they show. It owns no settings: the sizes,
/// line width and looping are read from the view each time, so a change of a setting takes effect at the
/// next layout exactly as if the view had laid out its items itself.
/// </summary>
internal sealed class ScrollViewPool
{
    private readonly ScrollView view;
    private readonly List<ScrollView.ItemInfo> items = new();
    private readonly Dictionary<int, ScrollView.ItemInfo> held = new();
    private readonly Queue<ScrollView.ItemInfo> free = new();

    public ScrollViewPool(ScrollView view) => this.view = view;

    public IReadOnlyList<ScrollView.ItemInfo> Items => items;

    /// <summary>Items needed to cover the viewport plus one line.</summary>
    public int MaxInit { get; set; }

    public int TotalLine { get; set; }

    public int StartIdx { get; private set; }

    public int EndIdx { get; private set; }

    public int CurLine { get; private set; }

    private ScrollView.MotionType Motion => view.motionType;

    public void DestroyAll()
    {
        while (items.Count > 0)
        {
            items[0].Destroy();
            items.RemoveAt(0);
        }
    }

    /// <summary>Copies the template until the pool holds <paramref name="wanted"/> items (or there is no template).</summary>
    public void GrowTo(int wanted)
    {
        while (items.Count < wanted)
        {
            if (!CreateItem())
            {
                break;
            }
        }
    }

    private bool CreateItem()
    {
        var template = view.template;
        if (template is null)
        {
            return false;
        }

        var copy = EngineObject.Instantiate(template.SceneObject, view.content);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalScale = Vector3.One;
        items.Add(new ScrollView.ItemInfo(copy.Transform as RectTransform));
        return true;
    }

    /// <summary>The line at the leading edge of the viewport when the content sits <paramref name="offset"/> further along.</summary>
    public int GetLoopIndex(float offset)
    {
        var content = view.content;
        var position = content is null ? Vector2.Zero : content.AnchoredPosition;
        var p = MathF.Round(Motion == ScrollView.MotionType.Horizontal ? position.x : position.y) + offset;
        var c = GetCellSize(-1);
        var margin = view.margin;
        float d;
        if (view.loop)
        {
            d = Motion == ScrollView.MotionType.Vertical ? p : -p;
        }
        else if (Motion == ScrollView.MotionType.Vertical)
        {
            if (p < 0f)
            {
                return 0;
            }

            d = MathF.Max(0f, p - margin.top);
        }
        else
        {
            if (p >= 0f)
            {
                return 0;
            }

            d = MathF.Max(0f, -p - margin.left);
        }

        return FloorToInt(d / c);
    }

    private int GetClosestLoopIndex(int index)
    {
        var n = (int)view.numItems;
        if (n == 0)
        {
            // No entries to wrap into: stay on the current line.
            return CurLine;
        }

        var i = GetLoopPosition(index, n);
        var c = GetLoopPosition(CurLine, n);
        var d = i - c;
        if (view.loop && Math.Abs(d) > n / 2)
        {
            d = d > 0 ? -(n - Math.Abs(d)) : n - Math.Abs(d);
        }

        return CurLine + d;
    }

    /// <summary>The non-negative remainder of <paramref name="index"/> by <paramref name="length"/>.</summary>
    public static int GetLoopPosition(int index, int length)
    {
        if (index < 0)
        {
            return ((index + 1) % length) + length - 1;
        }

        return index % length;
    }

    /// <summary>Where the content goes to show line <paramref name="target"/> (the nearest line for <see cref="int.MaxValue"/>).</summary>
    public Vector2 CalculateClosestPosition(int target)
    {
        var itemSize = view.itemSize;
        var space = view.space;
        int line;
        if (target == int.MaxValue)
        {
            var half = Motion == ScrollView.MotionType.Vertical ? (itemSize.y + space.y) * 0.5f : (itemSize.x + space.x) * -0.5f;
            line = GetLoopIndex(half);
        }
        else
        {
            line = GetClosestLoopIndex(target);
        }

        if (Motion == ScrollView.MotionType.Vertical)
        {
            var y = (itemSize.y * line) + (space.y * (line - 1));
            if (!view.loop)
            {
                y += view.margin.top;
            }

            return new Vector2(0f, y);
        }

        var x = (itemSize.x * line) + (space.x * (line - 1));
        if (!view.loop)
        {
            x += view.margin.left;
        }

        return new Vector2(-x, 0f);
    }

    public float GetViewSize() => Motion == ScrollView.MotionType.Vertical ? view.viewRect.Rect.height : view.viewRect.Rect.width;

    public float GetCellSize(int axis)
    {
        if (axis == -1)
        {
            axis = Motion == ScrollView.MotionType.Horizontal ? 0 : 1;
        }

        var itemSize = view.itemSize;
        var space = view.space;
        return axis == 0 ? itemSize.x + space.x : itemSize.y + space.y;
    }

    /// <summary>Lays out the entry window of the leading line; items are reassigned only when that line changed.</summary>
    public void UpdatePosition(bool forceRender)
    {
        var line = GetLoopIndex(0f);
        if (line == CurLine && !forceRender)
        {
            return;
        }

        var fixedCount = (int)view.fixedCount;
        var numItems = view.numItems;
        CurLine = line;
        StartIdx = fixedCount * line;
        EndIdx = StartIdx + MaxInit;
        if (!view.loop && EndIdx >= numItems)
        {
            EndIdx = (int)numItems;
        }

        held.Clear();
        free.Clear();
        if (items.Count == 0)
        {
            return;
        }

        foreach (var item in items)
        {
            if (item.virtualIndex >= StartIdx && item.virtualIndex < EndIdx)
            {
                held[item.virtualIndex] = item;
                item.active = true;
            }
            else
            {
                free.Enqueue(item);
                item.active = false;
            }

            item.renderable = false;
        }

        for (int l = CurLine, entry = StartIdx; entry < EndIdx; l++, entry += fixedCount)
        {
            for (var j = 0; j < fixedCount && entry + j < EndIdx; j++)
            {
                var index = entry + j;
                if (held.TryGetValue(index, out var kept))
                {
                    kept.active = true;
                    kept.renderable = forceRender;
                    continue;
                }

                if (!free.TryDequeue(out var item))
                {
                    break;
                }

                item.position = ItemPosition(l, j);
                item.UpdateIndex(index, (int)numItems);
                item.active = true;
                item.renderable = true;
            }
        }

        var onItemRender = view.onItemRender;
        foreach (var item in items)
        {
            item.UpdateActive();
            if (item.renderable)
            {
                onItemRender.Invoke(item.actualIndex, item.transform!);
                item.renderable = false;
            }
        }
    }

    private Vector2 ItemPosition(int line, int column)
    {
        var itemSize = view.itemSize;
        var space = view.space;
        var margin = view.margin;
        float x;
        float y;
        if (Motion == ScrollView.MotionType.Vertical)
        {
            x = ((column + 0.5f) * itemSize.x) + (space.x * column) + margin.left;
            y = (-(line + 0.5f) * itemSize.y) - (space.y * line);
            if (!view.loop)
            {
                y -= margin.top;
            }
        }
        else
        {
            x = ((line + 0.5f) * itemSize.x) + (space.x * line);
            if (!view.loop)
            {
                x += margin.left;
            }

            y = (-(column + 0.5f) * itemSize.y) - (space.y * column) - margin.top;
        }

        return new Vector2(x, y);
    }

    // Float to int as the engine's math does it: anything without an integer value (infinite, not a
    // number, out of range) becomes the smallest 32-bit integer.
    public static int FloorToInt(float f) => ToInt(MathF.Floor(f));

    public static int CeilToInt(float f) => ToInt(MathF.Ceiling(f));

    private static int ToInt(float f) => float.IsFinite(f) && f >= -2147483648f && f < 2147483648f ? (int)f : int.MinValue;
}
