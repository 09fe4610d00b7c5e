/*
 * Checks the meshes UIRawImage builds when simple, tiled or filled, when its setters mark it
 * dirty, and how UITiledRawImage derives its uv rectangle from its size. Filled prepares a 100 x
 * 100 image centred on the origin and steps the loop, so edges lie at -50 and 50 and a position
 * maps to a uv by (p + 50) / 100. Quads list their corners as bottom-left, top-left, top-right,
 * bottom-right. Dirty marks are counted as they happen, but a changed mesh can be read only after
 * another step.
 */
using DuzeRuv.Demos;
using DuzeRuv.DERIZed;
using Engine;
using Engine.UI;

namespace Kit.Tests.UI;

public class UIRawImageTests
{
    private readonly EngineLoop loop = new();
    private readonly UIGraphicsScene scene = new();

    private UIRawImage Filled(UIRawImage.FillMethod method, float amount, int origin = 0, bool clockwise = true)
    {
        var image = scene.Add<UIRawImage>("raw", new Vector2(100, 100));
        image.Texture = UIGraphicsScene.Texture(64, 64);
        image.type = UIRawImage.Type.Filled;
        image.fillMethod = method;
        // The origin must follow the method, because a change of method resets it to 0.
        image.fillOrigin = origin;
        image.fillClockwise = clockwise;
        image.fillAmount = amount;
        loop.Step(0.016f);
        return image;
    }

    /// <summary>
    /// Counts the dirty callbacks raised while the change runs, with no step involved. Both
    /// conversions of Count yield equal delegates, so the second one removes the first.
    /// </summary>
    private static int CountDirty(Graphic g, Action change)
    {
        var n = 0;
        void Count() => n++;
        g.RegisterDirtyVerticesCallback(Count);
        change();
        g.UnregisterDirtyVerticesCallback(Count);
        return n;
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void FillAmountIsStoredClampedAndTheSameValueAgainDoesNotDirty(float set, float stored)
    {
        var image = Filled(UIRawImage.FillMethod.Radial360, 0.7f);
        // The starting fill of 0.7 differs from all three clamped results, so the first set is a
        // real change. The second set passes the clamped value, for example 1 after 1.5, and must
        // count as no change.
        Assert.Equal(1, CountDirty(image, () => image.fillAmount = set));
        Assert.Equal(stored, image.fillAmount);
        loop.Step(0.016f);
        Assert.Equal(0, CountDirty(image, () => image.fillAmount = stored));
    }

    [Fact]
    public void ANewFillMethodResetsTheOriginAndTheSameMethodKeepsIt()
    {
        var image = Filled(UIRawImage.FillMethod.Radial90, 0.5f, origin: 2);
        // Setting the same method must return before the reset, or the origin of 2 would be lost
        // without any visible change of method.
        Assert.Equal(0, CountDirty(image, () => image.fillMethod = UIRawImage.FillMethod.Radial90));
        Assert.Equal(2, image.fillOrigin);
        image.fillMethod = UIRawImage.FillMethod.Radial180;
        Assert.Equal(0, image.fillOrigin);
        // Filled already set clockwise to true, so this is a repeat, while the move from Filled to
        // Tiled below is a change.
        Assert.Equal(0, CountDirty(image, () => image.fillClockwise = true));
        Assert.Equal(1, CountDirty(image, () => image.type = UIRawImage.Type.Tiled));
    }

    [Theory]
    [InlineData(UIRawImage.FillMethod.Horizontal)]
    [InlineData(UIRawImage.FillMethod.Vertical)]
    [InlineData(UIRawImage.FillMethod.Radial90)]
    [InlineData(UIRawImage.FillMethod.Radial180)]
    [InlineData(UIRawImage.FillMethod.Radial360)]
    public void AFullFillIsOneWholeQuadAndANearlyEmptyOneIsNothing(UIRawImage.FillMethod method)
    {
        var image = Filled(method, 1f);
        // At a full fill the method no longer matters: the result is a single quad, with no split
        // into halves or quarters.
        Assert.Equal(new[] { (-50f, -50f, 0f, 0f), (-50f, 50f, 0f, 1f), (50f, 50f, 1f, 1f), (50f, -50f, 1f, 0f) }, UIGraphicsScene.Exact(image.Mesh));
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0 }, image.Mesh.Indices.ToArray());

