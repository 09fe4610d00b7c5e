using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>
/// Turns <see cref="target"/> (or its own rectangle) between two sets of Euler angles, either angle by
/// angle (the long way round when the numbers say so) or by spherical interpolation (the short way).
/// </summary>
[AddComponentMenu("DuzeRuv/UI/Tween/UITweenRotation")]
public class UITweenRotation : UITweener
{
    public Vector3 from;

    public Vector3 to;

    public bool quaternionLerp;

    private RectTransform? mRectTransfrom;

    public RectTransform? target;

    /// <summary><see cref="target"/> when set, else the object's rectangle; resolved on every read.</summary>
    public RectTransform? cacheRectTransfrom
    {
        get
        {
            mRectTransfrom = IsAlive(target) ? target : Transform as RectTransform;
            if (mRectTransfrom is null)
            {
                Log.Error("UITweenRotation needs a target or a RectTransform on " + Name);
            }

            return mRectTransfrom;
        }
    }

    /// <summary>The local rotation of the resolved target.</summary>
    public Quaternion value
    {
        get => cacheRectTransfrom?.LocalRotation ?? Quaternion.Identity;
        set => ApplyRotation(value);
    }

    /// <summary>The local rotation of the resolved target.</summary>
    public Quaternion rotation
    {
        get => value;
        set => ApplyRotation(value);
    }

    /// <summary>The local Euler angles of the resolved target, in degrees.</summary>
    public Vector3 eulerAngles
    {
        get => cacheRectTransfrom?.LocalEulerAngles ?? Vector3.Zero;
        set
        {
            var rt = cacheRectTransfrom;
            if (rt is not null)
            {
                rt.LocalEulerAngles = value;
            }
        }
    }

    /// <summary>Turns <paramref name="go"/> from its current rotation to <paramref name="rot"/>.</summary>
    public static UITweenRotation? Begin(SceneObject? go, float duration, Quaternion rot, bool quaternionLerp) =>
        Begin(go, duration, rot.EulerAngles, quaternionLerp);

    /// <summary>Turns <paramref name="go"/> from its current rotation to the Euler angles given, as they are.</summary>
    public static UITweenRotation? Begin(SceneObject? go, float duration, Vector3 eulerAngles, bool quaternionLerp)
    {
        // Read before the restart: re-enabling samples the old start value into the object.
        Quaternion? start = IsAlive(go) ? go!.GetComponent<UITweenRotation>()?.value ?? (go.Transform as RectTransform)?.LocalRotation : null;
        var comp = Begin<UITweenRotation>(go, duration, 0f);
        if (comp is null)
        {
            return null;
        }

        if (start is not null)
        {
            comp.value = start.Value;
        }

        comp.from = comp.value.EulerAngles;
        comp.to = eulerAngles;
        comp.quaternionLerp = quaternionLerp;
        comp.FinishIfInstant(duration);

        return comp;
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        var f = Mathx.Clamp01(factor);
        if (quaternionLerp)
        {
            value = Quaternion.Slerp(Quaternion.Euler(from), Quaternion.Euler(to), f);
        }
        else
        {
            value = Quaternion.Euler(from.x + (f * (to.x - from.x)), from.y + (f * (to.y - from.y)), from.z + (f * (to.z - from.z)));
        }
    }

    public override void SetStartToCurrentValue() => from = value.EulerAngles;

    public override void SetEndToCurrentValue() => to = value.EulerAngles;

    public override void SetCurrentValueToStart() => value = Quaternion.Euler(from);

    public override void SetCurrentValueToEnd() => value = Quaternion.Euler(to);

    private void ApplyRotation(Quaternion q)
    {
        var rt = cacheRectTransfrom;
        if (rt is not null)
        {
            rt.LocalRotation = q;
        }
    }
}
