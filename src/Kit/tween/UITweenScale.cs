using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>Scales its object's rectangle; the uniform fields let the ends be entered as one number.</summary>
[AddComponentMenu("DuzeRuv/UI/Tween/UITweenScale")]
public class UITweenScale : UITweener
{
    public Vector3 from = Vector3.One;

    public Vector3 to = Vector3.One;

    [SerializeField]
    private bool mUniformScale;

    [SerializeField]
    private float mUniformFrom = 1f;

    [SerializeField]
    private float mUniformTo = 1f;

    private RectTransform? mRectTransform;

    /// <summary>The object's rectangle transform, looked up once.</summary>
    public RectTransform? cachedRectTransform => CachedRect(ref mRectTransform, "UITweenScale");

    /// <summary>The local scale of the rectangle.</summary>
    public Vector3 value
    {
        get => cachedRectTransform?.LocalScale ?? Vector3.One;
        set => ApplyScale(value);
    }

    /// <summary>The local scale of the rectangle.</summary>
    public Vector3 scale
    {
        get => value;
        set => ApplyScale(value);
    }

    /// <summary>
    /// Whether the ends are entered as one number. Switching on keeps the uniform numbers in step with ends
    /// that already are uniform; switching off writes the uniform numbers into both ends.
    /// </summary>
    public bool uniform
    {
        get => mUniformScale;
        set
        {
            if (value == mUniformScale)
            {
                return;
            }

            mUniformScale = value;
            if (value)
            {
                if (from.x == from.y && from.y == from.z)
                {
                    mUniformFrom = from.x;
                }

                if (to.x == to.y && to.y == to.z)
                {
                    mUniformTo = to.x;
                }
            }
            else
            {
                from = new Vector3(mUniformFrom, mUniformFrom, mUniformFrom);
                to = new Vector3(mUniformTo, mUniformTo, mUniformTo);
            }
        }
    }

    /// <summary>The uniform start scale; writing also sets <see cref="from"/>.</summary>
    public float uniformFrom
    {
        get => mUniformFrom;
        set
        {
            mUniformFrom = value;
            from = new Vector3(value, value, value);
        }
    }

    /// <summary>The uniform end scale; writing also sets <see cref="to"/>.</summary>
    public float uniformTo
    {
        get => mUniformTo;
        set
        {
            mUniformTo = value;
            to = new Vector3(value, value, value);
        }
    }

    /// <summary>Scales <paramref name="go"/> from its current scale to <paramref name="scale"/>.</summary>
    public static UITweenScale? Begin(SceneObject? go, float duration, Vector3 scale)
    {
        // Read before the restart: re-enabling samples the old start value into the object.
        Vector3? start = IsAlive(go) ? go!.GetComponent<UITweenScale>()?.value ?? (go.Transform as RectTransform)?.LocalScale : null;
        var comp = Begin<UITweenScale>(go, duration, 0f);
        if (comp is null)
        {
            return null;
        }

        comp.from = start ?? comp.value;
        comp.value = comp.from;
        comp.to = scale;
        comp.FinishIfInstant(duration);

        return comp;
    }

    /// <summary>Scales <paramref name="go"/> to the same factor on all axes; the uniform settings stay as they are.</summary>
    public static UITweenScale? Begin(SceneObject? go, float duration, float uniformScale) =>
        Begin(go, duration, new Vector3(uniformScale, uniformScale, uniformScale));

    protected override void OnUpdate(float factor, bool isFinished) => value = (from * (1f - factor)) + (to * factor);

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    public override void SetCurrentValueToStart() => value = from;

    public override void SetCurrentValueToEnd() => value = to;

    private void ApplyScale(Vector3 v)
    {
        var rt = cachedRectTransform;
        if (rt is not null)
        {
            rt.LocalScale = v;
        }
    }
}
