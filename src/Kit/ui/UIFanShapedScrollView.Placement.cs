/*
 * Works out which list entries the rotation brings into the window and puts the pooled items on
 * the ellipse. UpdateRadian takes the first entry from GetActualIndex, marks items whose entry
 * left the window, then walks the slots: SlotRadian and WrapRadian give the angle, ScaleTime and
 * IsInsideFan the size and visibility, GetPointByRadian the position. Items needing new content
 * are announced through m_onItemRender. CalculateOffset serves the movement code instead, telling
 * it how far a rotation lies beyond the ends of the list.
 */
using System.Globalization;
using Engine;
using static DuzeRuv.DERIZed.UIRoundedScrollView;

namespace DuzeRuv.DERIZed;

public partial class UIFanShapedScrollView
{
    /// <summary>The list index of the first slot for the current rotation; without looping never below 0.</summary>
    public virtual int GetActualIndex()
    {
        var w = MathF.Abs(initToBeginRadian);
        var c = m_fCurrRadian;
        var sigma = spacingRadian;
        var sp = MathF.Abs(sigma);
        float b;
        if (m_bLoop)
        {
            // Positive when the list has moved forward. Clockwise with 30 degree spacing, w = 30
            // and c = 100 degrees, this is -70 / -30 = 2.33, so the window starts at entry 2.
            b = m_startDiversion == StartDiversion.Clockwise ? (w - c) / sigma : (-c - w) / sigma;
        }
        else if (m_startDiversion == StartDiversion.Clockwise)
        {
            // The sign is the reverse of the looping case: moving forward gives a negative b,
            // which the last line turns into a positive index.
            b = c > 0f && c > w ? (c - w) / -sp : 0f;
        }
        else
        {
            b = c < 0f && MathF.Abs(c) > w ? (c + w) / sp : 0f;
        }

        var ab = MathF.Abs(b);
        if (ab < 1f)
        {
            return 0;
        }

        var t = TruncateToInt(ab);
        if (m_bLoop)
        {
            // Zero spacing makes b infinite and t int.MinValue, whose negation does not fit an
            // int; unchecked lets it stay as it is.
            return b > 0f ? t : unchecked(-t);
        }

        return b > 0f ? 0 : t;
    }

    /// <summary>The point of the ellipse of the given full width and height at an angle, around the centre.</summary>
    protected virtual Vector3 GetPointByRadian(float fWidth, float fHeight, float fRadian)
    {
        var p = ArcScrollMotion.EllipsePoint(fWidth, fHeight, fRadian, m_fEulerAngleOffset);
        return new Vector3(m_v2Center.x + p.x, m_v2Center.y + p.y, 0f);
    }

    /// <summary>The correction that brings rotation current + delta back into 0 .. (count - 1) spacings; 0 while looping.</summary>
    protected virtual float CalculateOffset(float delta)
    {
        if (m_bLoop)
        {
            return 0f;
        }

        var p = m_fCurrRadian + delta;
        var l = spacingRadian * unchecked(m_iNumItems - 1u);
        var ap = MathF.Abs(p);
        var al = MathF.Abs(l);
        // Anticlockwise lists run through negative rotations, clockwise ones through positive.
        // With 5 entries 30 degrees apart the far end is 2.094 radians: -2.2 gives +0.106 here,
        // and +2.2 gives -0.106 in the clockwise branch. Overshoots up to 0.001 count as none.
        if (m_startDiversion == StartDiversion.Anticlockwise)
        {
            if (p > 0f && -ap < -0.001f)
            {
                return -ap;
            }

            if (ap > l && al - ap < -0.001f)
            {
                return ap - al;
            }

            return 0f;
        }

        if (p > al && al - ap < -0.001f)
        {
            return al - ap;
        }

        if (p < 0f && -ap < -0.001f)
        {
            return ap;
        }

        return 0f;
    }

