/*
 * Shows a long list with a limited set of item objects that are moved to the entries in view.
 * RebuildList empties the pool, measures the template and sets the pool size; SetNumItems then
 * creates the items and sizes the content for the whole list, and UpdatePosition deals the items
 * out. LateUpdate calls UpdatePosition again as the content moves. GetLoopIndex turns a position
 * into a line, while ItemPosition and CalculateClosestPosition turn a line into a position, so the
 * three must agree on cell size, margins and signs.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

public partial class ScrollView
{
    private bool CanBuildItems => m_Content is not null && m_Template is not null && m_Viewport is not null;

    /// <summary>Rebuilds the pool at the end of a frame, once the layout of that frame has settled.</summary>
    protected IEnumerator RebuildList()
    {
        // A view that was set up before waits only for the end of this frame; a first build lets
        // one more frame pass.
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
            // With its top-left corner pinned, the content has a growing y when scrolled down and
            // a falling x when scrolled right; GetLoopIndex relies on these signs.
            var topLeft = new Vector2(0f, 1f);
            m_Content.AnchorMin = topLeft;
            m_Content.AnchorMax = topLeft;
            m_Content.Pivot = topLeft;
        }

        SetTemplate(m_Template);
        // Needs the item size that SetTemplate has just measured. A view of 500 with cells of 120
        // and 3 items per line gives 3 * (5 + 1) = 18; the extra line covers the moment when both
        // the first and the last line are partly visible.
        m_MaxInit = (int)m_FixedCount * (CeilToInt(GetViewSize() / GetCellSize(-1)) + 1);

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

        // Must be set before the next call, which otherwise only stores the number and returns.
        m_HasInit = true;
        SetNumItems(m_NumItems);
    }

    private void SetTemplate(RectTransform? t)
    {
        // The pooled items are copies of the earlier template, so they are all destroyed and
        // SetNumItems creates new ones.
        while (m_VirtualItems.Count > 0)
        {
            m_VirtualItems[0].Destroy();
            m_VirtualItems.RemoveAt(0);
        }

        m_Template = t;
        m_ItemSize = Vector2.Zero;
        if (t is null)
        {
            return;
        }

        // The template serves only as a pattern and is not shown itself.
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
        // Stored even when nothing can be built yet, so that RebuildList can apply it later.
        m_NumItems = num;
        if (!AppFacts.IsPlaying || !m_HasInit || !CanBuildItems)
        {
            return;
        }

        // A list without looping needs no more items than entries: 7 entries with a limit of 18
        // need 7. A looping one repeats entries to fill the view and needs all 18. Surplus items
        // are kept and go inactive.
        var wanted = m_MaxInit > num && !m_Loop ? (int)num : m_MaxInit;
        while (m_VirtualItems.Count < wanted)
        {
            if (!CreateItem())
            {
                break;
            }
        }

        // The cast avoids integer division, so a part-filled line counts: 7 entries at 3 per line
        // make 3 lines.
        m_TotalLine = CeilToInt((float)num / m_FixedCount);
        var lines = (float)m_TotalLine;
        var fixedCount = (float)m_FixedCount;
        float width;
        float height;
        if (m_MotionType == MotionType.Vertical)
        {
            width = MathF.Max(viewRect.Rect.width, (m_ItemSize.x * fixedCount) + m_Margin.left + m_Margin.right + (m_Space.x * (fixedCount - 1f)));
            // Three lines of 100 with gaps of 20 and margins of 10 make 300 + 20 + 40 = 360.
            // Across the motion the content is at least as large as the view.
            height = (m_ItemSize.y * lines) + m_Margin.top + m_Margin.bottom + (m_Space.y * (lines - 1f));
        }
        else
        {
            height = MathF.Max(viewRect.Rect.height, (m_ItemSize.y * fixedCount) + m_Margin.top + m_Margin.bottom + (m_Space.y * (fixedCount - 1f)));
            width = (m_ItemSize.x * lines) + m_Margin.left + m_Margin.right + (m_Space.x * (lines - 1f));
        }

        m_Content!.SizeDelta = new Vector2(width, height);
        // Forced, because the entries may have changed while the leading line stayed the same.
        UpdatePosition(true);
    }

    private void SetLoop(bool isLoop)
    {
        // Looping may need more items than a short list was given, so the pool is filled up before
        // the layout runs.
        if (isLoop && m_VirtualItems.Count < m_MaxInit)
        {
            while (m_VirtualItems.Count < m_MaxInit)
            {
                if (!CreateItem())
                {
                    break;
                }
            }
        }

        m_Loop = isLoop;
        UpdatePosition(true);
    }

    private bool CreateItem()
    {
        if (m_Template is null)
        {
            // False ends the callers' fill loops, which would otherwise never reach their count.
            return false;
        }

        var copy = EngineObject.Instantiate(m_Template.SceneObject, m_Content);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalScale = Vector3.One;
        m_VirtualItems.Add(new ItemInfo(copy.Transform as RectTransform));
        return true;
    }

    /// <summary>The line at the leading edge of the viewport when the content sits <paramref name="offset"/> further along.</summary>
    private int GetLoopIndex(float offset)
    {
        var position = m_Content is null ? Vector2.Zero : m_Content.AnchoredPosition;
        // Rounding keeps a position a hair short of a line's edge from counting as the line before
        // it.
        var p = MathF.Round(m_MotionType == MotionType.Horizontal ? position.x : position.y) + offset;
        var c = GetCellSize(-1);
        float d;
        if (m_Loop)
        {
            // A looping content has no leading margin and no start, so lines may be negative: -30
            // with cells of 120 gives line -1.
            d = m_MotionType == MotionType.Vertical ? p : -p;
        }
        else if (m_MotionType == MotionType.Vertical)
        {
            if (p < 0f)
            {
                return 0;
            }

            d = MathF.Max(0f, p - m_Margin.top);
        }
        else
        {
            if (p >= 0f)
            {
                return 0;
            }

            d = MathF.Max(0f, -p - m_Margin.left);
        }

        return FloorToInt(d / c);
    }

    /// <summary>
    /// Picks the occurrence of the target nearest to the current line, so a looping list takes the
    /// short way round.
    /// </summary>
    private int GetClosestLoopIndex(int index)
    {
        var n = (int)m_NumItems;
        if (n == 0)
        {
            // No entries to wrap into: stay on the current line.
            return m_CurLine;
        }

        var i = GetLoopPosition(index, n);
        var c = GetLoopPosition(m_CurLine, n);
        var d = i - c;
        if (m_Loop && Math.Abs(d) > n / 2)
        {
            d = d > 0 ? -(n - Math.Abs(d)) : n - Math.Abs(d);
        }

        return m_CurLine + d;
    }

    /// <summary>The non-negative remainder of <paramref name="index"/> by <paramref name="length"/>.</summary>
    private static int GetLoopPosition(int index, int length)
    {
        if (index < 0)
        {
            // The remainder of a negative number is zero or negative in C#, hence the shift by
            // one: for a length of 5, -1 gives 4, -5 gives 0 and -6 gives 4. The length must not
            // be zero; the callers test for that.
            return ((index + 1) % length) + length - 1;
        }

        return index % length;
    }

    private Vector2 CalculateClosestPosition(int target)
    {
        int line;
        if (target == int.MaxValue)
        {
            var half = m_MotionType == MotionType.Vertical ? (m_ItemSize.y + m_Space.y) * 0.5f : (m_ItemSize.x + m_Space.x) * -0.5f;
            line = GetLoopIndex(half);
        }
        else
        {
            line = GetClosestLoopIndex(target);
        }

        if (m_MotionType == MotionType.Vertical)
        {
            var y = (m_ItemSize.y * line) + (m_Space.y * (line - 1));
            if (!m_Loop)
            {
                y += m_Margin.top;
            }

            return new Vector2(0f, y);
        }

        var x = (m_ItemSize.x * line) + (m_Space.x * (line - 1));
        if (!m_Loop)
        {
            x += m_Margin.left;
        }

        return new Vector2(-x, 0f);
    }

    private float GetViewSize() => m_MotionType == MotionType.Vertical ? viewRect.Rect.height : viewRect.Rect.width;

    /// <summary>
    /// The axis is 0 for x and 1 for y; -1 stands for the motion axis.
    /// </summary>
    private float GetCellSize(int axis)
    {
        if (axis == -1)
        {
            axis = m_MotionType == MotionType.Horizontal ? 0 : 1;
        }

        return axis == 0 ? m_ItemSize.x + m_Space.x : m_ItemSize.y + m_Space.y;
    }

    /// <summary>Lays out the entry window of the leading line; items are reassigned only when that line changed.</summary>
    private void UpdatePosition(bool forceRender)
    {
        var line = GetLoopIndex(0f);
        if (line == m_CurLine && !forceRender)
        {
            return;
        }

        var fixedCount = (int)m_FixedCount;
        m_CurLine = line;
        m_StartIdx = fixedCount * line;
        m_EndIdx = m_StartIdx + m_MaxInit;
        if (!m_Loop && m_EndIdx >= m_NumItems)
        {
            m_EndIdx = (int)m_NumItems;
        }

        tmpContains.Clear();
        tmpPool.Clear();
        if (m_VirtualItems.Count == 0)
        {
            return;
        }

        // Items whose entry is still in the window keep it; the others are queued for reuse.
        // Scrolling by one line therefore reassigns about one line of items.
        foreach (var item in m_VirtualItems)
        {
            if (item.virtualIndex >= m_StartIdx && item.virtualIndex < m_EndIdx)
            {
                tmpContains[item.virtualIndex] = item;
                item.active = true;
            }
            else
            {
                tmpPool.Enqueue(item);
                item.active = false;
            }

            item.renderable = false;
        }

        for (int l = m_CurLine, entry = m_StartIdx; entry < m_EndIdx; l++, entry += fixedCount)
        {
            for (var j = 0; j < fixedCount && entry + j < m_EndIdx; j++)
            {
                var index = entry + j;
                if (tmpContains.TryGetValue(index, out var held))
                {
                    held.active = true;
                    // A kept item already shows its entry, so it is rendered again only on a
                    // forced pass.
                    held.renderable = forceRender;
                    continue;
                }

                if (!tmpPool.TryDequeue(out var free))
                {
                    break;
                }

                free.position = ItemPosition(l, j);
                free.UpdateIndex(index, (int)m_NumItems);
                free.active = true;
                free.renderable = true;
            }
        }

        // Runs after the dealing is finished, so a render handler gets an item that is already
        // placed, indexed and switched on.
        foreach (var item in m_VirtualItems)
        {
            item.UpdateActive();
            if (item.renderable)
            {
                m_OnItemRender.Invoke(item.actualIndex, item.transform!);
                item.renderable = false;
            }
        }
    }

    /// <summary>
    /// Gives the item's centre, measured from the content's top-left corner with y falling
    /// downwards. Size 100, gap 20 and left margin 10 put column 1 at 150 + 20 + 10 = 180.
    /// </summary>
    private Vector2 ItemPosition(int line, int column)
    {
        float x;
        float y;
        if (m_MotionType == MotionType.Vertical)
        {
            x = ((column + 0.5f) * m_ItemSize.x) + (m_Space.x * column) + m_Margin.left;
            y = (-(line + 0.5f) * m_ItemSize.y) - (m_Space.y * line);
            // Looping drops the leading margin along the motion axis, as GetLoopIndex and
            // CalculateClosestPosition do; the margin across it always applies.
            if (!m_Loop)
            {
                y -= m_Margin.top;
            }
        }
        else
        {
            x = ((line + 0.5f) * m_ItemSize.x) + (m_Space.x * line);
            if (!m_Loop)
            {
                x += m_Margin.left;
            }

            y = (-(column + 0.5f) * m_ItemSize.y) - (m_Space.y * column) - m_Margin.top;
        }

        return new Vector2(x, y);
    }

    // Float to int as the engine's math does it: anything without an integer value (infinite, not a
    // number, out of range) becomes the smallest 32-bit integer.
    private static int FloorToInt(float f) => ToInt(MathF.Floor(f));

    private static int CeilToInt(float f) => ToInt(MathF.Ceiling(f));

    /// <summary>
    /// The upper bound is exclusive because a float cannot hold 2147483647; the next value up,
    /// 2147483648, no longer fits an int.
    /// </summary>
    private static int ToInt(float f) => float.IsFinite(f) && f >= -2147483648f && f < 2147483648f ? (int)f : int.MinValue;
}
