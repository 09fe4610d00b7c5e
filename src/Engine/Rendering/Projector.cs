namespace Engine.Rendering;

/// <summary>
/// A frustum that projects a material onto the renderers inside it, as a camera would see them from the
/// projector: it looks down its forward axis, and its material reads "_ShadowTex" (or "_MainTex") at the
/// point's place in the frustum. Its layers to ignore are left out. Scale of the object does not change it.
/// </summary>
public sealed class Projector : Behaviour
{
    private static readonly List<Projector> enabledProjectors = new();

    [SerializeField]
    private float nearClipPlane = 0.1f;

    [SerializeField]
    private float farClipPlane = 100f;

    [SerializeField]
    private float fieldOfView = 60f;

    [SerializeField]
    private float aspectRatio = 1f;

    [SerializeField]
    private bool orthographic;

    [SerializeField]
    private float orthographicSize = 10f;

    [SerializeField]
    private int ignoreLayers;

    [SerializeField]
    private Material? material;

    public float NearClipPlane { get => nearClipPlane; set { nearClipPlane = value; FrameChanges.Mark(); } }

    public float FarClipPlane { get => farClipPlane; set { farClipPlane = value; FrameChanges.Mark(); } }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get => fieldOfView; set { fieldOfView = value; FrameChanges.Mark(); } }

    /// <summary>Width over height of the frustum.</summary>
    public float AspectRatio { get => aspectRatio; set { aspectRatio = value; FrameChanges.Mark(); } }

    public bool Orthographic { get => orthographic; set { orthographic = value; FrameChanges.Mark(); } }

    /// <summary>Half the frustum height for the parallel projection.</summary>
    public float OrthographicSize { get => orthographicSize; set { orthographicSize = value; FrameChanges.Mark(); } }

    /// <summary>Layers (as bits) not projected onto.</summary>
    public int IgnoreLayers { get => ignoreLayers; set { ignoreLayers = value; FrameChanges.Mark(); } }

    /// <summary>The material projected.</summary>
    public Material? Material { get => EngineObject.IsAlive(material) ? material : null; set { material = value; FrameChanges.Mark(); } }

    /// <summary>A new world starts without projectors.</summary>
    internal static void ResetRegistry() => enabledProjectors.Clear();

    /// <summary>The enabled projectors on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Projector> AllEnabled => enabledProjectors;

    /// <summary>Projector space to clip space, from the frustum settings (a camera's convention: it looks down -z).</summary>
    public Matrix4x4 ProjectionMatrix => orthographic
        ? Matrix4x4.Ortho(-orthographicSize * aspectRatio, orthographicSize * aspectRatio, -orthographicSize, orthographicSize, nearClipPlane, farClipPlane)
        : Matrix4x4.Perspective(fieldOfView, aspectRatio, nearClipPlane, farClipPlane);

    /// <summary>World space to projector space: position and rotation only, view direction flipped to -z.</summary>
    public Matrix4x4 WorldToProjectorMatrix =>
        Matrix4x4.Scale(new Vector3(1f, 1f, -1f)) * Matrix4x4.TRS(Transform.Position, Transform.Rotation, Vector3.One).Inverse;

    /// <summary>World space straight to the projector's clip space.</summary>
    public Matrix4x4 WorldToClipMatrix => ProjectionMatrix * WorldToProjectorMatrix;

    /// <summary>
    /// World space to the projector's texture space: x and y run 0..1 across the frustum, z 0..1 from the near
    /// to the far plane, before the division by w (which stays the clip w: positive only in front).
    /// </summary>
    public Matrix4x4 WorldToTextureMatrix =>
        Matrix4x4.Translate(new Vector3(0.5f, 0.5f, 0.5f)) * Matrix4x4.Scale(new Vector3(0.5f, 0.5f, 0.5f)) * WorldToClipMatrix;

    /// <summary>Fills six planes (left, right, bottom, top, near, far; normals inwards) without allocating.</summary>
    public void CalculateFrustumPlanes(Plane[] planes) => Frustum.CalculatePlanes(WorldToClipMatrix, planes);

    /// <summary>True when layer <paramref name="layer"/> is not projected onto.</summary>
    public bool IgnoresLayer(int layer) => layer is >= 0 and < 32 && (ignoreLayers & (1 << layer)) != 0;

    protected internal override void OnEnable()
    {
        if (!enabledProjectors.Contains(this))
        {
            enabledProjectors.Add(this);
        }
    }

    protected internal override void OnDisable() => enabledProjectors.Remove(this);

    internal override void OnDestroyedInternal()
    {
        base.OnDestroyedInternal();
        enabledProjectors.Remove(this);
    }
}
