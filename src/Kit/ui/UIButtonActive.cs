using Engine;

namespace DuzeRuv.DERIZed;

/// <summary>On click, switches its target object on or off.</summary>
[AddComponentMenu("DuzeRuv/UI/Interaction/UIButtonActive")]
public class UIButtonActive : UIButton
{
    /// <summary>The active state given to the target on each click.</summary>
    public bool state = true;

    public override void OnStart()
    {
    }

    public override void OnClick(SceneObject go)
    {
        if (Enabled && !mStarted)
        {
            DoStart();
        }

        if (Enabled && EngineObject.IsAlive(tweenTarget))
        {
            tweenTarget!.SceneObject.SetActive(state);
        }
    }
}
