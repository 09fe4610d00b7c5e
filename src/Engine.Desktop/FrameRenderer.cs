namespace Engine.Desktop;

/// <summary>A whole frame: the cameras first, then the screen-space canvases over them.</summary>
public sealed class FrameRenderer : IFrameRenderer
{
    public FrameRenderer()
        : this(new CameraRenderer(), new CanvasRenderer())
    {
    }

    public FrameRenderer(CameraRenderer cameras, CanvasRenderer canvases)
    {
        Cameras = cameras;
        Canvases = canvases;
    }

    /// <summary>Draws the cameras.</summary>
    public CameraRenderer Cameras { get; }

    /// <summary>Draws the canvases.</summary>
    public CanvasRenderer Canvases { get; }

    public void Initialize(GraphicsDevice device)
    {
        Cameras.Initialize(device);
        Canvases.Initialize(device);
    }

    public void Render()
    {
        Cameras.Render();
        Canvases.Render();
    }

    public void Dispose()
    {
        Canvases.Dispose();
        Cameras.Dispose();
    }
}