    /// <summary>Places every item for rotation <paramref name="fRadian"/>, recycling those that left the window.</summary>
    protected virtual void UpdateRadian(float fRadian, bool bForceRender)
    {
        if (m_listChilds.Count == 0)
        {
            return;
        }

        var a = GetActualIndex();
        var changed = a != m_iVirtualIndex;
        var n = maxNumItems;
        if (changed || bForceRender)
        {
            m_iVirtualIndex = m_iStartIndex = a;
            m_iEndIndex = a + n;
            // One past the last entry that may be shown; while looping it moves along with the
            // window.
            m_iLastIndex = m_bLoop ? a + (int)m_iNumItems : (int)m_iNumItems;
            if (!m_bLoop && m_iEndIndex >= m_iNumItems)
            {
                m_iEndIndex = (int)m_iNumItems;
            }

            Log.Info(string.Format(CultureInfo.InvariantCulture, "UpdateRadian => m_iVirtualIndex: {0}, fRadian: {1}, m_fAngle: {2}", m_iVirtualIndex, fRadian, m_fAngle));
        }

        // A pool larger than the list (the count was lowered) has no slot key to start from: nothing is placed.
        var key = 0;
        if (n > 0)
        {
            // An entry keeps the same slot while the window slides, because its key is its index
            // modulo the pool size. With 12 slots, start 14 gives key 2, and start -2 gives -2,
            // raised to 10.
            key = m_iVirtualIndex % n;
            if (key < 0)
            {
                key += n;
            }
        }

        for (var i = 0; i < m_listChilds.Count; i++)
        {
            var info = m_listChilds[i];
            // Tests the entry from the previous placement, so this pass must finish before
            // UpdateIndex assigns new ones.
            if (!info.use || (changed && (info.virtualIndex < m_iStartIndex || info.virtualIndex > m_iEndIndex - 1)))
            {
                info.recycle = true;
            }
        }

        m_fAngle = fRadian * Rad2Deg;
        for (var i = 0; i < maxNumItems; i++, key++)
        {
            // Read afresh because a render handler may change the count or spacing; the loop test
            // has just shown it to be above 0, so the modulo cannot divide by zero.
            n = maxNumItems;
            key %= n;
            var h = SlotRadian(key);
            var m = m_startDiversion == StartDiversion.Clockwise ? fRadian - h : fRadian + h;
            var o = WrapRadian(m);
            var scale = m_curveScale.Evaluate(ScaleTime(o));
            // A slot without a record (the pool could not grow, its template is gone) is left out.
            if (!m_dicChilds.TryGetValue(key, out var info))
            {
                continue;
            }

            if (info.recycle)
            {
                info.renderable = true;
            }
            else if (info.active && (changed || bForceRender))
            {
                // Items already showing are filled again when the window moves, since their place
                // in it, which the handler receives, has changed.
                info.renderable = true;
            }

            info.recycle = false;
            info.UpdateIndex(i, m_iStartIndex + i, (int)m_iNumItems);

            // Besides lying in the fan, an item must be in the first half of the window: places 0
            // to 5 of 12.
            info.active = IsInsideFan(info.virtualIndex, o) && i < n / 2;
            info.UpdateActive();

            info.localPosition = GetPointByRadian(m_v2Axis.x, m_v2Axis.y, m + initRadianOffset);
            info.localScale = new Vector3(scale, scale, scale);

            // A recycled item that is still hidden keeps its renderable mark and is filled once it
            // becomes visible.
            if (info.active && info.renderable)
            {
                info.renderable = false;
                if (info.gameObject is { } go)
                {
                    go.Name = info.actualIndex.ToString(CultureInfo.InvariantCulture);
                }

                m_onItemRender.Invoke(info.gameObject, info.relativeIndex, info.actualIndex);
            }
        }

        m_listSortChilds.Sort(depthComparison);
        for (var i = 0; i < m_listSortChilds.Count; i++)
        {
            // Moving the items to the end in sorted order leaves the siblings in that same order.
            m_listSortChilds[i].transform?.SetAsLastSibling();
        }
    }

    /// <summary>The angle of slot <paramref name="key"/> from the start, with the clamp's compression applied.</summary>
    protected float SlotRadian(int key)
    {
        var h = MathF.Abs(spacingRadian * key);
        var c = m_fClamp;
        if (c == 0f)
        {
            return h;
        }

        var l = 1f - MathF.Abs(c);
        if (!m_bSymmetryClamp)
        {
            // Without symmetry the slots gather on one side of the start: at 0.5, 90 degrees
            // becomes 45; at -0.5 it becomes 315.
            return c > 0f ? l * h : TwoPI - (l * h);
        }

        if (h < PI)
        {
            // With symmetry a positive clamp draws both halves towards the start (90 to 45, 270 to
            // 315), a negative one towards the opposite point (90 to 135, 270 to 225).
            return c > 0f ? l * h : PI - (l * (PI - h));
        }

        return c > 0f ? TwoPI - (l * (TwoPI - h)) : PI + (l * (h - PI));
    }

    private static float WrapRadian(float m)
    {
        // The result lies in 0 to a full turn, both ends included; -30 degrees becomes 330.
        var o = MathF.Abs(m) > TwoPI ? m % TwoPI : m;
        return o < 0f ? o + TwoPI : o;
    }

    private float ScaleTime(float o)
    {
        if (m_bSymmetryScale)
        {
            // Runs from 0 at the start to 1 at the opposite point and back, so 90 and 270 degrees
            // both give 0.5.
            return o < PI ? o / PI : (TwoPI - o) / PI;
        }

        return o / TwoPI;
    }

    // The fan widened by one spacing at each end, measured from the init angle; without looping the
    // entry must also exist.
    private bool IsInsideFan(int virtualIndex, float o)
    {
        if (!m_bLoop && (virtualIndex < m_iStartIndex || virtualIndex > m_iLastIndex - 1))
        {
            return false;
        }

        var w = MathF.Abs(initToBeginRadian);
        var v = MathF.Abs(spacingRadian);
        // For a 120 degree fan with w and spacing both 30, u is 120. Clockwise this accepts angles
        // below 60 or above 240, which is 180 degrees in all: the fan plus two spacings.
        var u = fanShapedRadian - w + v;
        if (m_startDiversion == StartDiversion.Clockwise)
        {
            return (o >= 0f && o < w + v) || (o > TwoPI - u && o <= TwoPI);
        }

        return (o >= 0f && o < u) || (o > TwoPI - (w + v) && o <= TwoPI);
    }
}
