using Engine;

namespace DuzeRuv.DERIZed;

public partial class ScrollView
{
    /// <summary>Raised with the normalized scroll position.</summary>
    [Serializable]
    public sealed class ScrollRectEvent : KitEvent<Vector2>
    {
    }
}
