/*
 * Checks how a camera maps world points to viewport and screen and back, where its matrices and
 * aspect come from, and how cameras are ordered. MakeCamera gives each test an enabled camera at a
 * position, and Close compares vectors within a tolerance. The screen size lives in the static
 * AppFacts, so a test that depends on it sets it before reading the camera. Matrices and aspect
 * set by code hold until the matching Reset call returns them to derived values.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    private readonly EngineLoop loop = new();

    private static Camera MakeCamera(Vector3 position, string name = "Camera")
    {
        var so = new SceneObject(name, typeof(Camera));
        so.Transform.Position = position;
        return so.GetComponent<Camera>()!;
    }

    /// <summary>
    /// The tolerance bounds the length of the difference, not each component on its own.
    /// </summary>
    private static void Close(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True((expected - actual).Magnitude <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// With a 60 degree view the half height at depth 10 is 10 * tan(30) = 5.7735, so x = 1 lands
    /// at 0.5 + 1 / 11.547 = 0.5866. Orthographic size 5 is a half height, so x = 2.5 lands at 0.5
    /// + 2.5 / 10 = 0.75 and y = -1 at 0.4.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, 10f, 0.5f, 0.5f)]
    [InlineData(false, 1f, 0f, 10f, 0.5866025f, 0.5f)]
    [InlineData(true, 2.5f, -1f, 7f, 0.75f, 0.4f)]
    public void WorldPointsLandOnTheViewportAndComeBack(bool orthographic, float x, float y, float z, float vx, float vy)
    {
        // A square screen makes the aspect 1, so the expected values can use the same half extent
        // for x and y.
        AppFacts.ScreenWidth = 400;
        AppFacts.ScreenHeight = 400;
        var camera = MakeCamera(Vector3.Zero);
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 5f;
        camera.FieldOfView = 60f;

        var world = new Vector3(x, y, z);
        var viewport = camera.WorldToViewportPoint(world);
        // The third viewport component is the depth in world units, which is what lets the point
        // be turned back into a world position.
        Close(new Vector3(vx, vy, z), viewport);
        Close(world, camera.ViewportToWorldPoint(viewport), 1e-2f);
        Close(new Vector3(vx * 400f, vy * 400f, z), camera.WorldToScreenPoint(world), 0.05f);
    }

    [Fact]
    public void ATurnedCameraLooksDownItsForwardAxisAndPointsBehindItHaveNegativeDepth()
    {
        var camera = MakeCamera(new Vector3(0f, 0f, 0f));
        // A quarter turn about y swings forward from +z to +x, so (5, 0, 0) is 5 units straight
        // ahead.
        camera.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        Assert.Equal(5f, camera.WorldToViewportPoint(new Vector3(5f, 0f, 0f)).z, 3);
        Assert.True(camera.WorldToViewportPoint(new Vector3(-5f, 0f, 0f)).z < 0f);
        Close(new Vector3(0.5f, 0.5f, 5f), camera.WorldToViewportPoint(new Vector3(5f, 0f, 0f)));
    }

    [Fact]
    public void CodeSetMatricesWinOverTheSettingsUntilReset()
    {
        var camera = MakeCamera(Vector3.Zero);
        // View space looks down -z, hence the -1 on z; the -1 on x is the mirroring itself.
        var mirror = Matrix4x4.Scale(new Vector3(-1f, 1f, -1f));
        camera.WorldToCameraMatrix = mirror;
        // The volume spans -1 to 1, so world x = 0.5, mirrored to -0.5, lands at (-0.5 + 1) / 2 =
        // 0.25.
        var projection = Matrix4x4.Ortho(-1f, 1f, -1f, 1f, 0.1f, 10f);
        camera.ProjectionMatrix = projection;
        // Changed while a projection is set by code: it must not show until the reset, where 20
        // degrees then appears in the derived matrix.
        camera.FieldOfView = 20f;

        Assert.Equal(projection, camera.ProjectionMatrix);
        // The mirrored view puts world +x on the left of the viewport.
        Close(new Vector3(0.25f, 0.5f, 1f), camera.WorldToViewportPoint(new Vector3(0.5f, 0f, 1f)));
        Close(new Vector3(0.5f, 0f, 1f), camera.ViewportToWorldPoint(new Vector3(0.25f, 0.5f, 1f)));

        camera.ResetProjectionMatrix();
        camera.ResetWorldToCameraMatrix();
        Assert.Equal(Matrix4x4.Perspective(20f, camera.Aspect, 0.3f, 1000f), camera.ProjectionMatrix);
        Close(new Vector3(0.5f, 0.5f, 1f), camera.WorldToViewportPoint(new Vector3(0f, 0f, 1f)));
    }

    [Fact]
    public void TheTargetTextureGivesTheViewItsSizeAndAspectUntilAnAspectIsSet()
    {
        AppFacts.ScreenWidth = 450;
        AppFacts.ScreenHeight = 975;
        var camera = MakeCamera(Vector3.Zero);
        Assert.Equal(450f / 975f, camera.Aspect, 5);
        camera.TargetTexture = new RenderTexture(200, 100);
        Assert.Equal((200, 100), (camera.PixelWidth, camera.PixelHeight));
        Assert.Equal(2f, camera.Aspect, 5);
        camera.Aspect = 1f;
        // In a perspective matrix m00 / m11 is 1 / aspect, so the texture's own aspect of 2 would
        // give 0.5 here.
        Assert.Equal(1f, camera.ProjectionMatrix.m00 / camera.ProjectionMatrix.m11, 5);
        camera.ResetAspect();
        Assert.Equal(2f, camera.Aspect, 5);
    }

    [Fact]
    public void CamerasDrawInDepthOrderAndTheMainOneIsTheFirstTaggedOne()
    {
        var late = MakeCamera(Vector3.Zero, "late");
        late.Depth = 5f;
        var early = MakeCamera(Vector3.Zero, "early");
        early.Depth = -1f;
        var tagged = MakeCamera(Vector3.Zero, "tagged");
        tagged.Depth = 2f;
        tagged.SceneObject.Tag = Camera.MainCameraTag;
        late.SceneObject.Tag = Camera.MainCameraTag;

        // Late was created first but has depth 5 against 2 for tagged, so both the list and the
        // choice of Main follow depth, not creation.
        Assert.Equal(new[] { early, tagged, late }, Camera.AllCameras);
        Assert.Same(tagged, Camera.Main);

        // At equal depth one that draws into a texture goes first, though it was enabled later.
        var mirror = MakeCamera(Vector3.Zero, "mirror");
        mirror.Depth = 2f;
        mirror.TargetTexture = new RenderTexture(8, 8);
        Assert.Equal(new[] { early, mirror, tagged, late }, Camera.AllCameras);
        mirror.Enabled = false;
        tagged.Enabled = false;
        Assert.Same(late, Camera.Main);
        // The plan leaves out disabled cameras as well, so neither mirror nor tagged gets a pass.
        Assert.Equal(new[] { "early", "late" }, RenderPlan.Build().Passes.Select(p => p.Camera.Name));
    }
}
