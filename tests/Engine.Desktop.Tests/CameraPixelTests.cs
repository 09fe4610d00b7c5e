/*
 * Renders scenes through a camera and checks chosen pixels, whose places come from the camera's
 * own projection or from simple geometry, before comparing with a stored reference picture.
 * MakeCamera and Unlit keep colours predictable: a solid background and surfaces without lighting.
 * The scenes cover perspective, window shape, drawing into a texture and stencil tests.
 */
using Engine.Testing;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Desktop.Tests;

public class CameraPixelTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);

    /// <summary>
    /// Clears to a solid colour, so a pixel that no mesh covers has a known value to test against.
    /// The camera keeps its default rotation; a caller that needs another turns it afterwards.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Color background)
    {
        var so = new SceneObject("Camera", typeof(Camera));
        so.Transform.Position = position;
        var camera = so.GetComponent<Camera>()!;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = background;
        return camera;
    }

    /// <summary>
    /// Returns a new material on each call, so stencil values set on one object's material do not
    /// reach another's.
    /// </summary>
    private static Material Unlit(Color color)
    {
        var m = new Material(ShaderRegistry.Find(ShaderRegistry.UnlitTexture)!);
        m.Color = color;
        return m;
    }

    [Fact]
    public void ACubeSeenFromAboveShowsItsFrontAndTopFacesWhereTheCameraPutsThem()
    {
        // Assigned inside the scene callback and used after the render to work out which pixels to
        // read.
        Camera camera = null!;
        var shot = SceneHarness.Render(160, 120, () =>
        {
            var cube = Primitive.Create(PrimitiveType.Cube);
            // Colours go onto a copy, because the primitive's mesh is shared and painting it would
            // change other cubes.
            var mesh = Primitive.CubeMesh.Copy("Faces");
            // Faces in the primitive's order: front, back, left, right, top, bottom; four vertices each.
            var faceColors = new[] { Red, Red, Blue, Blue, Green, Green };
            // Dividing the vertex index by 4 gives the face: vertices 16 to 19 give 4, the top,
            // which is green.
            mesh.Colors32 = Enumerable.Range(0, 24).Select(i => faceColors[i / 4]).ToArray();
            cube.GetComponent<MeshFilter>()!.SharedMesh = mesh;
            // Unlit: the faces' own colours show where each face lands (primitives are lit by default).
            cube.GetComponent<MeshRenderer>()!.SharedMaterial = Unlit(new Color(1f, 1f, 1f, 1f));
            camera = MakeCamera(new Vector3(0f, 2f, -4f), new Color(0f, 0f, 0.25f, 1f));
            camera.Transform.LookAt(Vector3.Zero);
        });

        // The cube reaches 0.5 from its centre, so these points lie on the front face, on the top
        // face and, at x = 1.4, well clear of the cube.
        var front = camera.WorldToScreenPoint(new Vector3(0f, -0.2f, -0.5f));
        var top = camera.WorldToScreenPoint(new Vector3(0f, 0.5f, 0.2f));
        var beside = camera.WorldToScreenPoint(new Vector3(1.4f, 0f, 0f));
        Assert.True(top.y > front.y, "the top face lies above the front face on screen");
        SceneHarness.Near(shot.AtScreen(front.x, front.y), (255, 0, 0));
        SceneHarness.Near(shot.AtScreen(top.x, top.y), (0, 255, 0));
        // The background's blue of 0.25 becomes 0.25 x 255 = 63.75, stored as 64.
        SceneHarness.Near(shot.AtScreen(beside.x, beside.y), (0, 0, 64));
        // All six faces belong to one mesh with one material, so the cube costs a single draw.
        Assert.Equal(1, shot.MeshDraws);
        ReferenceImage.AssertLooksLike(shot.Image, "camera-cube");
    }

    [Theory]
    [InlineData(900, 600)]
    [InlineData(450, 975)]
    public void ACubeSeenHeadOnDrawsSquareInALandscapeAndAPortraitWindow(int width, int height)
    {
        var shot = SceneHarness.Render(width, height, () =>
        {
            var cube = Primitive.Create(PrimitiveType.Cube);
            cube.GetComponent<MeshRenderer>()!.SharedMaterial = Unlit(new Color(1f, 0f, 0f, 1f));
            MakeCamera(new Vector3(0f, 0f, -3f), new Color(0f, 0f, 0.25f, 1f)).FieldOfView = 60f;
        });

        var (boxWidth, boxHeight) = RedBox(shot);
        // The front face is 2.5 away: half its height over tan(30 deg) of the view's half height, whatever the window's width.
        var expected = 0.5f / (2.5f * MathF.Tan(MathF.PI / 6f)) * height;
        // The factor is 0.5 / (2.5 x 0.577) = 0.346, so about 208 pixels at height 600 and 338 at
        // height 975. Two pixels either way allow for edge rounding.
        Assert.InRange(boxHeight, expected - 2f, expected + 2f);
        // Width is held against the measured height, so a projection that ignores the window's
        // shape fails here even if the height is right.
        Assert.InRange(boxWidth, boxHeight - 2f, boxHeight + 2f);
        ReferenceImage.AssertLooksLike(shot.Image, $"camera-aspect-{width}x{height}");
    }

    /// <summary>Width and height of the box around the red pixels.</summary>
    private static (int Width, int Height) RedBox(SceneHarness.Shot shot)
    {
        // The minimums start too high and the maximums too low, so the first red pixel sets all
        // four. A maxX still at -1 means none was found.
        var (minX, minY, maxX, maxY) = (int.MaxValue, int.MaxValue, -1, -1);
        for (var y = 0; y < shot.Image.Height; y++)
        {
            for (var x = 0; x < shot.Image.Width; x++)
            {
                var (r, g, b, _) = shot.AtScreen(x, y);
                if (r > 128 && g < 64 && b < 64)
                {
                    (minX, minY, maxX, maxY) = (Math.Min(minX, x), Math.Min(minY, y), Math.Max(maxX, x), Math.Max(maxY, y));
                }
            }
        }

        Assert.True(maxX >= 0, "no red pixel drawn");
        // Both ends are included: columns 10 to 12 make a width of 3.
        return (maxX - minX + 1, maxY - minY + 1);
    }

    [Fact]
    public void ACameraDrawsIntoARenderTextureThatARawImageShowsTheRightWayUp()
    {
        var shot = SceneHarness.Render(200, 200, () =>
        {
            var target = new RenderTexture(64, 64, 24);
            var camera = MakeCamera(new Vector3(0f, 0f, -5f), new Color(0f, 0f, 1f, 1f));
            camera.Orthographic = true;
            // Orthographic size is half the view's height, so with a square target the view spans
            // -1 to 1 both ways. The 2 x 1 quad centred at y = 0.5 then fills exactly the upper
            // half.
            camera.OrthographicSize = 1f;
            camera.TargetTexture = target;
            // A red band over the top half of the camera's view.
            var band = Primitive.Create(PrimitiveType.Quad);
            band.Transform.LocalScale = new Vector3(2f, 1f, 1f);
            band.Transform.Position = new Vector3(0f, 0.5f, 0f);
            band.GetComponent<MeshRenderer>()!.SharedMaterial = Unlit(new Color(1f, 0f, 0f, 1f));

            var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
            var image = RenderHarness.Add<RawImage>(canvas.Transform, "view", new Vector2(100, 100), Vector2.Zero);
            image.Texture = target;
        });

        // The raw image covers x and y 50..150 of the 200 x 200 screen.
        SceneHarness.Near(shot.AtScreen(100, 130), (255, 0, 0));
        // This point lies 30 below the image's centre and the one before it 30 above. A texture
        // shown upside down would swap the two colours.
        SceneHarness.Near(shot.AtScreen(100, 70), (0, 0, 255));
        SceneHarness.Near(shot.AtScreen(20, 100), (0, 0, 0));
        ReferenceImage.AssertLooksLike(shot.Image, "camera-render-texture");
    }

    /// <summary>
    /// The mask writes the stencil value that both coloured quads then test, so it has to be drawn
    /// before them. Each quad covers the whole view, and the stencil test alone decides which half
    /// it shows in.
    /// </summary>
    [Fact]
    public void AStencilMaskLetsEqualItemsDrawInsideItAndNotEqualItemsOutside()
    {
        var shot = SceneHarness.Render(100, 100, () =>
        {
            var camera = MakeCamera(new Vector3(0f, 0f, -5f), new Color(0f, 0f, 0f, 1f));
            camera.Orthographic = true;
            camera.OrthographicSize = 1f;

            // The invisible mask over the left half of the view writes 1.
            var mask = Primitive.Create(PrimitiveType.Quad, "Mask3D");
            mask.Transform.LocalScale = new Vector3(1f, 2f, 1f);
            // One unit is 50 pixels here, so a quad 1 wide centred at x = -0.5 covers pixel
            // columns 0 to 50.
            mask.Transform.Position = new Vector3(-0.5f, 0f, 0f);
            var maskMaterial = new Material(ShaderRegistry.Find(ShaderRegistry.StencilWrite)!);
            mask.GetComponent<MeshRenderer>()!.SharedMaterial = maskMaterial;

            var inside = Primitive.Create(PrimitiveType.Quad, "inside");
            inside.Transform.LocalScale = new Vector3(2f, 2f, 1f);
            var red = Unlit(new Color(1f, 0f, 0f, 1f));
            red.SetInt("_ID", 1);
            red.SetInt("_StencilComp", (int)StencilComparison.Equal);
            inside.GetComponent<MeshRenderer>()!.SharedMaterial = red;

            var outside = Primitive.Create(PrimitiveType.Quad, "outside");
            outside.Transform.LocalScale = new Vector3(2f, 2f, 1f);
            // One unit further from the camera than the red quad, so the two do not share a depth.
            outside.Transform.Position = new Vector3(0f, 0f, 1f);
            var green = Unlit(new Color(0f, 1f, 0f, 1f));
            green.SetInt("_ID", 1);
            green.SetInt("_StencilComp", (int)StencilComparison.NotEqual);
            outside.GetComponent<MeshRenderer>()!.SharedMaterial = green;
        });

        // Pixel columns 25 and 75 are x = -0.5 and 0.5, the middles of the masked and unmasked
        // halves.
        SceneHarness.Near(shot.AtScreen(25, 50), (255, 0, 0));
        SceneHarness.Near(shot.AtScreen(75, 50), (0, 255, 0));
        // The mask shows no colour but is still drawn, so it counts along with the two quads.
        Assert.Equal(3, shot.MeshDraws);
        ReferenceImage.AssertLooksLike(shot.Image, "camera-stencil");
    }
}
