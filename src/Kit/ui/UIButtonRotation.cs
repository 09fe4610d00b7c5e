/*
 * Turns the target when hover or press changes, using the start rotation that Awake records both
 * as a quaternion and as Euler angles. The quaternionLerp flag picks which of the two the tweening
 * and the reset on disable work from. Both paths start their tween through the same helper and
 * easing.
 */
using Engine;
using static DuzeRuv.TweenerEase;

namespace DuzeRuv.DERIZed;

/// <summary>Turns its target to the hover or pressed angles, and back to where it started.</summary>
[AddComponentMenu("DuzeRuv/UI/Interaction/UIButtonRotation")]
public class UIButtonRotation : UIButtonTween
{
    public EaseType ease = EaseType.InOutQuad;

    public Vector3 hover = Vector3.Zero;

    public Vector3 pressed = Vector3.Zero;

    public float duration = 0.2f;

    /// <summary>Whether the hover and pressed angles are taken relative to the start rotation.</summary>
    public bool quaternionLerp;

    protected UITweenRotation? mTweener;
    protected Quaternion mRot = Quaternion.Identity;
    protected Vector3 mEulerAngles;

    /// <summary>The target's rotation tween, once the target has one.</summary>
    public UITweenRotation? tweener => ButtonTweens.Find(ref mTweener, tweenTarget);

    protected override void Awake()
    {
        // The base call must run first, since it supplies the own transform when tweenTarget is
        // empty.
        base.Awake();
        mRot = tweenTarget!.LocalRotation;
        mEulerAngles = tweenTarget.LocalEulerAngles;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        var tween = ButtonTweens.ToSnapBack(mStarted, tweenTarget, ref mTweener);
        if (tween is null)
        {
            return;
        }

        tween.from = mEulerAngles;
        tween.to = mEulerAngles;
        // The rest rotation is written in the form the active mode uses, mirroring the choice in
        // Tween.
        if (quaternionLerp)
        {
            tween.value = mRot;
        }
        else
        {
            tween.eulerAngles = mEulerAngles;
        }

        tween.Enabled = false;
    }

    protected override void Tween()
    {
        if (!ButtonTweens.CanTween(this))
        {
            return;
        }

        var go = tweenTarget!.SceneObject;
        if (quaternionLerp)
        {
            var target = isPressed ? Quaternion.Euler(mRot * pressed) : isOver ? Quaternion.Euler(mRot * hover) : mRot;
            ButtonTweens.Eased(UITweenRotation.Begin(go, duration, target, false), ease);
        }
        else
        {
            // In this mode the angles are absolute, not added to the start: with mEulerAngles.z 30
            // and hover.z 10, hovering turns to 10, not 40, and leaving returns to 30.
            var target = isPressed ? pressed : isOver ? hover : mEulerAngles;
            ButtonTweens.Eased(UITweenRotation.Begin(go, duration, target, false), ease);
        }
    }
}
