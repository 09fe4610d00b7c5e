using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

public partial class UIFanShapedScrollView
{
    /// <summary>Raised to fill an item: (item object, place in the current window, list index shown).</summary>
    [Serializable]
    public class ScrollRenderEvent : UIEvent<SceneObject?, int, int>
    {
    }
}
