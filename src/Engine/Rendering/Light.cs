namespace Engine.Rendering;

/// <summary>
/// A light as settings data: its colour and intensity. The desktop renderer draws unlit, so a light only
/// carries the values that scene code animates and reads back.
/// </summary>
[DisallowMultipleComponent]
public sealed class Light : Behaviour
{
    [SerializeField]
    private Color color = Color.White;

    [SerializeField]
    private float intensity = 1f;

    /// <summary>The colour of the light.</summary>
    public Color Color { get => color; set { color = value; FrameChanges.Mark(); } }

    /// <summary>The brightness multiplier of the light.</summary>
    public float Intensity { get => intensity; set { intensity = value; FrameChanges.Mark(); } }
}
