namespace Engine.Desktop;

/// <summary>Draws one frame of the engine's scene into the open window.</summary>
public interface IFrameRenderer : IDisposable
{
    /// <summary>Called once the window and its GL context exist, with the device that lives as long as they do.</summary>
    void Initialize(GraphicsDevice device);

    /// <summary>Called inside the engine's render phase, after the window's framebuffer was bound and cleared and before it is presented.</summary>
    void Render();

    /// <summary>
    /// Called before the first frame with what that frame will draw (each material with its texture), so the driver
    /// builds its shader variants and the textures reach the GPU ahead of it; whatever it draws is cleared by the frame.
    /// </summary>
    void WarmUp(IReadOnlyList<(Engine.Rendering.Material Material, Texture? Texture)> draws)
    {
    }
}
