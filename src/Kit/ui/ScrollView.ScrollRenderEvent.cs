using Engine.UI;

namespace DuzeRuv.DERIZed;

public partial class ScrollView
{
    /// <summary>Raised with (entry index, item transform) when an item must show another entry.</summary>
    [Serializable]
    public sealed class ScrollRenderEvent : KitEvent<int, RectTransform>
    {
    }
}
