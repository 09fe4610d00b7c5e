namespace Engine.Rendering;

/// <summary>
/// Post-processing of a camera's image: a component on the camera's object that implements this gets the
/// finished image and writes its result to <paramref name="destination"/> (through <see cref="Graphics.Blit(Texture, RenderTexture?, Material?, int)"/>).
/// </summary>
public interface IRenderImageHandler
{
    /// <summary>
    /// Called after the camera drew; <paramref name="destination"/> is the next handler's input, or the camera's
    /// target texture, or null for the screen after the last handler.
    /// </summary>
    void OnRenderImage(RenderTexture source, RenderTexture? destination);
}
