using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Clips the maskable graphics below it to its rectangle (less its padding), intersected with the masks
/// above it. Clipping is worked out in each canvas update between layout and the graphic rebuilds: every
/// graphic below gets the clip rectangle in world space for its draw entry, and one lying wholly outside
/// is culled (not drawn). The mask also refuses pointer hits outside its rectangle for everything below it,
/// and the event system skips culled graphics. A graphic is clipped by its nearest mask only, which
/// already includes the masks further up.
/// </summary>
[AddComponentMenu("UI/Rect Mask")]
[ExecuteInEditMode]
[DisallowMultipleComponent]
[RequireComponent(typeof(RectTransform))]
public class RectMask : UIBehaviour, ICanvasRaycastFilter
{
    private static readonly List<RectMask> active = new();
    private static readonly List<MaskableGraphic> scratch = new();
    private static readonly Vector3[] corners = new Vector3[4];

    [SerializeField]
    private Vector4 padding;

    private readonly HashSet<MaskableGraphic> clipped = new(ReferenceEqualityComparer.Instance);
    private readonly List<MaskableGraphic> released = new();

    /// <summary>Insets of the clip area (left, bottom, right, top); negative values grow it.</summary>
    public Vector4 Padding
    {
        get => padding;
        set
        {
            padding = value;
            FrameChanges.Mark();
        }
    }

    /// <summary>The mask's rectangle.</summary>
    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The clip area in world space, intersected with the masks above.</summary>
    public Rect ClipRect
    {
        get
        {
            var r = OwnWorldRect();
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var m = t.SceneObject.GetComponent<RectMask>();
                if (m is not null && m.IsActive())
                {
                    r = Intersect(r, m.OwnWorldRect());
                }
            }

            return r;
        }
    }

    /// <inheritdoc/>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        !IsActive() || RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera, padding);

    protected internal override void OnEnable()
    {
        if (!active.Contains(this))
        {
            active.Add(this);
        }
    }

    protected internal override void OnDisable()
    {
        active.Remove(this);
        ReleaseAll();
    }

    internal override void OnDestroyedInternal()
    {
        base.OnDestroyedInternal();
        active.Remove(this);
        ReleaseAll();
    }

    internal static void ResetActive() => active.Clear();

    /// <summary>Recomputes the clipping of every active mask; the canvas update calls it between layout and graphics.</summary>
    internal static void PerformClipping()
    {
        for (var i = active.Count - 1; i >= 0; i--)
        {
            if (active[i].IsDestroyed)
            {
                active.RemoveAt(i);
            }
        }

        for (var i = 0; i < active.Count; i++)
        {
            active[i].Clip();
        }
    }

    private void Clip()
    {
        var rect = ClipRect;
        released.Clear();
        released.AddRange(clipped);
        clipped.Clear();

        scratch.Clear();
        SceneObject.GetComponentsInChildren(scratch);
        for (var i = 0; i < scratch.Count; i++)
        {
            var g = scratch[i];
            if (!g.Maskable || !g.IsActive() || NearestMask(g) != this)
            {
                continue;
            }

            clipped.Add(g);
            g.SetClipRect(rect, true);
            g.SetCulled(rect.width <= 0f || rect.height <= 0f || !WorldRect(g.RectTransform).Overlaps(rect));
        }

        scratch.Clear();
        for (var i = 0; i < released.Count; i++)
        {
            var g = released[i];
            if (!clipped.Contains(g) && IsAlive(g) && NearestMask(g) is null)
            {
                g.SetClipRect(default, false);
                g.SetCulled(false);
            }
        }

        released.Clear();
    }

    private void ReleaseAll()
    {
        foreach (var g in clipped)
        {
            if (IsAlive(g))
            {
                g.SetClipRect(default, false);
                g.SetCulled(false);
            }
        }

        clipped.Clear();
    }

    private static RectMask? NearestMask(Graphic g)
    {
        for (var t = g.Transform; t is not null; t = t.Parent)
        {
            var m = t.SceneObject.GetComponent<RectMask>();
            if (m is not null && m.IsActive())
            {
                return m;
            }
        }

        return null;
    }

    private Rect OwnWorldRect()
    {
        var r = WorldRect(RectTransform);
        return Rect.MinMaxRect(r.xMin + padding.x, r.yMin + padding.y, r.xMax - padding.z, r.yMax - padding.w);
    }

    private static Rect WorldRect(RectTransform rt)
    {
        rt.GetWorldCorners(corners);
        var min = new Vector2(corners[0].x, corners[0].y);
        var max = min;
        for (var i = 1; i < 4; i++)
        {
            min = Vector2.Min(min, new Vector2(corners[i].x, corners[i].y));
            max = Vector2.Max(max, new Vector2(corners[i].x, corners[i].y));
        }

        return Rect.MinMaxRect(min.x, min.y, max.x, max.y);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var xMin = MathF.Max(a.xMin, b.xMin);
        var yMin = MathF.Max(a.yMin, b.yMin);
        var xMax = MathF.Max(xMin, MathF.Min(a.xMax, b.xMax));
        var yMax = MathF.Max(yMin, MathF.Min(a.yMax, b.yMax));
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }
}
