namespace Engine.Rendering;

/// <summary>
/// A view into the scene. It looks down its forward axis; screen pixels run from the bottom-left of its
/// target (the screen, or <see cref="TargetTexture"/>). Enabled cameras draw before the screen-space
/// canvases, lower <see cref="Depth"/> first. Projection, view matrix and aspect follow the settings until
/// code sets them; the reset calls go back to following.
/// </summary>
public partial class Camera : Behaviour
{
    /// <summary>The tag of the scene's main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    [SerializeField]
    private float depth;

    [SerializeField]
    private bool orthographic;

    [SerializeField]
    private float orthographicSize = 5f;

    [SerializeField]
    private float fieldOfView = 60f;

    [SerializeField]
    private float nearClipPlane = 0.3f;

    [SerializeField]
    private float farClipPlane = 1000f;

    [SerializeField]
    private CameraClearFlags clearFlags = CameraClearFlags.Skybox;

    [SerializeField]
    private Color backgroundColor = new(0.19215687f, 0.3019608f, 0.4745098f, 0f);

    [SerializeField]
    private int cullingMask = -1;

    [SerializeField]
    private RenderingPath renderingPath = RenderingPath.UsePlayerSettings;

    [SerializeField]
    private Rect rect = new(0f, 0f, 1f, 1f);

    private RenderTexture? targetTexture;
    private float? aspect;
    private Matrix4x4? projection;
    private Matrix4x4? worldToCamera;

    /// <summary>Drawing order among cameras: lower depths draw first.</summary>
    public float Depth { get => depth; set { depth = value; FrameChanges.Mark(); } }

    /// <summary>Parallel projection instead of perspective.</summary>
    public bool Orthographic { get => orthographic; set { orthographic = value; FrameChanges.Mark(); } }

    /// <summary>Half the view height in world units, for the parallel projection.</summary>
    public float OrthographicSize { get => orthographicSize; set { orthographicSize = value; FrameChanges.Mark(); } }

    /// <summary>Vertical field of view in degrees, for the perspective projection.</summary>
    public float FieldOfView { get => fieldOfView; set { fieldOfView = value; FrameChanges.Mark(); } }

    /// <summary>Distance of the near clip plane in front of the camera.</summary>
    public float NearClipPlane { get => nearClipPlane; set { nearClipPlane = value; FrameChanges.Mark(); } }

    /// <summary>Distance of the far clip plane in front of the camera.</summary>
    public float FarClipPlane { get => farClipPlane; set { farClipPlane = value; FrameChanges.Mark(); } }

    /// <summary>What is cleared before drawing.</summary>
    public CameraClearFlags ClearFlags { get => clearFlags; set { clearFlags = value; FrameChanges.Mark(); } }

    /// <summary>The colour the target is cleared to (solid colour and sky clears).</summary>
    public Color BackgroundColor { get => backgroundColor; set { backgroundColor = value; FrameChanges.Mark(); } }

    /// <summary>Layers drawn: bit n stands for layer n.</summary>
    public int CullingMask { get => cullingMask; set { cullingMask = value; FrameChanges.Mark(); } }

    /// <summary>Depth images requested (a setting only).</summary>
    public DepthTextureMode DepthTextureMode { get; set; }

    /// <summary>Lighting path (a setting only: everything draws forward).</summary>
    public RenderingPath RenderingPath { get => renderingPath; set { renderingPath = value; FrameChanges.Mark(); } }

    /// <summary>The texture drawn into instead of the screen; null draws to the screen.</summary>
    public RenderTexture? TargetTexture
    {
        get => EngineObject.IsAlive(targetTexture) ? targetTexture : null;
        set { targetTexture = value; FrameChanges.Mark(); }
    }

    /// <summary>
    /// The part of the target the camera draws into, in fractions of the target from its bottom-left (0, 0, 1, 1:
    /// all of it); values are kept inside the target.
    /// </summary>
    public Rect Rect
    {
        get => rect;
        set
        {
            var x = Math.Clamp(value.x, 0f, 1f);
            var y = Math.Clamp(value.y, 0f, 1f);
            rect = new Rect(x, y, Math.Clamp(value.x + value.width, x, 1f) - x, Math.Clamp(value.y + value.height, y, 1f) - y);
            FrameChanges.Mark();
        }
    }

    /// <summary>The part of the target drawn into, in whole pixels from its bottom-left.</summary>
    public Rect PixelRect
    {
        get
        {
            var w = TargetTexture?.Width ?? AppFacts.ScreenWidth;
            var h = TargetTexture?.Height ?? AppFacts.ScreenHeight;
            var x0 = MathF.Round(rect.x * w);
            var y0 = MathF.Round(rect.y * h);
            return new Rect(x0, y0, MathF.Round(rect.xMax * w) - x0, MathF.Round(rect.yMax * h) - y0);
        }
    }

    /// <summary>Width of the view in pixels (its part of the target texture, else of the screen).</summary>
    public int PixelWidth => (int)PixelRect.width;

