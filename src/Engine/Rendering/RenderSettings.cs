namespace Engine.Rendering;

/// <summary>Scene-wide drawing settings.</summary>
public static class RenderSettings
{
    /// <summary>The ambient colour a new world starts with: a cool, dim gray that keeps shadowed sides readable.</summary>
    public static readonly Color DefaultAmbient = new(0.33f, 0.35f, 0.4f, 1f);

    private static Color ambient = DefaultAmbient;

    /// <summary>A new world starts with the default settings.</summary>
    internal static void Reset() => AmbientLight = DefaultAmbient;

    /// <summary>Light that reaches every side of every lit object.</summary>
    public static Color AmbientLight
    {
        get => ambient;
        set
        {
            ambient = value;
            FrameChanges.Mark();
        }
    }
}
