namespace DuzeRuv.DERIZed;

public partial class ScrollView
{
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
}
