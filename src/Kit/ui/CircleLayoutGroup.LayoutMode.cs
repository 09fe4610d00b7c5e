namespace DuzeRuv.DERIZed;

public partial class CircleLayoutGroup
{
    /// <summary>How the children are spread over the arc.</summary>
    public enum LayoutMode
    {
        /// <summary>Spaced by the average angle about the centre angle.</summary>
        average = 0,

        /// <summary>Spread over the total angle from the first angle.</summary>
        total = 1,
    }
}
