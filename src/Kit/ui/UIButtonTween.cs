using Engine;

namespace DuzeRuv.DERIZed;

/// <summary>
/// A button that tweens its target towards the look of its state (pressed, hovered, neither) on every change of
/// hover or press; what is tweened is the subclass's. It starts nothing of its own.
/// </summary>
public abstract class UIButtonTween : UIButton
{
    public override void OnStart()
    {
    }

    public override void OnHover(SceneObject go, bool isOver)
    {
        base.OnHover(go, isOver);
        Tween();
    }

    public override void OnPress(SceneObject go, bool isPressed)
    {
        base.OnPress(go, isPressed);
        Tween();
    }

    /// <summary>Starts the tween to the look of the current state.</summary>
    protected abstract void Tween();
}
