namespace DuzeRuv;

public partial class Delay
{
    /// <summary>What a cycle does: hide then show, or show then hide.</summary>
    public enum DelayType
    {
        DelayShow = 1,
        DelayHide = 2,
    }
}
