namespace DuzeRuv.DERIZed;

public partial class ScrollView
{
    /// <summary>The one axis the content moves along.</summary>
    public enum MotionType
    {
        Horizontal = 0,
        Vertical = 1,
    }
}
