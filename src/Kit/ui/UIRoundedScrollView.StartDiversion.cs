namespace DuzeRuv.DERIZed;

public partial class UIRoundedScrollView
{
    /// <summary>The direction in which consecutive items follow each other on the ring (the fan view uses it too).</summary>
    public enum StartDiversion
    {
        Clockwise = 0,
        Anticlockwise = 1,
    }
}
