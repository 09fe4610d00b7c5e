using Engine;

namespace DuzeRuv.DERIZed;

public partial class ScrollView
{
    /// <summary>A running animated scroll: where to, since when (unscaled) and for how long.</summary>
    public sealed class AutoScrollState
    {
        public bool Enable;

        public float Duration;

        public float StartTime;

        public Vector2 EndScrollPosition;
    }
}
