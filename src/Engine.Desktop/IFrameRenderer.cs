namespace Engine.Desktop;

/// <summary>Draws one frame of the engine's scene into the open window.</summary>
public interface IFrameRenderer : IDisposable
{
    /// <summary>Called once the window and its GL context exist, with the device that lives as long as they do.</summary>
    void Initialize(GraphicsDevice device);

    /// <summary>Called inside the engine's render phase, after the window's framebuffer was bound and cleared and before it is presented.</summary>
    void Render();
}
