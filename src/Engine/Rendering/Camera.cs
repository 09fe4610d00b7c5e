namespace Engine.Rendering;

/// <summary>
/// A view into the scene: the projection that camera-mode canvases and pointer conversion need.
/// It looks down its forward axis; screen pixels run from the bottom-left of the screen.
/// </summary>
public class Camera : Behaviour
{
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

    /// <summary>Drawing order among cameras: lower depths draw first.</summary>
    public float Depth { get => depth; set => depth = value; }

    /// <summary>Parallel projection instead of perspective.</summary>
    public bool Orthographic { get => orthographic; set => orthographic = value; }

    /// <summary>Half the view height in world units, for the parallel projection.</summary>
    public float OrthographicSize { get => orthographicSize; set => orthographicSize = value; }

    /// <summary>Vertical field of view in degrees, for the perspective projection.</summary>
    public float FieldOfView { get => fieldOfView; set => fieldOfView = value; }

    public float NearClipPlane { get => nearClipPlane; set => nearClipPlane = value; }

    public float FarClipPlane { get => farClipPlane; set => farClipPlane = value; }

    /// <summary>Width of the view in pixels (the screen).</summary>
    public int PixelWidth => AppFacts.ScreenWidth;

    /// <summary>Height of the view in pixels (the screen).</summary>
    public int PixelHeight => AppFacts.ScreenHeight;

    /// <summary>Width over height of the view.</summary>
    public float Aspect => PixelHeight == 0 ? 1f : (float)PixelWidth / PixelHeight;

    /// <summary>Camera space to clip space (camera space looks down -z).</summary>
    public Matrix4x4 ProjectionMatrix => orthographic
        ? Matrix4x4.Ortho(-orthographicSize * Aspect, orthographicSize * Aspect, -orthographicSize, orthographicSize, nearClipPlane, farClipPlane)
        : Matrix4x4.Perspective(fieldOfView, Aspect, nearClipPlane, farClipPlane);

    /// <summary>World space to camera space, with the view direction flipped to -z as projections expect.</summary>
    public Matrix4x4 WorldToCameraMatrix => Matrix4x4.Scale(new Vector3(1f, 1f, -1f)) * Transform.WorldToLocalMatrix;

    /// <summary>A world point to screen pixels; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = WorldToCameraMatrix.MultiplyPoint3x4(world);
        var clip = ProjectionMatrix * new Vector4(view.x, view.y, view.z, 1f);
        var w = clip.w == 0f ? 1f : clip.w;
        return new Vector3((clip.x / w * 0.5f + 0.5f) * PixelWidth, (clip.y / w * 0.5f + 0.5f) * PixelHeight, -view.z);
    }

    /// <summary>Screen pixels with a distance in front of the camera (z) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var nx = PixelWidth == 0 ? 0f : screen.x / PixelWidth * 2f - 1f;
        var ny = PixelHeight == 0 ? 0f : screen.y / PixelHeight * 2f - 1f;
        Vector3 view;
        if (orthographic)
        {
            view = new Vector3(nx * orthographicSize * Aspect, ny * orthographicSize, -screen.z);
        }
        else
        {
            var halfHeight = MathF.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad) * screen.z;
            view = new Vector3(nx * halfHeight * Aspect, ny * halfHeight, -screen.z);
        }

        return Transform.LocalToWorldMatrix.MultiplyPoint3x4(new Vector3(view.x, view.y, -view.z));
    }
}
