namespace DuzeRuv;

public partial class Delay
{
    /// <summary>Where a cycle stands.</summary>
    public enum DelayState
    {
        None = 0,
        Start = 1,
        Delaying = 2,
        End = 3,
    }
}
