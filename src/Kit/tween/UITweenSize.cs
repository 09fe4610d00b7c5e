using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>
/// Resizes its object's rectangle under its current anchors. The ends are absolute sizes; the scale fields
/// only help to enter them relative to the size the rectangle had when the component was created.
/// </summary>
[AddComponentMenu("DuzeRuv/UI/Tween/UITweenSize")]
public class UITweenSize : UITweener
{
    public Vector2 from;

    public Vector2 to;

    private Vector2 mStartSize;

    [SerializeField]
    private bool mScaleSize = true;

    [SerializeField]
    private Vector2 mScaleFrom = Vector2.One;

    [SerializeField]
    private Vector2 mScaleTo = Vector2.One;

    private RectTransform? mRectTransform;

    /// <summary>The object's rectangle transform, looked up once.</summary>
    public RectTransform? cachedRectTransform => CachedRect(ref mRectTransform, "UITweenSize");

    /// <summary>The size at creation while the game runs; in the editor the current size (and kept as such).</summary>
    public Vector2 start
    {
        get
        {
            if (!AppFacts.IsPlaying)
            {
                mStartSize = CurrentSize();
            }

            return mStartSize;
        }
    }

    /// <summary>(width, height, 0) of the rectangle; writing sets the width, then the height, under the current anchors.</summary>
    public Vector3 value
    {
        get
        {
            var size = CurrentSize();
            return new Vector3(size.x, size.y, 0f);
        }
        set
        {
            var rt = cachedRectTransform;
            if (rt is not null)
            {
                rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, value.x);
                rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, value.y);
            }
        }
    }

    /// <summary>
    /// Whether the ends are entered relative to <see cref="start"/>. Switching on derives the factors from the
    /// ends; switching off derives the ends from the factors.
    /// </summary>
    public bool scale
    {
        get => mScaleSize;
        set
        {
            if (value == mScaleSize)
            {
                return;
            }

            mScaleSize = value;
            var s = start;
            if (value)
            {
                mScaleFrom = new Vector2(from.x / s.x, from.y / s.y);
                mScaleTo = new Vector2(to.x / s.x, to.y / s.y);
            }
            else
            {
                from = new Vector2(mScaleFrom.x * s.x, mScaleFrom.y * s.y);
                to = new Vector2(mScaleTo.x * s.x, mScaleTo.y * s.y);
            }
        }
    }

    /// <summary>The start size as a factor of <see cref="start"/>; writing also sets <see cref="from"/>.</summary>
    public Vector2 scaleFrom
    {
        get => mScaleFrom;
        set
        {
            mScaleFrom = value;
            var s = start;
            from = new Vector2(value.x * s.x, value.y * s.y);
        }
    }

    /// <summary>The end size as a factor of <see cref="start"/>; writing also sets <see cref="to"/>.</summary>
    public Vector2 scaleTo
    {
        get => mScaleTo;
        set
        {
            mScaleTo = value;
            var s = start;
            to = new Vector2(value.x * s.x, value.y * s.y);
        }
    }

    /// <summary>Resizes <paramref name="go"/> from its current size to <paramref name="size"/>.</summary>
    public static UITweenSize? Begin(SceneObject? go, float duration, Vector2 size)
    {
        // Read before the restart: re-enabling samples the old start value into the object.
        Vector2? current = null;
        if (IsAlive(go) && go!.Transform is RectTransform rt)
        {
            current = new Vector2(rt.Rect.width, rt.Rect.height);
        }

        var comp = Begin<UITweenSize>(go, duration, 0f);
        if (comp is null)
        {
            return null;
        }

        if (current is not null)
        {
            comp.value = current.Value;
        }

        var v = comp.value;
        comp.from = new Vector2(v.x, v.y);
        comp.to = size;
        comp.FinishIfInstant(duration);

        return comp;
    }

    protected override void Awake() => mStartSize = CurrentSize();

    protected override void OnUpdate(float factor, bool isFinished) => value = (from * (1f - factor)) + (to * factor);

    [ContextMenu("Set 'From' to current value")]
    public override void SetStartToCurrentValue()
    {
        var v = value;
        from = new Vector2(v.x, v.y);
    }

    [ContextMenu("Set 'To' to current value")]
    public override void SetEndToCurrentValue()
    {
        var v = value;
        to = new Vector2(v.x, v.y);
    }

    [ContextMenu("Assume value of 'From'")]
    public override void SetCurrentValueToStart() => value = from;

    [ContextMenu("Assume value of 'To'")]
    public override void SetCurrentValueToEnd() => value = to;

    private Vector2 CurrentSize()
    {
        var rt = cachedRectTransform;
        return rt is null ? Vector2.Zero : new Vector2(rt.Rect.width, rt.Rect.height);
    }
}
