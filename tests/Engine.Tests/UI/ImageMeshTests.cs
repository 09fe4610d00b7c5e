/*
 * Checks the vertices that Image and RawImage produce for sliced, filled, tiled and
 * aspect-preserving drawing, and how vertex colours are rounded. A test sets up a graphic, steps
 * the loop once because the mesh is rebuilt during a frame, then reads the vertices as position
 * and UV. Positions are relative to the centre of the rectangle, so a width of 100 runs from -50
 * to 50. A quad takes four vertices in the order bottom-left, top-left, top-right, bottom-right,
 * so corner c of quad q is at index q * 4 + c.
 */
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public class ImageMeshTests
{
    private readonly EngineLoop loop = new();
    private readonly UIScene scene = new();

    [Fact]
    public void SlicedImageHasNineQuadsColumnByColumnWithBorderUvs()
    {
        // 100 x 100 pixel sprite, border 10 on every side, drawn over 200 x 100 at 100 pixels per unit.
        var tex = UIScene.Texture(100, 100);
        var sprite = Sprite.Create(tex, new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f), 100f, new Vector4(10, 10, 10, 10));
        var image = scene.Add<Image>("sliced", new Vector2(200, 100));
        image.Sprite = sprite;
        image.ImageType = Image.Type.Sliced;
        loop.Step(0.016f);

        var v = UIScene.Vertices(image.Mesh);
        // Nine quads give 9 x 4 = 36 vertices and 9 x 6 = 54 indices. The border keeps its 10
        // pixels at the edges while the middle stretches, and 10 of 100 texture pixels give the UV
        // steps 0.1 and 0.9.
        Assert.Equal(36, v.Length);
        Assert.Equal(54, image.Mesh.IndexCount);
        float[] xs = { -100, -90, 90, 100 };
        float[] ys = { -50, -40, 40, 50 };
        float[] us = { 0, 0.1f, 0.9f, 1 };
        var q = 0;
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 3; y++, q++)
            {
                // Quad corners: (min,min), (min,max), (max,max), (max,min).
                Assert.Equal((xs[x], ys[y], us[x], us[y]), v[q * 4]);
                Assert.Equal((xs[x + 1], ys[y + 1], us[x + 1], us[y + 1]), v[q * 4 + 2]);
            }
        }

        image.FillCenter = false;
        loop.Step(0.016f);
        // Without the centre eight quads remain, 8 x 4 = 32 vertices.
        Assert.Equal(32, image.Mesh.VertexCount);
    }

    [Fact]
    public void RadialFillAtAQuarterDrawsTheWholeBottomLeftQuarterOnly()
    {
        var sprite = Sprite.Create(UIScene.Texture(64, 64), new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f));
        var image = scene.Add<Image>("fill", new Vector2(100, 100));
        image.Sprite = sprite;
        image.ImageType = Image.Type.Filled;
        image.Method = Image.FillMethod.Radial360;
        image.FillAmount = 0.25f;
        loop.Step(0.016f);

        var v = UIScene.Vertices(image.Mesh);
        Assert.Equal(4, v.Length);
        Assert.Equal(new[] { (-50f, -50f, 0f, 0f), (-50f, 0f, 0f, 0.5f), (0f, 0f, 0.5f, 0.5f), (0f, -50f, 0.5f, 0f) }, v);

        image.FillAmount = 0.5f;
        loop.Step(0.016f);
        Assert.Equal(8, image.Mesh.VertexCount);

        // So small a fill gives an empty mesh, not a sliver with hardly any area.
        image.FillAmount = 0.0005f;
        loop.Step(0.016f);
        Assert.Equal(0, image.Mesh.VertexCount);
    }

    [Theory]
    [InlineData(7, 3)]
    [InlineData(-3, 1)]
    [InlineData(-4, 0)]
    public void ARadial90OriginOutsideTheCornersCutsFromTheCornerItWrapsOnto(int origin, int wrapped)
    {
        // The origin is stored unchecked, so a stray value reaches the radial cut of the canvas rebuild.
        var expected = UIScene.Vertices(RadialFill(Image.FillMethod.Radial90, wrapped).Mesh);
        // Makes sure the reference mesh is not empty, since two empty meshes would compare equal
        // below. The origins wrap modulo 4: 7 becomes 3, -3 becomes 1 and -4 becomes 0.
        Assert.Equal(4, expected.Length);
        Assert.Equal(expected, UIScene.Vertices(RadialFill(Image.FillMethod.Radial90, origin).Mesh));
    }

    [Fact]
    public void ANegativeRadial180OriginStillDrawsInsideTheRectangle()
    {
        // Its halves index corners (side + origin + 3) % 4, which is negative here for both sides.
        var image = RadialFill(Image.FillMethod.Radial180, -5);
        // With origin -5, sides 0 and 1 give -2 and -1, because the C# remainder keeps the sign of
        // the dividend.
        var v = UIScene.Vertices(image.Mesh);
        Assert.NotEmpty(v);
        Assert.All(v, p => Assert.True(p.X is >= -50f and <= 50f && p.Y is >= -50f and <= 50f && p.U is >= 0f and <= 1f && p.V is >= 0f and <= 1f, p.ToString()));
    }

    private Image RadialFill(Image.FillMethod method, int origin)
    {
        var image = scene.Add<Image>("fill", new Vector2(100, 100));
        image.Sprite = Sprite.Create(UIScene.Texture(64, 64), new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f));
        image.ImageType = Image.Type.Filled;
        image.Method = method;
        image.FillAmount = 0.3f;
        image.FillOrigin = origin;
        loop.Step(0.016f);
        return image;
    }

    [Fact]
    public void RadialFillBetweenQuartersCutsTheLastQuarterOnTheFillAngle()
    {
        var sprite = Sprite.Create(UIScene.Texture(64, 64), new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f));
        var image = scene.Add<Image>("fill", new Vector2(100, 100));
        image.Sprite = sprite;
        image.ImageType = Image.Type.Filled;
        // 0.3125 x 360 = 112.5 degrees, one full quarter plus 22.5 degrees of the next.
        image.FillAmount = 0.3125f;
        loop.Step(0.016f);

        // Bottom-left quarter whole; 22.5 degrees into the top-left one the cut meets the left edge at
        // 50 x tan(22.5) above the centre, and that quarter's far corners fold onto the cut.
        var v = UIScene.Vertices(image.Mesh);
        Assert.Equal(8, v.Length);
        Assert.Equal(new[] { (-50f, 0f), (-50f, 20.711f), (-50f, 20.711f), (0f, 0f) }, v.Skip(4).Select(p => (p.X, p.Y)));
    }

    [Theory]
    [InlineData(TextureWrapMode.Repeat, 1)]
    [InlineData(TextureWrapMode.Clamp, 20)]
    public void TiledImageUsesOneQuadOnlyWhenTheTextureRepeats(TextureWrapMode wrap, int quads)
    {
        // 10 x 10 pixel tiles at 100 pixels per unit cover 50 x 40 with 5 x 4 tiles.
        var sprite = Sprite.Create(UIScene.Texture(10, 10, wrap), new Rect(0, 0, 10, 10), new Vector2(0.5f, 0.5f));
        var image = scene.Add<Image>("tiled", new Vector2(50, 40));
        image.Sprite = sprite;
        image.ImageType = Image.Type.Tiled;
        loop.Step(0.016f);

        Assert.Equal(quads * 4, image.Mesh.VertexCount);
        var v = UIScene.Vertices(image.Mesh);
        if (quads == 1)
        {
            Assert.Equal((-25f, -20f, 0f, 0f), v[0]);
            Assert.Equal((25f, 20f, 5f, 4f), v[2]);
        }
        else
        {
            Assert.All(v, p => Assert.InRange(p.U, 0f, 1f));
            // Index 6 is the top-right corner of the second quad. That tile spans x -15 to -5 and
            // y -20 to -10, so tiles are laid along the bottom row first.
            Assert.Equal((-5f, -10f, 1f, 1f), v[6]);
        }
    }

    [Fact]
    public void PartialTileIsClippedWithItsUv()
    {
        var sprite = Sprite.Create(UIScene.Texture(10, 10), new Rect(0, 0, 10, 10), new Vector2(0.5f, 0.5f));
        var image = scene.Add<Image>("tiled", new Vector2(25, 10));
        image.Sprite = sprite;
        image.ImageType = Image.Type.Tiled;
        loop.Step(0.016f);

        var v = UIScene.Vertices(image.Mesh);
        Assert.Equal(12, v.Length);
        // A width of 25 holds two whole tiles and half of a third, from 7.5 to 12.5. Its right
        // edge therefore stops at U 0.5, so the picture is cut off and not squeezed.
        Assert.Equal((12.5f, 5f, 0.5f, 1f), v[10]);
    }

    [Fact]
    public void RawImageTiledByItsUvRectMapsTheWholeQuad()
    {
        var raw = scene.Add<RawImage>("raw", new Vector2(256, 128));
        raw.Texture = UIScene.Texture(64, 64, TextureWrapMode.Repeat);
        raw.UvRect = new Rect(0, 0, 4, 2);
        loop.Step(0.016f);

        var v = UIScene.Vertices(raw.Mesh);
        Assert.Equal(new[] { (-128f, -64f, 0f, 0f), (-128f, 64f, 0f, 2f), (128f, 64f, 4f, 2f), (128f, -64f, 4f, 0f) }, v);
    }

    [Fact]
    public void PreserveAspectKeepsTheSpriteShapeAndNativeSizeUsesItsPixels()
    {
        var sprite = Sprite.Create(UIScene.Texture(64, 32), new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f));
        var image = scene.Add<Image>("aspect", new Vector2(100, 100));
        image.Sprite = sprite;
        image.PreserveAspect = true;
        loop.Step(0.016f);
        var v = UIScene.Vertices(image.Mesh);
        // The 64 x 32 sprite is twice as wide as high, so in a 100 x 100 rectangle it fills the
        // width and gets a height of 50, from -25 to 25.
        Assert.Equal((-50f, -25f, 0f, 0f), v[0]);
        Assert.Equal((50f, 25f, 1f, 1f), v[2]);

        image.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), image.RectTransform.SizeDelta);
    }

    [Fact]
    public void VertexColoursFollowTheRoundHalfToEvenRule()
    {
        // Halves go to the even neighbour: 126.5 becomes 126 and 127.5 becomes 128; out-of-range channels clamp.
        var graphic = scene.Add<CountingGraphic>("c", new Vector2(10, 10));
        graphic.Color = new Color(ChannelFor(126.5f), 0.5f, 1.7f, -0.2f);
        loop.Step(0.016f);

        foreach (var v in graphic.Mesh.Vertices)
        {
            Assert.Equal(new Color32(126, 128, 255, 0), v.color);
        }
    }

    /// <summary>
    /// Finds a float that gives exactly the wanted product when multiplied by 255. The plain
    /// division may be off in the last bit, and then the value would no longer be a tie and would
    /// not test the half-to-even rule. The loops move one representable float at a time, first up,
    /// then down, and the assert fails here if no exact value was reached.
    /// </summary>
    private static float ChannelFor(float product)
    {
        var f = product / 255f;
        while (f * 255f < product)
        {
            f = MathF.BitIncrement(f);
        }

        while (f * 255f > product)
        {
            f = MathF.BitDecrement(f);
        }

        Assert.Equal(product, f * 255f);
        return f;
    }
}
