using Engine;

namespace DuzeRuv;

public abstract partial class Tweener
{
    /// <summary>Raised when a one-shot tween finishes, with its scene object and its finish parameter.</summary>
    [Serializable]
    public sealed class TweenerFinishedEvent : KitEvent<SceneObject, object?>
    {
    }
}