    /// <summary>Height of the view in pixels (its part of the target texture, else of the screen).</summary>
    public int PixelHeight => (int)PixelRect.height;

    /// <summary>Width over height of the view; follows the target until set.</summary>
    public float Aspect
    {
        get => aspect ?? (PixelHeight == 0 ? 1f : (float)PixelWidth / PixelHeight);
        set { aspect = value; FrameChanges.Mark(); }
    }

    /// <summary>Camera space to clip space (camera space looks down -z); follows the settings until set.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => projection ?? (orthographic
            ? Matrix4x4.Ortho(-orthographicSize * Aspect, orthographicSize * Aspect, -orthographicSize, orthographicSize, nearClipPlane, farClipPlane)
            : Matrix4x4.Perspective(fieldOfView, Aspect, nearClipPlane, farClipPlane));
        set { projection = value; FrameChanges.Mark(); }
    }

    /// <summary>
    /// World space to camera space, with the view direction flipped to -z as projections expect; follows the
    /// transform until set.
    /// </summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get => worldToCamera ?? Matrix4x4.Scale(new Vector3(1f, 1f, -1f)) * Transform.WorldToLocalMatrix;
        set { worldToCamera = value; FrameChanges.Mark(); }
    }

    /// <summary>Camera space to world space.</summary>
    public Matrix4x4 CameraToWorldMatrix => WorldToCameraMatrix.Inverse;

    /// <summary>World space straight to clip space.</summary>
    public Matrix4x4 WorldToClipMatrix => ProjectionMatrix * WorldToCameraMatrix;

    /// <summary>True while code-set projection is in force.</summary>
    public bool HasCustomProjection => projection.HasValue;

    /// <summary>Follows the target's shape again.</summary>
    public void ResetAspect() => aspect = null;

    /// <summary>Follows the projection settings again.</summary>
    public void ResetProjectionMatrix() => projection = null;

    /// <summary>Follows the transform again.</summary>
    public void ResetWorldToCameraMatrix() => worldToCamera = null;

    /// <summary>True when objects on <paramref name="layer"/> are drawn.</summary>
    public bool DrawsLayer(int layer) => layer is >= 0 and < 32 && (cullingMask & (1 << layer)) != 0;

    /// <summary>The six frustum planes (left, right, bottom, top, near, far), normals inwards.</summary>
    public Plane[] CalculateFrustumPlanes() => Frustum.CalculatePlanes(WorldToClipMatrix);

    /// <summary>Fills six planes without allocating; see <see cref="CalculateFrustumPlanes()"/>.</summary>
    public void CalculateFrustumPlanes(Plane[] planes) => Frustum.CalculatePlanes(WorldToClipMatrix, planes);

    /// <summary>A world point to viewport units (0..1 from the bottom-left); z is the distance in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = WorldToCameraMatrix.MultiplyPoint3x4(world);
        var clip = ProjectionMatrix * new Vector4(view.x, view.y, view.z, 1f);
        var w = clip.w == 0f ? 1f : clip.w;
        return new Vector3(clip.x / w * 0.5f + 0.5f, clip.y / w * 0.5f + 0.5f, -view.z);
    }

    /// <summary>A world point to screen pixels; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.x + (v.x * r.width), r.y + (v.y * r.height), v.z);
    }

    /// <summary>Viewport units with a distance in front of the camera (z) to a world point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        // Unprojecting through the matrices (rather than the settings) keeps code-set projections honest.
        var ray = UnprojectSegment(viewport.x * 2f - 1f, viewport.y * 2f - 1f, out var nearDepth, out var farDepth);
        var span = farDepth - nearDepth;
        var t = span == 0f ? 0f : (viewport.z - nearDepth) / span;
        return ray.near + (ray.far - ray.near) * t;
    }

    /// <summary>Screen pixels with a distance in front of the camera (z) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>Screen pixels to viewport units; z is kept.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new(r.width == 0f ? 0f : (screen.x - r.x) / r.width, r.height == 0f ? 0f : (screen.y - r.y) / r.height, screen.z);
    }

    /// <summary>Viewport units to screen pixels; z is kept.</summary>
    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new(r.x + (viewport.x * r.width), r.y + (viewport.y * r.height), viewport.z);
    }

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var (near, far) = UnprojectSegment(viewport.x * 2f - 1f, viewport.y * 2f - 1f, out _, out _);
        return new Ray(near, far - near);
    }

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    private (Vector3 near, Vector3 far) UnprojectSegment(float ndcX, float ndcY, out float nearDepth, out float farDepth)
    {
        var view = WorldToCameraMatrix;
        var inverse = (ProjectionMatrix * view).Inverse;
        var near = inverse.MultiplyPoint(new Vector3(ndcX, ndcY, -1f));
        var far = inverse.MultiplyPoint(new Vector3(ndcX, ndcY, 1f));
        nearDepth = -view.MultiplyPoint3x4(near).z;
        farDepth = -view.MultiplyPoint3x4(far).z;
        return (near, far);
    }
}
