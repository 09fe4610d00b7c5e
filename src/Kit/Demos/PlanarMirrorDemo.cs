using Engine;
using Engine.Demos;
using Engine.Rendering;
using Engine.UI;

namespace DuzeRuv.Demos;

/// <summary>
/// A 10 x 10 mirror floor at the origin, a main camera above it looking at two cubes, and a mirror camera that
/// follows the reflection of the main camera with an off-axis frustum through the mirror's corners. The mirror
/// camera draws into a texture that the canvas shows, so the reflection is visible beside the scene.
/// </summary>
public sealed class PlanarMirrorDemo : DemoScene
{
    public override string Title => "Kit: planar mirror";

    public Camera MainCamera { get; private set; } = null!;

    public Camera MirrorCamera { get; private set; } = null!;

    public SceneObject Plane { get; private set; } = null!;

    public VellMirror Mirror { get; private set; } = null!;

    public VellMirrorPlane Frustum { get; private set; } = null!;

    public RawImage Reflection { get; private set; } = null!;

    public override void Build()
    {
        var root = DemoKit.Canvas().Transform;
        DemoKit.Label(root, "Planar mirror", new Vector2(640, 80), new Vector2(0, 660), 42, Color.White);

        MainCamera = new SceneObject("Main Camera", typeof(Camera)) { Tag = Camera.MainCameraTag }.GetComponent<Camera>()!;
        MainCamera.Transform.Position = new Vector3(0f, 3f, -10f);
        MainCamera.Transform.LookAt(Vector3.Zero);

        Plane = new SceneObject("Mirror plane");
        var floor = Primitive.Create(PrimitiveType.Quad, "Mirror surface");
        floor.Transform.SetParent(Plane.Transform, worldPositionStays: false);
        // The quad lies in its x-y plane; turned onto the mirror's x-z plane and sized to the default corners.
        floor.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        floor.Transform.LocalScale = new Vector3(10f, 10f, 1f);

        var red = Primitive.Create(PrimitiveType.Cube, "Red cube");
        red.Transform.Position = new Vector3(-1.5f, 0.5f, 1f);
        red.GetComponent<MeshRenderer>()!.Material!.Color = new Color(0.9f, 0.2f, 0.2f, 1f);
        var blue = Primitive.Create(PrimitiveType.Cube, "Blue cube");
        blue.Transform.Position = new Vector3(1.5f, 1f, 2f);
        blue.GetComponent<MeshRenderer>()!.Material!.Color = new Color(0.2f, 0.4f, 0.9f, 1f);

        var eye = new SceneObject("Mirror camera", typeof(Camera));
        MirrorCamera = eye.GetComponent<Camera>()!;
        MirrorCamera.TargetTexture = new RenderTexture(512, 512, 16) { Name = "Mirror image" };
        MirrorCamera.ClearFlags = CameraClearFlags.SolidColor;
        MirrorCamera.BackgroundColor = new Color(0.1f, 0.1f, 0.15f, 1f);
        Mirror = eye.AddComponent<VellMirror>()!;
        Mirror.mirrorPlane = Plane;
        Mirror.mainCamera = MainCamera;
        Frustum = eye.AddComponent<VellMirrorPlane>()!;
        Frustum.mirrorPlane = Plane;

        Reflection = DemoKit.Add<RawImage>(root, "Reflection", new Vector2(400, 400), new Vector2(0, -380));
        Reflection.Texture = MirrorCamera.TargetTexture;
        DemoKit.Label(root, "mirror camera", new Vector2(400, 60), new Vector2(0, -140), 30, Color.White);
    }
}
