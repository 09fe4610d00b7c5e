using Engine;
using static DuzeRuv.TweenerEase;

namespace DuzeRuv.DERIZed;

// The tweening buttons differ only in what they tween; finding, starting and snapping back their tween is shared.
internal static class ButtonTweens
{
    // The tween is looked up lazily: the target gains one only when the first Begin adds it.
    public static T? Find<T>(ref T? cached, Transform? target)
        where T : UITweener
    {
        if (!EngineObject.IsAlive(cached) && EngineObject.IsAlive(target))
        {
            cached = target!.SceneObject.GetComponent<T>();
        }

        return cached;
    }

    // A button that never started, or has lost its target, has nothing to snap back on disable.
    public static T? ToSnapBack<T>(bool started, Transform? target, ref T? cached)
        where T : UITweener =>
        started && EngineObject.IsAlive(target) ? Find(ref cached, target) : null;

    public static bool CanTween(UIButton button) => button.Enabled && EngineObject.IsAlive(button.tweenTarget);

    public static T? Eased<T>(T? tween, EaseType ease)
        where T : UITweener
    {
        if (tween is not null)
        {
            tween.easeType = ease;
        }

        return tween;
    }
}
