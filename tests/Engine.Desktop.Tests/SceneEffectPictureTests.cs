/*
 * Each test hands SceneHarness.Render a callback that fills the world. The harness runs it after
 * creating the engine loop and setting the screen size, so scene objects have to be made inside
 * the callback. It then runs a fixed number of virtual-time frames, three unless the test says
 * otherwise, and returns the last picture. All tests but one compare that picture with a named
 * reference image; the instancing test compares two renders of its own with each other. Eye, With,
 * Quad, Fountain and Shooter are called from within the callbacks.
 */
using DuzeRuv.Demos;
using DuzeRuv.VFXKit;
using Engine.Demos;
using Engine.Rendering;
using Engine.Testing;
using Engine.UI;

namespace Engine.Desktop.Tests;

/// <summary>
/// One small scene per drawing effect of the scene components, compared with its picture: lit, unlit, culled,
/// double-sided, transparent and depth-ignoring surfaces; viewports, clear flags and culling masks; a perspective
/// projector; particles before and behind a panel; depth-tested lines; the shadow blur.
/// </summary>
public class SceneEffectPictureTests
{
    /// <summary>
    /// The camera works by being in the world, so callers may ignore the returned reference.
    /// </summary>
    private static Camera Eye(Vector3 position, Vector3 lookAt, Color background)
    {
        var camera = DemoKit.MainCamera(position, lookAt);
        camera.BackgroundColor = background;
        return camera;
    }

    /// <summary>
    /// Makes a new material on each call, so settings made here reach no other renderer. The
    /// callback runs after the colour is set and can therefore override it. The shader name must
    /// already be registered, because the result of Find is used without a null check.
    /// </summary>
    private static Material With(string shader, Color color, Action<Material>? settings = null)
    {
        var m = new Material(ShaderRegistry.Find(shader)!) { Color = color };
        settings?.Invoke(m);
        return m;
    }

    /// <summary>
    /// The rotation decides which side the camera sees. The cameras here stand at negative z, and a
    /// turn of about 180 degrees around Y shows them the quad's back.
    /// </summary>
    private static MeshRenderer Quad(Vector3 position, Quaternion rotation, float size, Material material)
    {
        var so = Primitive.Create(PrimitiveType.Quad);
        so.Transform.Position = position;
        so.Transform.Rotation = rotation;
        so.Transform.LocalScale = new Vector3(size, size, 1f);
        var r = so.GetComponent<MeshRenderer>()!;
        r.SharedMaterial = material;
        return r;
    }

