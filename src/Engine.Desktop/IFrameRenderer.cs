namespace Engine.Desktop;

/// <summary>Draws one frame of the engine's scene into the open window.</summary>
public interface IFrameRenderer : IDisposable
{
    /// <summary>Called once the window (and its GL context) exists.</summary>
    void Initialize();

    /// <summary>Called inside the engine's render phase, between the window's begin and end of drawing.</summary>
    void Render();
}
