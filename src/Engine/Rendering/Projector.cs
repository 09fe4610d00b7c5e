namespace Engine.Rendering;

/// <summary>
/// A frustum that projects a material onto what lies inside it. Settings only: the renderer here does
/// not draw projections, but code reads the frustum (to fit a camera to it) and the material.
/// </summary>
public sealed class Projector : Behaviour
{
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
}
