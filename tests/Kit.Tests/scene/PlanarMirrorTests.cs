using DuzeRuv;
using DuzeRuv.Demos;
using Engine;
using Engine.Rendering;

namespace Kit.Tests.Scene;

public class PlanarMirrorTests
{
    private readonly EngineLoop loop = new();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected:F5}, got {actual:F5}");

    /// <summary>Where a world point lands in normalised device coordinates of the camera's matrices.</summary>
    private static Vector3 Ndc(Camera camera, Vector3 world)
    {
        var clip = camera.ProjectionMatrix * (camera.WorldToCameraMatrix * new Vector4(world.x, world.y, world.z, 1f));
        return new Vector3(clip.x / clip.w, clip.y / clip.w, clip.z / clip.w);
    }

    private static (Camera Camera, VellMirrorPlane Plane) PlaneRig(Vector3 eye, SceneObject mirror, bool estimate = true)
    {
        var so = new SceneObject("mirror camera", typeof(Camera));
        so.Transform.Position = eye;
        var plane = so.AddComponent<VellMirrorPlane>()!;
        plane.mirrorPlane = mirror;
        plane.estimateViewFrustum = estimate;
        return (so.GetComponent<Camera>()!, plane);
    }

    [Fact]
    public void TheMirrorCameraGoesToTheReflectionOfTheMainCamera()
    {
        var demo = new PlanarMirrorDemo();
        demo.Build();
        demo.Frustum.Enabled = false;
        var rotationBefore = demo.MirrorCamera.Transform.Rotation;

        loop.Step(0.02f);
        Near(new Vector3(0f, -3f, -10f), demo.MirrorCamera.Transform.Position);
        Assert.Equal(rotationBefore, demo.MirrorCamera.Transform.Rotation);

        // A turned and raised mirror: the local height above the plane flips, the in-plane offsets stay.
        demo.Plane.Transform.Position = new Vector3(0f, 1f, 0f);
        demo.Plane.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
        demo.MainCamera.Transform.Position = new Vector3(4f, 2f, -3f);
        loop.Step(0.02f);
        // The plane's local y is world -x, so the reflection mirrors x about 0.
        Near(new Vector3(-4f, 2f, -3f), demo.MirrorCamera.Transform.Position);
    }

    [Fact]
    public void AMissingMainCameraOrPlaneLeavesTheMirrorCameraWhereItIs()
    {
        var demo = new PlanarMirrorDemo();
        demo.Build();
        demo.Frustum.Enabled = false;
        demo.Mirror.mirrorPlane = null;
        demo.MirrorCamera.Transform.Position = new Vector3(1f, 2f, 3f);
        loop.Step(0.02f);
        Near(new Vector3(1f, 2f, 3f), demo.MirrorCamera.Transform.Position);

        demo.Mirror.mirrorPlane = demo.Plane;
        EngineObject.DestroyImmediate(demo.MainCamera.SceneObject);
        loop.Step(0.02f);
        Near(new Vector3(1f, 2f, 3f), demo.MirrorCamera.Transform.Position);
    }

    [Theory]
    // Below the plane: the corners are renamed, the near plane sits 0.01 short of the plane 3 units away.
    [InlineData(0f, -3f, -10f, true)]
    [InlineData(0f, 3f, -10f, false)]
    [InlineData(2f, -1.5f, 4f, true)]
    public void TheFrustumPassesThroughTheMirrorCorners(float x, float y, float z, bool swapped)
    {
        var mirror = new SceneObject("mirror");
        var (camera, plane) = PlaneRig(new Vector3(x, y, z), mirror);

        loop.Step(0.02f);

        var distance = MathF.Abs(y);
        Assert.Equal(distance, plane.d, 4);
        Assert.Equal(distance - 0.01f, camera.NearClipPlane, 4);
        Near(swapped ? new Vector3(-5f, 0f, 5f) : new Vector3(-5f, 0f, -5f), plane.pa);
        Near(swapped ? new Vector3(0f, 0f, -1f) : new Vector3(0f, 0f, 1f), plane.vu);
        // The normal points from the mirror towards the eye.
        Near(new Vector3(0f, MathF.Sign(y), 0f), plane.vn);

        // Lower-left, lower-right and upper-left of the (renamed) screen map to the corners of the image,
        // just beyond the near plane.
        Vector3 lowerLeft = Ndc(camera, plane.pa), lowerRight = Ndc(camera, plane.pb), upperLeft = Ndc(camera, plane.pc);
        Near(new Vector3(-1f, -1f, lowerLeft.z), lowerLeft, 1e-3f);
        Near(new Vector3(1f, -1f, lowerRight.z), lowerRight, 1e-3f);
        Near(new Vector3(-1f, 1f, upperLeft.z), upperLeft, 1e-3f);
        Assert.InRange(lowerLeft.z, -1f, -0.95f);
        // The fourth corner lands on the fourth image corner too.
        var upperRight = Ndc(camera, plane.pb + (plane.pc - plane.pa));
        Near(new Vector3(1f, 1f, upperRight.z), upperRight, 1e-3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EstimatingTheFrustumTurnsTheCameraAndSetsItsFieldOfViewOnlyWhenAsked(bool estimate)
    {
        var mirror = new SceneObject("mirror");
        var (camera, plane) = PlaneRig(new Vector3(0f, -3f, -10f), mirror, estimate);
        camera.Aspect = 0.5f;
        var turned = Quaternion.Euler(10f, 20f, 30f);
        camera.Transform.Rotation = turned;

        loop.Step(0.02f);

        Assert.True(camera.HasCustomProjection);
        var ll = Ndc(camera, plane.pa);
        Near(new Vector3(-1f, -1f, ll.z), ll, 1e-3f);
        if (estimate)
        {
            // Looking at the middle of the mirror, with the screen's up as up.
            var middle = (plane.pb + plane.pc) / 2f;
            Near((middle - camera.Transform.Position).Normalized, camera.Transform.Forward);
            Near(Vector3.ProjectOnPlane(plane.vu, camera.Transform.Forward).Normalized, camera.Transform.Up);
            // Narrow view (aspect below 1): the angle is divided by the aspect.
            var s = 20f;
            var fov = MathF.Atan(s / plane.va.Magnitude) * 57.29578f / 0.5f;
            Assert.Equal(fov, camera.FieldOfView, 3);
        }
        else
        {
            Assert.Equal(turned, camera.Transform.Rotation);
            Assert.Equal(60f, camera.FieldOfView);
        }
    }

    [Fact]
    public void TheNearPlaneIsLeftAloneWhenNotAskedAndTheDemoLinesBothUp()
    {
        var mirror = new SceneObject("mirror");
        var (camera, plane) = PlaneRig(new Vector3(0f, -3f, -10f), mirror);
        plane.setNearClipPlane = false;
        loop.Step(0.02f);
        Assert.Equal(0.3f, camera.NearClipPlane);
        Assert.Equal(0.3f, plane.n);

        var demo = new PlanarMirrorDemo();
        demo.Build();
        loop.Run(3, 0.02f);
        // With both components on one camera the reflection and the frustum agree from the second frame on.
        Near(new Vector3(0f, -3f, -10f), demo.MirrorCamera.Transform.Position);
        Near(new Vector3(0f, -3f, -10f), demo.Frustum.pe);
        var ll = Ndc(demo.MirrorCamera, new Vector3(-5f, 0f, 5f));
        Near(new Vector3(-1f, -1f, ll.z), ll, 1e-3f);
        Assert.Equal(2.99f, demo.MirrorCamera.NearClipPlane, 4);
    }
}
