using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

public partial class UIRoundedScrollView
{
    /// <summary>The point of the ellipse of the given full width and height at an angle, about the view's origin.</summary>
    protected virtual Vector3 GetPointByRadian(float fWidth, float fHeight, float r)
    {
        var p = ArcScrollMotion.EllipsePoint(fWidth, fHeight, r, m_fEulerAngleOffset);
        return new Vector3(p.x, p.y, 0f);
    }

    /// <summary>Places every item for rotation <paramref name="fRadian"/> and puts the largest on top.</summary>
    public virtual void UpdateRadian(float fRadian)
    {
        var count = m_listChilds.Count;
        if (count == 0)
        {
            return;
        }

        m_fAngle = fRadian * Rad2Deg;
        for (var i = 0; i < count; i++)
        {
            var h = ItemRadian(i);
            var m = m_startDiversion == StartDiversion.Anticlockwise ? fRadian + h : fRadian - h;
            var o = MathF.Abs(m) > TwoPI ? m % TwoPI : m;
            if (o < 0f)
            {
                o += TwoPI;
            }

            var t = m_bSymmetryScale ? (o < PI ? o / PI : (TwoPI - o) / PI) : o / TwoPI;
            var scale = m_curveScale.Evaluate(t);
            var child = m_listChilds[i];
            if (!EngineObject.IsAlive(child))
            {
                continue;
            }

            child.AnchoredPosition = GetPointByRadian(m_bounds.size.x, m_bounds.size.y, startRadianOffset + m);
            child.LocalScale = new Vector3(scale, scale, scale);
        }

        m_listSortChilds.Sort(depthComparison);
        for (var i = 0; i < m_listSortChilds.Count; i++)
        {
            if (EngineObject.IsAlive(m_listSortChilds[i]))
            {
                m_listSortChilds[i].SetAsLastSibling();
            }
        }
    }

    /// <summary>The angle of item <paramref name="i"/> from the first, with the clamp's compression applied.</summary>
    protected float ItemRadian(int i)
    {
        var h = MathF.Abs(m_fDeltaRadian * i);
        var c = m_fClamp;
        if (c == 0f)
        {
            return h;
        }

        var l = 1f - MathF.Abs(c);
        if (!m_bSymmetryClamp)
        {
            return c > 0f ? l * h : TwoPI - (l * h);
        }

        if (h < PI)
        {
            return c > 0f ? l * h : PI - ((PI - h) * l);
        }

        return c > 0f ? TwoPI - ((TwoPI - h) * l) : ((h - PI) * l) + PI;
    }
}
