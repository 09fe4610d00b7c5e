using Engine;
using Engine.Demos;
using Engine.Rendering;
using Engine.UI;

namespace DuzeRuv.Demos;

/// <summary>
/// A 10 x 10 mirror floor at the origin, a main camera above it looking at two cubes, and a mirror camera that
/// follows the reflection of the main camera with an off-axis frustum through the mirror's corners. The mirror
/// camera draws into a texture that the floor shows, so the cubes stand upright over their reflections.
/// </summary>
public sealed class PlanarMirrorDemo : DemoScene
{
    /// <summary>The layer of the mirror surface, which the mirror camera leaves out (it would see its own image).</summary>
    public const int MirrorLayer = 4;

    public override string Title => "Kit: planar mirror";

    public Camera MainCamera { get; private set; } = null!;

    public Camera MirrorCamera { get; private set; } = null!;

    public SceneObject Plane { get; private set; } = null!;

    public VellMirror Mirror { get; private set; } = null!;

    public VellMirrorPlane Frustum { get; private set; } = null!;

    /// <summary>The floor that shows the mirror camera's image.</summary>
    public MeshRenderer Surface { get; private set; } = null!;

    public override void Build()
    {
        var root = DemoKit.Canvas().Transform;
        DemoKit.Label(root, "Planar mirror", new Vector2(640, 80), new Vector2(0, 660), 42, Color.White);

        MainCamera = DemoKit.MainCamera(new Vector3(0f, 3f, -10f), Vector3.Zero);
        DemoKit.Sun();

        Plane = new SceneObject("Mirror plane");
        var floor = Primitive.Create(PrimitiveType.Quad, "Mirror surface");
        floor.Layer = MirrorLayer;
        floor.Transform.SetParent(Plane.Transform, worldPositionStays: false);
        // The quad lies in its x-y plane; turned onto the mirror's x-z plane and sized to the default corners.
        floor.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        floor.Transform.LocalScale = new Vector3(10f, 10f, 1f);

        DemoKit.Cube("Red cube", new Vector3(-1.5f, 0.5f, 1f), Vector3.One, new Color(0.9f, 0.2f, 0.2f, 1f));
        DemoKit.Cube("Blue cube", new Vector3(1.5f, 1f, 2f), Vector3.One, new Color(0.2f, 0.4f, 0.9f, 1f));

        var eye = new SceneObject("Mirror camera", typeof(Camera));
        MirrorCamera = eye.GetComponent<Camera>()!;
        MirrorCamera.TargetTexture = new RenderTexture(512, 512, 24) { Name = "Mirror image" };
        MirrorCamera.ClearFlags = CameraClearFlags.SolidColor;
        // A little lighter than the scene's sky, so the mirror reads as a surface that reflects it.
        MirrorCamera.BackgroundColor = new Color(0.2f, 0.22f, 0.3f, 1f);
        MirrorCamera.CullingMask = ~(1 << MirrorLayer);
        // Before the main camera, so the floor shows this frame's reflection.
        MirrorCamera.Depth = -1f;
        Mirror = eye.AddComponent<VellMirror>()!;
        Mirror.mirrorPlane = Plane;
        Mirror.mainCamera = MainCamera;
        Frustum = eye.AddComponent<VellMirrorPlane>()!;
        Frustum.mirrorPlane = Plane;

        // The image's rows run from the mirror's far edge to its near one (the frustum's corners are swapped
        // when seen from below), the quad's from near to far: the surface reads the image upside down.
        var surface = new Material(ShaderRegistry.Find(ShaderRegistry.UnlitTexture)!) { Name = "Mirror surface" };
        surface.MainTexture = MirrorCamera.TargetTexture;
        surface.MainTextureScale = new Vector2(1f, -1f);
        surface.MainTextureOffset = new Vector2(0f, 1f);
        surface.Color = new Color(0.8f, 0.85f, 0.9f, 1f);
        Surface = floor.GetComponent<MeshRenderer>()!;
        Surface.SharedMaterial = surface;
    }
}
