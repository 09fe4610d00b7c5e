namespace Engine.UI;

/// <summary>
/// A transform that places a rectangle relative to its parent's rectangle: anchors (fractions of the
/// parent), an anchored position of the pivot from the anchor point, a size delta and a pivot. The
/// rectangle is recomputed eagerly so that the size-changed hook runs inside the call that caused it.
/// </summary>
public sealed partial class RectTransform : Transform
{
    [SerializeField]
    private Vector2 anchorMin = new(0.5f, 0.5f);

    [SerializeField]
    private Vector2 anchorMax = new(0.5f, 0.5f);

    [SerializeField]
    private Vector2 anchoredPosition;

    [SerializeField]
    private Vector2 sizeDelta = new(100f, 100f);

    [SerializeField]
    private Vector2 pivot = new(0.5f, 0.5f);

    private Rect rect;
    private bool placing;
    private bool rectKnown;

    /// <summary>Axis of a rectangle.</summary>
    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>Edge of the parent rectangle an inset is measured from.</summary>
    public enum Edge
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
    }

    /// <summary>Lower-left anchor, in fractions of the parent rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            if (anchorMin != value)
            {
                anchorMin = value;
                UpdateRect();
            }
        }
    }

    /// <summary>Upper-right anchor, in fractions of the parent rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            if (anchorMax != value)
            {
                anchorMax = value;
                UpdateRect();
            }
        }
    }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set
        {
            if (anchoredPosition != value)
            {
                anchoredPosition = value;
                UpdateRect();
            }
        }
    }

    /// <summary>Size beyond the distance between the anchors.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            if (sizeDelta != value)
            {
                sizeDelta = value;
                UpdateRect();
            }
        }
    }

    /// <summary>Normalised point of the rectangle that the object sits on and rotates about.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            if (pivot != value)
            {
                pivot = value;
                UpdateRect();
            }
        }
    }

    /// <summary>Anchored position with a z, the way 3D code reads it.</summary>
    public Vector3 AnchoredPosition3D
    {
        get => new(anchoredPosition.x, anchoredPosition.y, LocalPosition.z);
        set
        {
            var p = LocalPosition;
            if (p.z != value.z)
            {
                SetLocal(new Vector3(p.x, p.y, value.z));
            }

            AnchoredPosition = new Vector2(value.x, value.y);
        }
    }

    /// <summary>Lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - Vector2.Scale(sizeDelta, pivot);
        set
        {
            var offset = value - (anchoredPosition - Vector2.Scale(sizeDelta, pivot));
            sizeDelta -= offset;
            anchoredPosition += Vector2.Scale(offset, Vector2.One - pivot);
            UpdateRect();
        }
    }

    /// <summary>Upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + Vector2.Scale(sizeDelta, Vector2.One - pivot);
        set
        {
            var offset = value - (anchoredPosition + Vector2.Scale(sizeDelta, Vector2.One - pivot));
            sizeDelta += offset;
            anchoredPosition += Vector2.Scale(offset, pivot);
            UpdateRect();
        }
    }

    /// <summary>The rectangle in local space: its origin is the pivot.</summary>
    public Rect Rect
    {
        get
        {
            if (!rectKnown)
            {
                UpdateRect();
            }

            return rect;
        }
    }

    /// <summary>The object that drives some of this rectangle's properties (layout, fitters), if any.</summary>
    public EngineObject? DrivenByObject { get; internal set; }

    /// <summary>The list of the tracker that last claimed this rectangle (see <see cref="DrivenRectTransformTracker"/>).</summary>
    internal object? claimedBy;

    /// <summary>Which properties <see cref="DrivenByObject"/> drives.</summary>
    public DrivenTransformProperties DrivenProperties { get; internal set; }

    /// <summary>Raised before a canvas reads rectangles to draw, so late changes can still be made.</summary>
    public static event Action<RectTransform>? ReapplyDrivenProperties;

    internal static void RaiseReapplyDrivenProperties(RectTransform rt) => ReapplyDrivenProperties?.Invoke(rt);

    /// <summary>Fills <paramref name="corners"/> (four entries) with the local corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4)
        {
            Log.Error("Calling GetLocalCorners with an array that is null or has less than 4 elements.");
            return;
        }

        var r = Rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>Fills <paramref name="corners"/> (four entries) with the world corners, in the order of <see cref="GetLocalCorners"/>.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4)
        {
            Log.Error("Calling GetWorldCorners with an array that is null or has less than 4 elements.");
            return;
        }

        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (var i = 0; i < 4; i++)
        {
            corners[i] = m.MultiplyPoint3x4(corners[i]);
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var d = sizeDelta;
        d[i] = size - ParentSize()[i] * (anchorMax[i] - anchorMin[i]);
        SizeDelta = d;
    }

    /// <summary>Anchors to one edge of the parent and places the rectangle at an inset from it with a size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var end = edge is Edge.Top or Edge.Right;
        var anchor = end ? 1f : 0f;
        var aMin = anchorMin;
        var aMax = anchorMax;
        aMin[axis] = anchor;
        aMax[axis] = anchor;
        anchorMin = aMin;
        anchorMax = aMax;

        var d = sizeDelta;
        d[axis] = size;
        sizeDelta = d;

        var p = anchoredPosition;
        p[axis] = end ? -inset - size * (1f - pivot[axis]) : inset + size * pivot[axis];
        anchoredPosition = p;
        UpdateRect();
    }

    /// <summary>Re-reads the parent rectangle; for parents that are not rectangle transforms but change size (the canvas root).</summary>
    public void ForceUpdateRectTransforms() => UpdateRect();
}
