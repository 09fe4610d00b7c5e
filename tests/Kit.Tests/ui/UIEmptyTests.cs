/*
 * Proves that a UI element which draws nothing still catches presses inside its rectangle, and
 * only while it is a raycast target. Each test builds the demo, then steps the scene so layout and
 * mesh are ready before anything is read or clicked.
 */
using DuzeRuv.DERIZed;
using DuzeRuv.Demos;
using Engine;

namespace Kit.Tests.UI;

public class UIEmptyTests
{
    private readonly EngineLoop loop = new();
    /// <summary>
    /// The demo builds its own canvas, so the helper is told not to add one.
    /// </summary>
    private readonly ShapeCanvas scene;

    public UIEmptyTests() => scene = new ShapeCanvas(loop, buildCanvas: false);

    [Theory]
    [InlineData(0f, 0f, true, 1)]
    [InlineData(199f, -139f, true, 1)]
    [InlineData(205f, 0f, true, 0)]
    [InlineData(0f, 0f, false, 0)]
    public void APressInsideTheRectangleReachesTheObjectThoughNothingIsDrawn(float x, float y, bool raycastTarget, int presses)
    {
        var demo = new UIEmptyDemo();
        demo.Build();
        demo.HitArea.RaycastTarget = raycastTarget;
        scene.Step();

        Assert.Equal(0, demo.HitArea.Mesh.VertexCount);
        Assert.Equal(0, demo.HitArea.Mesh.IndexCount);
        scene.Click(ShapeCanvas.Centre + new Vector2(x, y));

        Assert.Equal(presses, demo.Counter.Presses);
    }

    [Fact]
    public void ColourAndSizeChangesStillBuildAnEmptyMesh()
    {
        var demo = new UIEmptyDemo();
        demo.Build();
        scene.Step();
        var version = demo.HitArea.Mesh.Version;

        demo.HitArea.Color = Color.White;
        demo.HitArea.RectTransform.SizeDelta = new Vector2(900, 900);
        scene.Step();

        // A new version shows the mesh really was rebuilt; without this check an old empty mesh
        // would pass too.
        Assert.NotEqual(version, demo.HitArea.Mesh.Version);
        Assert.Equal(0, demo.HitArea.Mesh.VertexCount);
    }
}