    [Fact]
    public void SurfacesAreLitCulledBlendedAndDepthTestedAsTheirMaterialsSay()
    {
        var shot = SceneHarness.Render(320, 240, () =>
        {
            Eye(new Vector3(0f, 1.4f, -4.6f), new Vector3(0f, 0.7f, 0f), new Color(0.1f, 0.11f, 0.16f, 1f));
            DemoKit.Sun();
            var orange = new Color(0.95f, 0.55f, 0.2f, 1f);
            // The lit and the unlit cube share size, colour and the 35 degree turn, so only the
            // shading can make them look different.
            DemoKit.Cube("lit", new Vector3(-1.4f, 0f, 0f), Vector3.One, orange).Transform.Rotation = Quaternion.Euler(0f, 35f, 0f);
            var flat = DemoKit.Cube("unlit", new Vector3(1.4f, 0f, 0f), Vector3.One, orange);
            flat.Transform.Rotation = Quaternion.Euler(0f, 35f, 0f);
            flat.SharedMaterial = With(ShaderRegistry.UnlitTexture, orange);
            // Both quads turn their backs to the camera: only the double-sided one shows, shaded from its back.
            var green = new Color(0.3f, 0.85f, 0.4f, 1f);
            Quad(new Vector3(-1.4f, 1.6f, 0f), Quaternion.Euler(0f, 180f, 0f), 1f, DemoKit.Lit("single-sided", green));
            // Drawing settings are stored as material integers, hence the casts from the enums
            // here and for the depth test below.
            Quad(new Vector3(1.4f, 1.6f, 0f), Quaternion.Euler(0f, 160f, 0f), 1f, With(ShaderRegistry.Standard, green, m => m.SetInt(DrawSettings.CullProperty, (int)CullMode.Off)));
            // Half-transparent glass in front, and a small cube behind a wall that ignores depth.
            DemoKit.Cube("glass", new Vector3(-0.7f, 0.1f, -1.4f), new Vector3(1.4f, 0.9f, 0.1f), Color.White).SharedMaterial =
                With(ShaderRegistry.StandardTransparent, new Color(0.4f, 0.7f, 1f, 0.45f));
            // The wall is 0.9 wide and stands one unit nearer than the 0.4 cube, so it covers the
            // cube completely from this camera. Any red in the picture has come through the
            // ignored depth test.
            DemoKit.Cube("wall", new Vector3(0f, 1.7f, 0.5f), new Vector3(0.9f, 0.9f, 0.1f), new Color(0.6f, 0.6f, 0.65f, 1f));
            var seen = DemoKit.Cube("through the wall", new Vector3(0f, 1.7f, 1.5f), Vector3.One * 0.4f, Color.Red);
            seen.SharedMaterial = With(ShaderRegistry.Standard, Color.Red, m => m.SetInt(DrawSettings.DepthTestProperty, (int)StencilComparison.Always));
            // Ignoring depth is not enough by itself: a wall drawn later is nearer, would pass its
            // own test and paint over the cube. The queue value is there to put the cube's draw
            // after the wall's.
            seen.SharedMaterial.RenderQueue = 2450;
        });

        ReferenceImage.AssertLooksLike(shot.Image, "effect-surfaces");
    }

    [Fact]
    public void ObjectsThatDrawAlikeGoOutAsOneInstancedDrawThatLooksLikeDrawingThemOneByOne()
    {
        // Builds the same scene for both renders; the property block is the one difference, so a
        // difference in the pictures comes from the way of drawing.
        SceneHarness.Shot Grid(bool oneByOne)
        {
            return SceneHarness.Render(200, 160, () =>
            {
                Eye(new Vector3(0f, 5f, -7f), Vector3.Zero, new Color(0.1f, 0.11f, 0.16f, 1f));
                DemoKit.Sun();
                for (var i = 0; i < 36; i++)
                {
                    // Lays out six columns by six rows centred on the origin, using integer
                    // division for the row. For i = 8, x = 2 - 2.5 = -0.5 and z = 1 - 2.5 = -1.5,
                    // with the colour 8/35 of the way from red to blue. Position, turn and colour
                    // thus vary per cube, and one instanced draw has to carry them all.
                    var cube = DemoKit.Cube("cube " + i, new Vector3((i % 6) - 2.5f, 0f, (i / 6) - 2.5f), Vector3.One * 0.7f, Color.Lerp(Color.Red, Color.Blue, i / 35f));
                    cube.Transform.Rotation = Quaternion.Euler(0f, i * 10f, 0f);
                    if (oneByOne)
                    {
                        // A property block keeps a renderer out of instanced draws without changing its look.
                        var block = new MaterialPropertyBlock();
                        block.SetFloat("_Unused", 1f);
                        cube.SetPropertyBlock(block);
                    }
                }
            });
        }

        var together = Grid(oneByOne: false);
        var apart = Grid(oneByOne: true);

        // The counts prove that the two renders really took different paths; without them the
        // picture comparison could pass by comparing one path with itself. Both runs last three
        // frames, so 36 draws for 36 cubes means the counter covers a single frame.
        Assert.Equal(1, together.MeshDraws);
        Assert.Equal(36, apart.MeshDraws);
        var differing = 0;
        for (var i = 0; i < together.Image.Data.Length; i += 4)
        {
            // Steps over whole RGBA pixels and looks at red, green and blue only. A pixel counts
            // once, however many of its channels are more than 4 levels apart.
            differing += Enumerable.Range(0, 3).Any(c => Math.Abs(together.Image.Data[i + c] - apart.Image.Data[i + c]) > 4) ? 1 : 0;
        }

        // Allows one pixel in a thousand to differ: 200 x 160 is 32000 pixels, so up to 32.
        Assert.True(differing <= together.Image.Data.Length / 4 / 1000, $"{differing} pixels differ");
    }

