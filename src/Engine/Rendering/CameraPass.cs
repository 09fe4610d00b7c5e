namespace Engine.Rendering;

/// <summary>
/// What one camera draws in a frame, with everything the GPU side needs and nothing it must work out: target,
/// viewport, clear, matrices, light, its renderers in drawing order, the projections onto them and the lines.
/// Passes are reused from frame to frame by their plan.
/// </summary>
public sealed class CameraPass
{
    private readonly List<Renderer> renderers = new();
    private readonly List<ProjectorDraw> projections = new();
    private readonly List<DebugLine> lines = new();
    private readonly List<IRenderImageHandler> imageHandlers = new();

    internal CameraPass()
    {
    }

    /// <summary>The camera.</summary>
    public Camera Camera { get; private set; } = null!;

    /// <summary>The texture drawn into, or null for the screen.</summary>
    public RenderTexture? Target { get; private set; }

    /// <summary>The part of the target drawn into, in pixels from its bottom-left.</summary>
    public Rect Viewport { get; private set; }

    /// <summary>What is cleared (inside the viewport) before drawing.</summary>
    public CameraClearFlags ClearFlags { get; private set; }

    /// <summary>The colour cleared to.</summary>
    public Color Background { get; private set; }

    /// <summary>The light of lit materials.</summary>
    public SceneLighting Lighting { get; private set; }

    /// <summary>Renderers that pass the camera's culling mask and frustum, in drawing order.</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;

    /// <summary>Projectors and the renderers of this pass each one falls on, drawn after the opaque renderers.</summary>
    public IReadOnlyList<ProjectorDraw> Projections => projections;

    /// <summary>Lines to draw depth-tested over the scene: the frame's debug lines (screen cameras) and line renderers.</summary>
    public IReadOnlyList<DebugLine> Lines => lines;

    /// <summary>Post-processing steps of the camera's image, in order.</summary>
    public IReadOnlyList<IRenderImageHandler> ImageHandlers => imageHandlers;

    /// <summary>The view matrix at planning time.</summary>
    public Matrix4x4 WorldToCamera { get; private set; }

    /// <summary>The projection at planning time.</summary>
    public Matrix4x4 Projection { get; private set; }

    internal List<Renderer> RendererList => renderers;

    internal List<ProjectorDraw> ProjectionList => projections;

    internal List<DebugLine> LineList => lines;

    internal void Fill(Camera camera, SceneLighting lighting)
    {
        Camera = camera;
        Target = camera.TargetTexture;
        Viewport = camera.PixelRect;
        ClearFlags = camera.ClearFlags;
        Background = camera.BackgroundColor;
        Lighting = lighting;
        camera.CollectImageHandlers(imageHandlers);
        WorldToCamera = camera.WorldToCameraMatrix;
        Projection = camera.ProjectionMatrix;
        renderers.Clear();
        projections.Clear();
        lines.Clear();
    }
}
