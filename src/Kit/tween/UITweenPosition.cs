using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>Moves its object's rectangle in local space.</summary>
[AddComponentMenu("DuzeRuv/UI/Tween/UITweenPosition")]
public class UITweenPosition : UITweener
{
    public Vector3 from;

    public Vector3 to;

    private RectTransform? mRectTransform;

    /// <summary>The object's rectangle transform, looked up once.</summary>
    public RectTransform? cachedRectTransform => CachedRect(ref mRectTransform, "UITweenPosition");

    /// <summary>The local position of the rectangle.</summary>
    public Vector3 value
    {
        get => cachedRectTransform?.LocalPosition ?? Vector3.Zero;
        set
        {
            var rt = cachedRectTransform;
            if (rt is not null)
            {
                rt.LocalPosition = value;
            }
        }
    }

    /// <summary>Moves <paramref name="go"/> from where it is to <paramref name="pos"/>.</summary>
    public static UITweenPosition? Begin(SceneObject? go, float duration, Vector3 pos)
    {
        // Read before the restart: re-enabling samples the old start value into the object.
        Vector3? start = IsAlive(go) ? go!.GetComponent<UITweenPosition>()?.value ?? (go.Transform as RectTransform)?.LocalPosition : null;
        var comp = Begin<UITweenPosition>(go, duration, 0f);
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