    [Fact]
    public void CamerasDrawIntoTheirViewportsWithTheirClearFlagsAndCullingMasks()
    {
        var shot = SceneHarness.Render(240, 240, () =>
        {
            DemoKit.Sun();
            var main = Eye(new Vector3(0f, 1f, -5f), Vector3.Zero, new Color(0.1f, 0.15f, 0.35f, 1f));
            DemoKit.Cube("red", new Vector3(-0.8f, 0f, 0f), Vector3.One, new Color(0.9f, 0.25f, 0.2f, 1f));
            DemoKit.Cube("green", new Vector3(0.8f, 0f, 0f), Vector3.One, new Color(0.3f, 0.85f, 0.35f, 1f)).SceneObject.Layer = 8;

            // Top right: depth only, so the main camera's picture stays behind; the green cube's layer is left out.
            var corner = new SceneObject("corner", typeof(Camera)).GetComponent<Camera>()!;
            corner.Transform.Position = new Vector3(0f, 4f, -1.5f);
            corner.Transform.LookAt(Vector3.Zero);
            // The rectangle is in fractions of the window, counted from the bottom left: here
            // pixels 120 to 240 both ways.
            corner.Rect = new Rect(0.5f, 0.5f, 0.5f, 0.5f);
            corner.ClearFlags = CameraClearFlags.Depth;
            // Inverting the single bit of layer 8 leaves every other layer visible; the inset
            // camera below uses the bit itself and sees that layer alone.
            corner.CullingMask = ~(1 << 8);
            // This camera keeps the colours already there, so it has to draw after the main one;
            // the higher depth gives that order.
            corner.Depth = 1f;

            // Bottom left: its own yellow background, only the green cube's layer.
            var inset = new SceneObject("inset", typeof(Camera)).GetComponent<Camera>()!;
            // No LookAt here: the camera keeps its unrotated view along +z, so the green cube at x
            // = 0.8 appears right of the inset's centre.
            inset.Transform.Position = new Vector3(0f, 0f, -4f);
            inset.Rect = new Rect(0f, 0f, 0.5f, 0.5f);
            inset.ClearFlags = CameraClearFlags.SolidColor;
            inset.BackgroundColor = new Color(0.95f, 0.85f, 0.3f, 1f);
            inset.CullingMask = 1 << 8;
            inset.Depth = 2f;
            _ = main;
        });

        ReferenceImage.AssertLooksLike(shot.Image, "effect-viewports");
    }

