/*
 * Checks how RenderPlan splits a frame between camera passes and the screen overlay, and how a
 * camera maps its viewport to pixels. Renderers under a screen canvas go to the overlay,
 * interleaved with the canvases by sorting order; those under a world space canvas stay with the
 * cameras. Most tests build a scene with the helpers, call RenderPlan.Build and inspect its passes
 * or overlay. A plan is a snapshot, so a later change to a camera needs another Build.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Rendering;

public class ScreenOverlayTests
{
    private readonly EngineLoop loop = new();

    /// <summary>
    /// The pixel results below are worked out for a screen of 400 by 800, so the size is fixed
    /// before each test.
    /// </summary>
    public ScreenOverlayTests()
    {
        AppFacts.ScreenWidth = 400;
        AppFacts.ScreenHeight = 800;
    }

    private static Canvas NewCanvas(string name, int order)
    {
        var canvas = new SceneObject(name, typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!;
        canvas.SortingOrder = order;
        return canvas;
    }

    /// <summary>
    /// Parents the object without keeping its world position, so it sits in the canvas's own space.
    /// If AddComponent returns null, the component already on the object is used.
    /// </summary>
    private static T Under<T>(Transform parent, string name, int order = 0) where T : Renderer
    {
        var so = new SceneObject(name, typeof(RectTransform));
        so.Transform.SetParent(parent, worldPositionStays: false);
        var r = so.AddComponent<T>() ?? so.GetComponent<T>()!;
        r.SortingOrder = order;
        return r;
    }

    private static MeshRenderer CubeUnder(Transform parent, string name, Material? material = null)
    {
        var r = Under<MeshRenderer>(parent, name);
        r.SceneObject.AddComponent<MeshFilter>()!.SharedMesh = Primitive.CubeMesh;
        r.SharedMaterial = material ?? Primitive.DefaultMaterial;
        return r;
    }

    /// <summary>
    /// Turns the overlay into one string in drawing order, with canvases in brackets and renderers
    /// by bare name, so that one comparison covers both order and content. An item without a canvas
    /// must have a renderer.
    /// </summary>
    private static string Describe(RenderPlan plan) =>
        string.Join(" ", plan.Overlay.Select(i => i.Canvas is { } c ? "[" + c.Name + "]" : i.Renderer!.Name));

    [Fact]
    public void ContentUnderScreenCanvasesTakesTurnsWithTheCanvasesBySortingAndStaysOutOfTheCameras()
    {
        var camera = new SceneObject("camera", typeof(Camera)).GetComponent<Camera>()!;
        // The camera looks at the world cube from 500 units away, so the pass is not empty and can
        // show that the canvas content was left out of it.
        camera.Transform.Position = new Vector3(200f, 400f, -500f);
        var world = Primitive.Create(PrimitiveType.Cube, "world cube");
        world.Transform.Position = new Vector3(200f, 400f, 0f);
        world.Transform.LocalScale = Vector3.One * 50f;
        var baseCanvas = NewCanvas("base", 0);
        var top = NewCanvas("top", 1);
        CubeUnder(baseCanvas.Transform, "cube");
        CubeUnder(baseCanvas.Transform, "mask", new Material(ShaderRegistry.Find(ShaderRegistry.StencilWrite)!));
        // Sorting order counts before parentage: "sparks under" hangs below "top" but its -1 puts
        // it first, and "sparks over" with 3 comes last although its canvas is the lower one.
        // Among the items at 0, the stencil mask precedes its canvas and the ordinary cube follows
        // it.
        Under<ParticleSystemRenderer>(baseCanvas.Transform, "sparks over", order: 3).SceneObject.AddComponent<ParticleSystem>();
        Under<ParticleSystemRenderer>(top.Transform, "sparks under", order: -1).SceneObject.AddComponent<ParticleSystem>();

        loop.Step(0.5f);
        var plan = RenderPlan.Build();

        Assert.Equal("sparks under mask [base] cube [top] sparks over", Describe(plan));
        Assert.Equal(new[] { "world cube" }, plan.Passes.Single().Renderers.Select(r => r.Name));

        // Drawn in the overlay counts as visible.
        plan.ApplyVisibility();
        // No camera pass holds these cubes, so only their place in the overlay can have marked
        // them visible.
        Assert.True(baseCanvas.GetComponentsInChildren<MeshRenderer>().All(r => r.IsVisible));
    }

    [Fact]
    public void AWorldSpaceCanvasLeavesItsContentToTheCameras()
    {
        var camera = new SceneObject("camera", typeof(Camera)).GetComponent<Camera>()!;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var canvas = NewCanvas("world canvas", 0);
        // The mode is changed before the plan is built, and this alone moves the cube from the
        // overlay to the camera's pass.
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        CubeUnder(canvas.Transform, "cube");

        var plan = RenderPlan.Build();

        Assert.Empty(plan.Overlay);
        Assert.Equal(new[] { "cube" }, plan.Passes.Single().Renderers.Select(r => r.Name));
    }

    [Fact]
    public void ACameraDrawsIntoItsViewportRectangle()
    {
        var camera = new SceneObject("camera", typeof(Camera)).GetComponent<Camera>()!;
        // The rectangle runs past the right edge (0.5 + 0.75), so its width is cut to 0.5. On 400
        // by 800 that gives x 200, y 200, width 200 and height 400, an aspect of 0.5 and a centre
        // at (300, 400).
        camera.Rect = new Rect(0.5f, 0.25f, 0.75f, 0.5f);

        Assert.Equal(new Rect(200f, 200f, 200f, 400f), camera.PixelRect);
        Assert.Equal(0.5f, camera.Aspect, 5);
        var centre = camera.WorldToScreenPoint(camera.Transform.Position + camera.Transform.Forward * 5f);
        Assert.Equal((300f, 400f), (centre.x, centre.y));
        // Viewport coordinates are relative to the camera's rectangle, not the screen: (300 - 200)
        // / 200 and (400 - 200) / 400 are both 0.5. The depth passes through unchanged.
        Assert.Equal(new Vector3(0.5f, 0.5f, 5f), camera.ScreenToViewportPoint(new Vector3(300f, 400f, 5f)));
        Assert.Equal(new Rect(200f, 200f, 200f, 400f), RenderPlan.Build().Passes.Single().Viewport);

        // A target texture takes the place of the screen as the base, so the same clipped
        // rectangle now measures 50 by 50 pixels.
        camera.TargetTexture = new RenderTexture(100, 100);
        Assert.Equal(new Rect(50f, 25f, 50f, 50f), camera.PixelRect);
    }

    [Fact]
    public void ScreenCamerasCarryTheFramesDebugLinesAndEveryCameraTheLineRenderersItSees()
    {
        var screen = new SceneObject("screen", typeof(Camera)).GetComponent<Camera>()!;
        var mirror = new SceneObject("mirror", typeof(Camera)).GetComponent<Camera>()!;
        mirror.TargetTexture = new RenderTexture(32, 32);
        var line = new SceneObject("line", typeof(LineRenderer)).GetComponent<LineRenderer>()!;
        line.UseWorldSpace = false;
        line.Transform.Position = new Vector3(1f, 0f, 0f);
        // Three points make two segments. They are local to the object at x 1, so they must be
        // shifted by it to reach world space.
        line.SetPositions([Vector3.Zero, new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 1f)]);
        line.StartColor = Color.Red;
        line.EndColor = Color.Blue;
        DebugLines.DrawLine(Vector3.Zero, Vector3.One, Color.Green);

        var plan = RenderPlan.Build();

        var onScreen = plan.Passes.Single(p => p.Camera == screen).Lines;
        // Two line segments plus the debug line.
        Assert.Equal(3, onScreen.Count);
        Assert.Contains(new DebugLine(Vector3.Zero, Vector3.One, Color.Green), onScreen);
        // A segment has one colour, taken at its middle. The first of the two covers 0 to 0.5 of
        // the line, so it is a quarter of the way from red to blue.
        Assert.Contains(new DebugLine(new Vector3(1f, 0f, 0f), new Vector3(1f, 1f, 0f), Color.Lerp(Color.Red, Color.Blue, 0.25f)), onScreen);
        // The mirror draws into a texture and so gets the line renderer's segments without the
        // debug line.
        Assert.Equal(2, plan.Passes.Single(p => p.Camera == mirror).Lines.Count);
        // An empty culling mask removes the line renderer but not the debug line, which belongs to
        // no layer.
        screen.CullingMask = 0;
        Assert.Single(RenderPlan.Build().Passes.Single(p => p.Camera == screen).Lines);
    }
}
