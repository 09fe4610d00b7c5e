using Engine;
using Engine.Rendering;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>
/// Tints its target to the hover, pressed or disabled colour, and back to the colour it had (its graphic's,
/// else its renderer material's, else its light's).
/// </summary>
[AddComponentMenu("DuzeRuv/UI/Interaction/UIButtonColor")]
public partial class UIButtonColor : UIButton
{
    public Color hover = new(0.9607843f, 0.9607843f, 0.9607843f, 1f);

    public Color pressed = new(0.7843137f, 0.7843137f, 0.7843137f, 1f);

    public Color disabledColor = new(0.5f, 0.5f, 0.5f, 1f);

    public float duration = 0.2f;

    public bool includeChilds;

    protected UITweenColor? mTweener;
    protected Color mStartingColor;
    protected Color mDefaultColor;
    protected bool mInitDone;
    protected Graphic? mGraphic;
    protected State mState = State.Normal;

    /// <summary>The target's colour tween, once the target has one.</summary>
    public UITweenColor? tweener => ButtonTweens.Find(ref mTweener, tweenTarget);

    /// <summary>The colour shown now; writing moves to it with a tween.</summary>
    public State state
    {
        get => mState;
        set => SetState(value, false);
    }

    /// <summary>The colour of the normal state; writing it refreshes the current state's colour.</summary>
    public Color defaultColor
    {
        get
        {
            CacheDefaultColor();
            return mDefaultColor;
        }

        set
        {
            CacheDefaultColor();
            mDefaultColor = value;
            // A state change is forced so the current state's colour is tweened again; from Disabled nothing changes.
            var previous = mState;
            mState = State.Disabled;
            SetState(previous, false);
        }
    }

    /// <summary>Puts the normal colour back to the one found at initialisation.</summary>
    public void ResetDefaultColor() => defaultColor = mStartingColor;

    /// <summary>Initialises when not done yet.</summary>
    public void CacheDefaultColor()
    {
        if (!mInitDone)
        {
            OnInit();
        }
    }

    // Initialisation replaces the base's creation step: it finds the target, its control and its colour itself.
    protected override void Awake()
    {
        OnInit();
        if (!Enabled)
        {
            SetState(State.Disabled, true);
        }
    }

    public override void OnStart()
    {
    }

    /// <summary>Finds the target, its selectable and its colour; without a graphic, renderer or light the target is dropped.</summary>
    protected virtual void OnInit()
    {
        mInitDone = true;
        if (!EngineObject.IsAlive(tweenTarget))
        {
            tweenTarget = Transform;
        }

        var go = tweenTarget!.SceneObject;
        mSelectable = go.GetComponent<Selectable>();
        mGraphic = go.GetComponent<Graphic>();
        if (mGraphic is not null)
        {
            mDefaultColor = mStartingColor = mGraphic.Color;
            return;
        }

        var renderer = go.GetComponent<Renderer>();
        if (renderer is not null)
        {
            var material = AppFacts.IsPlaying ? renderer.Material : renderer.SharedMaterial;
            mDefaultColor = mStartingColor = material?.Color ?? Color.White;
            return;
        }

        var light = go.GetComponent<Light>();
        if (light is not null)
        {
            mDefaultColor = mStartingColor = light.Color;
            return;
        }

        tweenTarget = null;
        mInitDone = false;
    }

    public override void OnHover(SceneObject go, bool isOver)
    {
        base.OnHover(go, isOver);
        ShowPointerState();
    }

    public override void OnPress(SceneObject go, bool isPressed)
    {
        base.OnPress(go, isPressed);
        ShowPointerState();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!mInitDone || mState == State.Normal)
        {
            return;
        }

        SetState(State.Normal, true);
        var tween = tweener;
        if (tween is not null)
        {
            tween.from = mDefaultColor;
            tween.to = mDefaultColor;
            tween.value = mDefaultColor;
            tween.Enabled = false;
        }
    }

    /// <summary>Moves to <paramref name="state"/>; <paramref name="instant"/> shows its colour at once.</summary>
    public virtual void SetState(State state, bool instant)
    {
        CacheDefaultColor();
        if (mState != state)
        {
            mState = state;
            UpdateColor(instant);
        }
    }

    /// <summary>Tweens the target to the colour of the current state; <paramref name="instant"/> jumps there.</summary>
    public void UpdateColor(bool instant)
    {
        if (!EngineObject.IsAlive(tweenTarget))
        {
            return;
        }

        var color = mState switch
        {
            State.Hover => hover,
            State.Pressed => pressed,
            State.Disabled => disabledColor,
            _ => mDefaultColor,
        };
        mTweener = UITweenColor.Begin(tweenTarget!.SceneObject, duration, color, includeChilds);
        if (instant && mTweener is not null)
        {
            mTweener.value = mTweener.to;
            mTweener.Enabled = false;
        }
    }

    private void ShowPointerState()
    {
        if (!Enabled)
        {
            return;
        }

        CacheDefaultColor();
        if (EngineObject.IsAlive(tweenTarget))
        {
            SetState(isPressed ? State.Pressed : isOver ? State.Hover : State.Normal, false);
        }
    }
}