    [Fact]
    public void APerspectiveProjectorLaysItsTextureInsideItsFrustumOnlyAndNeverBehindIt()
    {
        var shot = SceneHarness.Render(320, 240, () =>
        {
            Eye(new Vector3(2.5f, 3.2f, -5.5f), new Vector3(-0.3f, 0.6f, 0.8f), new Color(0.1f, 0.11f, 0.16f, 1f));
            DemoKit.Sun();
            var gray = new Color(0.75f, 0.75f, 0.78f, 1f);
            // Centred at -0.05 and 0.1 thick, the floor has its top at y = 0, where the boxes
            // stand.
            DemoKit.Cube("floor", new Vector3(0f, -0.05f, 0f), new Vector3(8f, 0.1f, 8f), gray);
            DemoKit.Cube("wall", new Vector3(0f, 1.5f, 3f), new Vector3(8f, 3f, 0.1f), gray);
            DemoKit.Cube("box", new Vector3(0.6f, 0.5f, 1f), Vector3.One, new Color(0.5f, 0.7f, 0.95f, 1f));
            // Behind the projector: inside its mirrored frustum, but nothing may land on it.
            DemoKit.Cube("behind", new Vector3(-2.2f, 0.5f, -3.5f), Vector3.One, new Color(0.5f, 0.7f, 0.95f, 1f));

            var so = new SceneObject("projector", typeof(Projector));
            so.Transform.Position = new Vector3(-1f, 2.5f, -1.5f);
            // The view direction is (1.5, -2, 3). The offset to the centre of the cube called
            // "behind" is (-1.2, -2, -2), and their dot product is -1.8 + 4 - 6 = -3.8; being
            // negative, it puts that cube on the projector's back side.
            so.Transform.LookAt(new Vector3(0.5f, 0.5f, 1.5f));
            var projector = so.GetComponent<Projector>()!;
            projector.FieldOfView = 50f;
            projector.NearClipPlane = 0.2f;
            // The farthest floor corner lies about 7.5 units along the projector's axis, so the
            // far plane cuts nothing off and the visible borders come from the field of view.
            projector.FarClipPlane = 10f;
            // Repeat makes the test strict: coordinates outside 0 to 1 give more checker, so a
            // projection not cut off at the frustum's sides would show plainly.
            var picture = DemoKit.Checker(4, 8, new Color32(230, 60, 40, 255), new Color32(255, 220, 60, 255), TextureWrapMode.Repeat);
            projector.Material = new Material(ShaderRegistry.Find(ShaderRegistry.UnlitTransparent)!) { MainTexture = picture, Color = new Color(1f, 1f, 1f, 0.8f) };
        });

        ReferenceImage.AssertLooksLike(shot.Image, "effect-projector");
    }

    [Fact]
    public void ParticlesDrawInFrontOfOrBehindAPanelAsTheirSortingOrdersSay()
    {
        var shot = SceneHarness.Render(240, 240, () =>
        {
            var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
            RenderHarness.Add<Image>(canvas.Transform, "panel", new Vector2(120, 120), Vector2.Zero).Color = new Color(0.25f, 0.45f, 0.9f, 1f);
            // Both fountains start at y = -90, below the panel's lower edge at -60, and at x = -50
            // and 50, within its half width of 60. They rise across it during the 40 frames, about
            // 0.67 s, which is less than a particle's lifetime of 1.2 s.
            Fountain(canvas.Transform, "behind", new Vector2(-50f, -90f), -1, new Color(1f, 0.4f, 0.3f, 1f));
            Fountain(canvas.Transform, "in front", new Vector2(50f, -90f), 1, new Color(1f, 0.95f, 0.4f, 1f));
        }, frames: 40);

        ReferenceImage.AssertLooksLike(shot.Image, "effect-particle-sorting");
    }

    /// <summary>
    /// The sorting order also feeds the seed, giving 6 for order -1 and 8 for order 1. Each
    /// fountain gets its own repeatable spray, and changing an order changes the particles' paths
    /// too.
    /// </summary>
    private static void Fountain(Transform parent, string name, Vector2 at, int order, Color color) =>
        DemoKit.Fountain(parent, name, at, color, speed: 160f, size: 22f, lifetime: 1.2f, rate: 40f, angle: 12f, seed: order + 7)
            .Renderer!.SortingOrder = order;