        // Just above zero on purpose: such a sliver must give an empty mesh, not a quad with
        // almost no area.
        image.fillAmount = 0.0009f;
        loop.Step(0.016f);
        Assert.Equal(0, image.Mesh.VertexCount);
    }

    [Fact]
    public void Radial360AtAQuarterDrawsTheBottomLeftQuarterWholeAndAtAHalfTwoQuarters()
    {
        var image = Filled(UIRawImage.FillMethod.Radial360, 0.25f);
        // A quarter of the amount fills exactly one quadrant, so no corner has to be cut and the
        // values can be compared exactly. Quadrants that are still empty add no vertices.
        Assert.Equal(new[] { (-50f, -50f, 0f, 0f), (-50f, 0f, 0f, 0.5f), (0f, 0f, 0.5f, 0.5f), (0f, -50f, 0.5f, 0f) }, UIGraphicsScene.Exact(image.Mesh));

        image.fillAmount = 0.5f;
        loop.Step(0.016f);
        // The fill goes on clockwise from the bottom-left quadrant to the top-left one. Each
        // quadrant is a quad of its own, so the points on their shared edge appear twice.
        Assert.Equal(
            new[]
            {
                (-50f, -50f, 0f, 0f), (-50f, 0f, 0f, 0.5f), (0f, 0f, 0.5f, 0.5f), (0f, -50f, 0.5f, 0f),
                (-50f, 0f, 0f, 0.5f), (-50f, 50f, 0f, 1f), (0f, 50f, 0.5f, 1f), (0f, 0f, 0.5f, 0.5f),
            },
            UIGraphicsScene.Exact(image.Mesh));
        Assert.Equal(12, image.Mesh.IndexCount);
    }

    [Theory]
    [InlineData(0, true, -50f, -50f, 0f, 50f)]
    [InlineData(1, true, -50f, 0f, 50f, 50f)]
    [InlineData(2, true, 0f, -50f, 50f, 50f)]
    [InlineData(3, true, -50f, -50f, 50f, 0f)]
    [InlineData(0, false, 0f, -50f, 50f, 50f)]
    public void Radial180AtAHalfDrawsExactlyOneHalfWhole(int origin, bool clockwise, float xMin, float yMin, float xMax, float yMax)
    {
        // Going clockwise, origins 0 to 3 fill the left, top, right and bottom half first;
        // counter-clockwise, origin 0 starts with the right half. The other half is empty and adds
        // nothing, which leaves four vertices.
        var image = Filled(UIRawImage.FillMethod.Radial180, 0.5f, origin, clockwise);
        // Serves for v as well, because the rectangle is square and centred.
        float U(float x) => (x + 50f) / 100f;
        Assert.Equal(
            new[] { (xMin, yMin, U(xMin), U(yMin)), (xMin, yMax, U(xMin), U(yMax)), (xMax, yMax, U(xMax), U(yMax)), (xMax, yMin, U(xMax), U(yMin)) },
            UIGraphicsScene.Exact(image.Mesh));
    }

    [Fact]
    public void ARadial90CutMovesCornersOntoTheCutEdge()
    {
        // A third of a quarter turn, clockwise from the bottom-left corner: the wedge reaches the top edge
        // at tan(30 degrees) of the width; two corners share that point, so the quad stays four vertices.
        var image = Filled(UIRawImage.FillMethod.Radial90, 1f / 3f);
        // The cut meets the top edge at -50 + 100 x 0.577 = 7.735, and u is cut by the same share.
        // With the last two corners equal, the second triangle has no area.
        Assert.Equal(
            new[] { (-50f, -50f, 0f, 0f), (-50f, 50f, 0f, 1f), (7.735f, 50f, 0.577f, 1f), (7.735f, 50f, 0.577f, 1f) },
            UIGraphicsScene.Rounded(image.Mesh));
    }

    [Theory]
    [InlineData(UIRawImage.FillMethod.Horizontal, 0, -50f, -50f, 20f, 50f)]
    [InlineData(UIRawImage.FillMethod.Horizontal, 1, -20f, -50f, 50f, 50f)]
    [InlineData(UIRawImage.FillMethod.Vertical, 0, -50f, -50f, 50f, 20f)]
    [InlineData(UIRawImage.FillMethod.Vertical, 1, -50f, -20f, 50f, 50f)]
    public void StraightFillsKeepTheOriginSide(UIRawImage.FillMethod method, int origin, float xMin, float yMin, float xMax, float yMax)
    {
        var image = Filled(method, 0.7f, origin);
        // 70 of 100 units remain: from the left that is -50 to 20, from the right -20 to 50. The
        // uvs are cut along with the positions, so the picture is cropped and not squeezed; 20
        // gives u = 0.7.
        var v = UIGraphicsScene.Rounded(image.Mesh);
        Assert.Equal(4, v.Length);
        Assert.Equal((xMin, yMin, UIGraphicsScene.R((xMin + 50f) / 100f), UIGraphicsScene.R((yMin + 50f) / 100f)), v[0]);
        Assert.Equal((xMax, yMax, UIGraphicsScene.R((xMax + 50f) / 100f), UIGraphicsScene.R((yMax + 50f) / 100f)), v[2]);
    }

    [Fact]
    public void AMethodBeyondTheRadialKindsDrawsNothingWhilePartial()
    {
        // An enum variable can hold any integer through a cast, so the rebuild has to cope with a
        // method that has no name.
        var image = Filled((UIRawImage.FillMethod)5, 0.5f);
        Assert.Equal(0, image.Mesh.VertexCount);
    }

    [Fact]
    public void OriginsOutsideTheDocumentedValuesDoNotBreakTheRebuild()
    {
        // Checks just that a quad still comes out for values above and below the usual range, not
        // which corner the fill starts from.
        var image = Filled(UIRawImage.FillMethod.Radial90, 0.5f, origin: 7);
        Assert.Equal(4, image.Mesh.VertexCount);
        image.fillOrigin = -3;
        loop.Step(0.016f);
        Assert.Equal(4, image.Mesh.VertexCount);
    }

    [Theory]
    [InlineData(1f, 1f, 4f, 2f)]
    [InlineData(0f, 1f, 0f, 2f)]
    [InlineData(0.5f, 0.25f, 4f, 2f)]
    public void TiledStretchesTheUvRangeByTheTileCount(float uvWidth, float uvHeight, float uMax, float vMax)
    {
        var image = scene.Add<UIRawImage>("tiled", new Vector2(256, 128));
        image.Texture = UIGraphicsScene.Texture(64, 64);
        image.type = UIRawImage.Type.Tiled;
        image.UvRect = new Rect(0, 0, uvWidth, uvHeight);
        loop.Step(0.016f);

        // A tile of 0.5 x 64 = 32 px covers 8 tiles of half the texture: still 4 texture widths.
        Assert.Equal(new[] { (-128f, -64f, 0f, 0f), (-128f, 64f, 0f, vMax), (128f, 64f, uMax, vMax), (128f, -64f, uMax, 0f) }, UIGraphicsScene.Exact(image.Mesh));
    }

    [Fact]
    public void VerticesCarryTheColourRoundedHalfToEven()
    {
        var image = scene.Add<UIRawImage>("simple", new Vector2(100, 50));
        image.Texture = UIGraphicsScene.Texture(8, 8);
        image.UvRect = new Rect(0.25f, 0.5f, 0.5f, 0.25f);
        image.Color = new Color(0.5f, 0.3f, 1f, 0.1f);
        loop.Step(0.016f);

        Assert.Equal(new[] { (-50f, -25f, 0.25f, 0.5f), (-50f, 25f, 0.25f, 0.75f), (50f, 25f, 0.75f, 0.75f), (50f, -25f, 0.75f, 0.5f) }, UIGraphicsScene.Exact(image.Mesh));
        Assert.All(image.Mesh.Vertices.ToArray(), v =>
        {
            // The channels times 255 are 127.5, 76.5, 255 and 25.5. Halves go to the even
            // neighbour, giving 128, 76 and 26; rounding halves up would turn 76 into 77.
            Assert.Equal(new Color32(128, 76, 255, 26), v.color);
            Assert.Equal(0f, v.position.z);
            Assert.Equal(0f, v.uv0.z);
            Assert.Equal(0f, v.uv0.w);
        });
    }

    [Fact]
    public void TheOriginalSizeQueriesReportNothing()
    {
        var image = scene.Add<UIRawImage>("raw", new Vector2(10, 10));
        // Both out values are 0 here, and SetOriginalSize below must leave the rectangle as it was
        // instead of shrinking it to that.
        image.GetTextureOriginalSize("any/path", out var w, out var h);
        Assert.Equal((0, 0), (w, h));
        var size = image.RectTransform.SizeDelta;
        image.SetOriginalSize();
        Assert.Equal(size, image.RectTransform.SizeDelta);
    }

    [Fact]
    public void TiledRawImageKeepsOneTexelPerScreenPixel()
    {
        // Set before the resize, because the uv rectangle is worked out from the scale when the
        // size changes.
        scene.Canvas.ScaleFactor = 2f;
        var image = scene.Add<UITiledRawImage>("pixels", new Vector2(100, 100));
        image.Texture = UIGraphicsScene.Texture(64, 64);
        image.RectTransform.SizeDelta = new Vector2(256, 128);
        // Already correct before the step: 256 x 2 / 64 = 8 and 128 x 2 / 64 = 4.
        Assert.Equal(new Rect(0, 0, 8, 4), image.UvRect);
        loop.Step(0.016f);
        Assert.Equal((128f, 64f, 8f, 4f), UIGraphicsScene.Exact(image.Mesh)[2]);

        // Writing the same size again must not cause a rebuild.
        image.RectTransform.SizeDelta = new Vector2(256, 128);
        Assert.False(image.IsVerticesDirty);
        Assert.Equal(new Rect(0, 0, 8, 4), image.UvRect);

        image.RectTransform.SizeDelta = new Vector2(64, 32);
        Assert.Equal(new Rect(0, 0, 2, 1), image.UvRect);
    }

    [Fact]
    public void TheDemoSceneShowsEveryModeInItsKnownState()
    {
        var fresh = new EngineLoop();
        // The sweep is off before the build, so the fills stay at their starting amounts for the
        // exact checks.
        var demo = new UIRawImageDemo { Sweep = false };
        demo.Build();
        fresh.Step(0.016f);

        Assert.Equal((128f, 64f, 4f, 2f), UIGraphicsScene.Exact(demo.Tiled!.Mesh)[2]);
        Assert.Equal(new[] { (-120f, -120f, 0f, 0f), (-120f, 0f, 0f, 0.5f), (0f, 0f, 0.5f, 0.5f), (0f, -120f, 0.5f, 0f) }, UIGraphicsScene.Exact(demo.Radial!.Mesh));
        Assert.Equal(4, demo.Half!.Mesh.VertexCount);
        // Read from the demo's canvas, since the expected tiling of 520 / 64 by 300 / 64 grows
        // with its scale.
        var scale = demo.PixelTiled!.Canvas!.ScaleFactor;
        Assert.Equal(new Rect(0, 0, 520f / 64f * scale, 300f / 64f * scale), demo.PixelTiled.UvRect);

        demo.Sweep = true;
        fresh.Step(1f);
        fresh.Step(0.016f);
        // At a quarter the radial image was one quadrant of four vertices, so another count shows
        // that the sweep has moved the fill.
        Assert.NotEqual(4, demo.Radial.Mesh.VertexCount);
    }
}
