using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>Moves its object's rectangle by its anchored position; z is carried along but not applied.</summary>
[AddComponentMenu("DuzeRuv/UI/Tween/UITweenAnchorPosition")]
public class UITweenAnchorPosition : UITweener
{
    public Vector3 from;

    public Vector3 to;

    private RectTransform? mRectTransform;

    /// <summary>The object's rectangle transform, looked up once.</summary>
    public RectTransform? cachedRectTransform => CachedRect(ref mRectTransform, "UITweenAnchorPosition");

    /// <summary>(anchored x, anchored y, 0); writing sets the anchored position to (x, y).</summary>
    public Vector3 value
    {
        get
        {
            var rt = cachedRectTransform;
            return rt is null ? Vector3.Zero : new Vector3(rt.AnchoredPosition.x, rt.AnchoredPosition.y, 0f);
        }
        set
        {
            var rt = cachedRectTransform;
            if (rt is not null)
            {
                rt.AnchoredPosition = new Vector2(value.x, value.y);
            }
        }
    }

    /// <summary>Moves <paramref name="go"/> from its anchored position to <paramref name="pos"/>.</summary>
    public static UITweenAnchorPosition? Begin(SceneObject? go, float duration, Vector3 pos)
    {
        // Read before the restart: re-enabling samples the old start value into the object.
        Vector3? start = null;
        if (IsAlive(go))
        {
            var existing = go!.GetComponent<UITweenAnchorPosition>();
            if (existing is not null)
            {
                start = existing.value;
            }
            else if (go.Transform is RectTransform rt)
            {
                start = new Vector3(rt.AnchoredPosition.x, rt.AnchoredPosition.y, 0f);
            }
        }

        var comp = Begin<UITweenAnchorPosition>(go, duration, 0f);
        if (comp is null)
        {
            return null;
        }

        comp.from = start ?? comp.value;
        comp.value = comp.from;
        comp.to = pos;
        comp.FinishIfInstant(duration);

        return comp;
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = (from * (1f - factor)) + (to * factor);

    [ContextMenu("Set 'From' to current value")]
    public override void SetStartToCurrentValue() => from = value;

    [ContextMenu("Set 'To' to current value")]
    public override void SetEndToCurrentValue() => to = value;

    [ContextMenu("Assume value of 'From'")]
    public override void SetCurrentValueToStart() => value = from;

    [ContextMenu("Assume value of 'To'")]
    public override void SetCurrentValueToEnd() => value = to;
}