    [Fact]
    public void DebugAndRendererLinesAreHiddenWhereSolidsStandBeforeThem()
    {
        var shot = SceneHarness.Render(240, 240, () =>
        {
            Eye(new Vector3(0f, 1f, -5f), Vector3.Zero, new Color(0.1f, 0.11f, 0.16f, 1f));
            DemoKit.Sun();
            DemoKit.Cube("cube", Vector3.Zero, Vector3.One * 1.4f, new Color(0.55f, 0.55f, 0.6f, 1f));
            new SceneObject("lines").AddComponent<Crossing>();
            var line = new SceneObject("line", typeof(LineRenderer)).GetComponent<LineRenderer>()!;
            // The first segment runs from 1.5 before the cube's centre to 1.5 behind it, so depth
            // has to be tested along the line and not once per line. The second rises at x = 2,
            // clear of the cube's half width of 0.7.
            line.SetPositions([new Vector3(-2f, -1f, -1.5f), new Vector3(2f, -1f, 1.5f), new Vector3(2f, 1.2f, 1.5f)]);
            line.StartColor = new Color(1f, 0.3f, 0.9f, 1f);
            line.EndColor = new Color(0.3f, 0.9f, 1f, 1f);
        });

        ReferenceImage.AssertLooksLike(shot.Image, "effect-lines");
    }

    /// <summary>Draws, every frame, a line in front of the cube and one that passes behind it.</summary>
    private sealed class Crossing : Behaviour
    {
        protected override void Update()
        {
            // The cube reaches from -0.7 to 0.7 on each axis, so z = -1.5 is wholly before it and
            // z = 1.5 wholly behind. The yellow line should therefore show only to the left and
            // right of the cube.
            DebugLines.DrawLine(new Vector3(-2f, -0.2f, -1.5f), new Vector3(2f, -0.2f, -1.5f), Color.Green);
            DebugLines.DrawLine(new Vector3(-2f, 0.5f, 1.5f), new Vector3(2f, 0.5f, 1.5f), Color.Yellow);
        }
    }

    [Fact]
    public void TheShadowBlurSoftensWhatItsCameraDrew()
    {
        var shot = SceneHarness.Render(240, 120, () =>
        {
            // Has to come before the soft Shooter, which looks up the blur shader by name.
            ProjectorShadowDemo.RegisterShaders();
            var crisp = Shooter("crisp", blur: false);
            var soft = Shooter("soft", blur: true);
            // Unlit white on the cameras' black background gives a hard edge, against which
            // softening is easy to see.
            DemoKit.Cube("square", Vector3.Zero, new Vector3(1f, 1f, 0.1f), Color.White).SharedMaterial = With(ShaderRegistry.UnlitTexture, Color.White);
            var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
            RenderHarness.Add<RawImage>(canvas.Transform, "crisp", new Vector2(110, 110), new Vector2(-60f, 0f)).Texture = crisp;
            RenderHarness.Add<RawImage>(canvas.Transform, "soft", new Vector2(110, 110), new Vector2(60f, 0f)).Texture = soft;
        });

        ReferenceImage.AssertLooksLike(shot.Image, "effect-blur");
    }

    /// <summary>
    /// Makes an orthographic camera that draws into its own 128 x 128 texture and returns that
    /// texture. It holds no picture yet: the cameras draw once the frames run, which is why the
    /// square may be created after both calls.
    /// </summary>
    private static RenderTexture Shooter(string name, bool blur)
    {
        var so = new SceneObject(name, typeof(Camera));
        so.Transform.Position = new Vector3(0f, 0f, -3f);
        var camera = so.GetComponent<Camera>()!;
        camera.Orthographic = true;
        camera.OrthographicSize = 1f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;
        camera.TargetTexture = new RenderTexture(128, 128) { Name = name };
        if (blur)
        {
            // The blur sits on the same scene object as the camera whose picture it softens; the
            // crisp camera is otherwise set up identically.
            var b = so.AddComponent<ProjectorBlur>()!;
            b.blurMaterial = new Material(ShaderRegistry.Find(ProjectorShadowDemo.BlurShaderName)!);
            b.useBlur = true;
            b.blurOffset = 1f;
            b.blurCount = 2;
        }

        return camera.TargetTexture;
    }
}
