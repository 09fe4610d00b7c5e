namespace DuzeRuv.DERIZed;

public partial class ScrollView
{
    /// <summary>When a scrollbar shows, and whether the viewport gives it room.</summary>
    public enum ScrollbarVisibility
    {
        Permanent = 0,
        AutoHide = 1,
        AutoHideAndExpandViewport = 2,
    }
}
