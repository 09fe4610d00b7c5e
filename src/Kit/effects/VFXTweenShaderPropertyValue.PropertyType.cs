namespace DuzeRuv.VFXKit;

public partial class VFXTweenShaderPropertyValue
{
    /// <summary>Which pair of ends is tweened; textures are accepted but not driven.</summary>
    public enum PropertyType
    {
        None = 0,
        Int = 1,
        Float = 2,
        Range = 3,
        Color = 4,
        Vector = 5,
        Texture = 6,
    }
}
