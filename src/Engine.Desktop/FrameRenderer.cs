namespace Engine.Desktop;

/// <summary>
/// A whole frame: the cameras first, then the screen overlay over them, where the screen-space canvases and the
/// 3D content under them (meshes, particles) take turns in the order the frame's plan gives.
/// </summary>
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

    /// <summary>The first screens are canvases: their draws are the ones warmed up.</summary>
    public void WarmUp(IReadOnlyList<(Engine.Rendering.Material Material, Texture? Texture)> draws) => Canvases.WarmUp(draws);

    public void Render()
    {
        Cameras.Render();
        Canvases.BeginFrame();
        var overlayStarted = false;
        var overlay = Cameras.LastPlan!.Overlay;
        for (var i = 0; i < overlay.Count; i++)
        {
            var item = overlay[i];
            if (item.Canvas is { } canvas)
            {
                Canvases.Draw(canvas);
            }
            else if (item.Renderer is { } renderer)
            {
                if (!overlayStarted)
                {
                    Cameras.BeginOverlay();
                    overlayStarted = true;
                }

                Cameras.DrawOverlayRenderer(renderer);
            }
        }

        Canvases.EndFrame();
        Engine.Rendering.RenderStats.Report(Cameras.DrawCalls + Canvases.DrawCalls, Canvases.Batches);
    }

    public void Dispose()
    {
        Canvases.Dispose();
        Cameras.Dispose();
    }
}
