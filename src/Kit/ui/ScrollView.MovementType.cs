namespace DuzeRuv.DERIZed;

public partial class ScrollView
{
    /// <summary>What happens at the content's edges.</summary>
    public enum MovementType
    {
        Unrestricted = 0,
        Elastic = 1,
        Clamped = 2,
    }
}
