namespace Engine.Rendering;

/// <summary>What one camera draws in a frame: its target and its renderers in drawing order.</summary>
public sealed class CameraPass
{
    internal CameraPass(Camera camera, IReadOnlyList<Renderer> renderers)
    {
        Camera = camera;
        Target = camera.TargetTexture;
        Renderers = renderers;
        ImageHandlers = camera.GetImageHandlers();
        WorldToCamera = camera.WorldToCameraMatrix;
        Projection = camera.ProjectionMatrix;
    }

    /// <summary>The camera.</summary>
    public Camera Camera { get; }

    /// <summary>The texture drawn into, or null for the screen.</summary>
    public RenderTexture? Target { get; }

    /// <summary>Renderers that pass the camera's culling mask and frustum, in drawing order.</summary>
    public IReadOnlyList<Renderer> Renderers { get; }

    /// <summary>Post-processing steps of the camera's image, in order.</summary>
    public IRenderImageHandler[] ImageHandlers { get; }

    /// <summary>The view matrix at planning time.</summary>
    public Matrix4x4 WorldToCamera { get; }

    /// <summary>The projection at planning time.</summary>
    public Matrix4x4 Projection { get; }
}
