/*
 * Records the target's local position on waking, tweens to that position plus an offset when hover
 * or press changes, and on disable sets any tween it gets back to the recorded position.
 */
using Engine;
using static DuzeRuv.TweenerEase;

namespace DuzeRuv.DERIZed;

/// <summary>Moves its target by the hover or pressed offset from where it started.</summary>
[AddComponentMenu("DuzeRuv/UI/Interaction/UIButtonOffset")]
public class UIButtonOffset : UIButtonTween
{
    public EaseType ease = EaseType.InOutQuad;

    public Vector3 hover = Vector3.Zero;

    public Vector3 pressed = Vector3.Zero;

    public float duration = 0.2f;

    protected UITweenPosition? mTweener;
    protected Vector3 mPos;

    /// <summary>The target's position tween, once the target has one.</summary>
    public UITweenPosition? tweener => ButtonTweens.Find(ref mTweener, tweenTarget);

    protected override void Awake()
    {
        // The base call comes first because it fills an empty tweenTarget, which the next line
        // dereferences.
        base.Awake();
        mPos = tweenTarget!.LocalPosition;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        var tween = ButtonTweens.ToSnapBack(mStarted, tweenTarget, ref mTweener);
        if (tween is not null)
        {
            tween.from = mPos;
            tween.to = mPos;
            tween.value = mPos;
            tween.Enabled = false;
        }
    }

    protected override void Tween()
    {
        if (!ButtonTweens.CanTween(this))
        {
            return;
        }

        // Press wins over hover, and offsets add to mPos rather than the current position, so they
        // never accumulate: mPos.y 10 with hover.y 5 gives 15 every time.
        var target = isPressed ? mPos + pressed : isOver ? mPos + hover : mPos;
        ButtonTweens.Eased(UITweenPosition.Begin(tweenTarget!.SceneObject, duration, target), ease);
    }
}
