using Engine;
using static DuzeRuv.TweenerEase;

namespace DuzeRuv.DERIZed;

/// <summary>Scales its target by the hover or pressed factors of the scale it started with.</summary>
[AddComponentMenu("DuzeRuv/UI/Interaction/UIButtonScale")]
public class UIButtonScale : UIButtonTween
{
    public EaseType ease = EaseType.InOutQuad;

    public Vector3 hover = Vector3.One;

    public Vector3 pressed = new(1.15f, 1.15f, 1.15f);

    public float duration = 0.1f;

    protected UITweenScale? mTweener;
    protected Vector3 mScale;

    /// <summary>The target's scale tween, once the target has one.</summary>
    public UITweenScale? tweener => ButtonTweens.Find(ref mTweener, tweenTarget);

    /// <summary>Replaces the scale the factors apply to.</summary>
    public void SetSrcScale(Vector3 sc) => mScale = sc;

    protected override void Awake()
    {
        base.Awake();
        mScale = tweenTarget!.LocalScale;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        var tween = ButtonTweens.ToSnapBack(mStarted, tweenTarget, ref mTweener);
        if (tween is not null)
        {
            tween.from = mScale;
            tween.to = mScale;
            tween.value = mScale;
            tween.Enabled = false;
        }
    }

    protected override void Tween()
    {
        if (!ButtonTweens.CanTween(this))
        {
            return;
        }

        var target = isPressed ? Vector3.Scale(mScale, pressed) : isOver ? Vector3.Scale(mScale, hover) : mScale;
        mTweener = ButtonTweens.Eased(UITweenScale.Begin(tweenTarget!.SceneObject, duration, target), ease);
    }
}
