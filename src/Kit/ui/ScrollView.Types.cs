using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

// The small types of the recycling list's settings and events, together in one place.
public partial class ScrollView
{
    /// <summary>The one axis the content moves along.</summary>
    public enum MotionType
    {
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>What happens at the content's edges.</summary>
    public enum MovementType
    {
        Unrestricted = 0,
        Elastic = 1,
        Clamped = 2,
    }

    /// <summary>When a scrollbar shows, and whether the viewport gives it room.</summary>
    public enum ScrollbarVisibility
    {
        Permanent = 0,
        AutoHide = 1,
        AutoHideAndExpandViewport = 2,
    }

    /// <summary>When coasting content snaps to the nearest line, and how long the snap takes.</summary>
    [Serializable]
    public struct AttachSnap
    {
        /// <summary>Speed in content units per second under which coasting content snaps.</summary>
        public float VelocityThreshold;

        /// <summary>Seconds the snap takes.</summary>
        public float Duration;

        public AttachSnap()
        {
            VelocityThreshold = 0.5f;
            Duration = 0.3f;
        }
    }

    /// <summary>A running animated scroll: where to, since when (unscaled) and for how long.</summary>
    public sealed class AutoScrollState
    {
        public bool Enable;

        public float Duration;

        public float StartTime;

        public Vector2 EndScrollPosition;
    }

    /// <summary>Raised with the normalized scroll position.</summary>
    [Serializable]
    public sealed class ScrollRectEvent : KitEvent<Vector2>
    {
    }

    /// <summary>Raised with (entry index, item transform) when an item must show another entry.</summary>
    [Serializable]
    public sealed class ScrollRenderEvent : KitEvent<int, RectTransform>
    {
    }
}
