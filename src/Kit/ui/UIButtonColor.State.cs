namespace DuzeRuv.DERIZed;

public partial class UIButtonColor
{
    /// <summary>Which colour the button shows.</summary>
    public enum State
    {
        Normal = 0,
        Hover = 1,
        Pressed = 2,
        Disabled = 3,
    }
}
