namespace Engine.Rendering;

/// <summary>A renderer of one sprite in the scene, tinted by a colour of its own (not its material's).</summary>
[DisallowMultipleComponent]
public sealed class SpriteRenderer : Renderer
{
    [SerializeField]
    private Sprite? sprite;

    [SerializeField]
    private Color color = Color.White;

    /// <summary>The sprite drawn, or null.</summary>
    public Sprite? Sprite { get => sprite; set { sprite = value; FrameChanges.Mark(); } }

    /// <summary>Tint multiplied with the sprite's pixels.</summary>
    public Color Color { get => color; set { color = value; FrameChanges.Mark(); } }
}
