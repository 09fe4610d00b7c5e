using DuzeRuv.Demos;
using DuzeRuv.DERIZed;
using Engine;
using Engine.UI;

namespace Kit.Tests.UI;

public class UIRoundedImageTests
{
    private readonly EngineLoop loop = new();
    private readonly UIGraphicsScene scene = new();

    private static Sprite Picture(int w = 64, int h = 64, Vector4 border = default) =>
        Sprite.Create(UIGraphicsScene.Texture(w, h), new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), 100f, border);

    private UIRoundedImage Rounded(Vector2 size, UIRoundedImage.ClipType clip, Sprite? sprite = null)
    {
        var image = scene.Add<UIRoundedImage>("rounded", size);
        image.Sprite = sprite ?? Picture();
        SavedField.Set(image, "m_clipType", clip);
        loop.Step(0.016f);
        return image;
    }

    [Fact]
    public void TheEllipseIsAFanAroundThePivotStartingAtTheTop()
    {
        var image = Rounded(new Vector2(100, 50), UIRoundedImage.ClipType.Rounded);
        var v = UIGraphicsScene.Rounded(image.Mesh);
        Assert.Equal(37, v.Length);
        Assert.Equal(36 * 3, image.Mesh.IndexCount);
        Assert.Equal((0f, 0f, 0.5f, 0.5f), v[0]);
        Assert.Equal((0f, 25f, 0.5f, 1f), v[1]);
        Assert.Equal((-50f, 0f, 0f, 0.5f), v[10]);
        Assert.Equal((0f, -25f, 0.5f, 0f), v[19]);
        Assert.Equal(new[] { 0, 2, 1 }, image.Mesh.Indices[..3].ToArray());
        Assert.Equal(new[] { 0, 1, 36 }, image.Mesh.Indices[^3..].ToArray());
        Assert.All(image.Mesh.Vertices.ToArray(), p => Assert.Equal(new Color32(255, 255, 255, 255), p.color));
    }

    [Fact]
    public void WithTheGivenSegmentsAndOffsetTheFanFollowsAndResetRestoresThem()
    {
        var image = Rounded(new Vector2(100, 100), UIRoundedImage.ClipType.Rounded);
        SavedField.Set(image, "m_iSegments", 4);
        SavedField.Set(image, "m_fAngleOffset", 0f);
        loop.Step(0.016f);
        Assert.Equal(new[] { (0f, 0f, 0.5f, 0.5f), (50f, 0f, 1f, 0.5f), (0f, 50f, 0.5f, 1f), (-50f, 0f, 0f, 0.5f), (0f, -50f, 0.5f, 0f) }, UIGraphicsScene.Rounded(image.Mesh));

        Assert.True(image.ValidateResetRounded());
        Assert.False(image.ValidateResetRoundedRectangle());
        image.ResetRounded();
        Assert.True(image.IsVerticesDirty);
        loop.Step(0.016f);
        Assert.Equal(37, image.Mesh.VertexCount);
        Assert.Equal((0f, 50f), (UIGraphicsScene.R(image.Mesh.Vertices[1].position.x), image.Mesh.Vertices[1].position.y));
    }

    [Fact]
    public void WithThePivotAtTheCornerTheEllipseStaysCentredOnThePivot()
    {
        var image = scene.Add<UIRoundedImage>("rounded", new Vector2(100, 50));
        image.RectTransform.Pivot = Vector2.Zero;
        image.Sprite = Picture();
        SavedField.Set(image, "m_clipType", UIRoundedImage.ClipType.Rounded);
        loop.Step(0.016f);

        var v = UIGraphicsScene.Rounded(image.Mesh);
        Assert.Equal((0f, 0f), (v[0].X, v[0].Y));
        Assert.Equal(-50f, v.Min(p => p.X));
        Assert.Equal(50f, v.Max(p => p.X));
        Assert.Equal(-25f, v.Min(p => p.Y));
    }

    [Fact]
    public void TheRoundedRectangleHasTwelveBodyVerticesAndFourArcs()
    {
        var image = Rounded(new Vector2(200, 100), UIRoundedImage.ClipType.RoundedRectangle);
        SavedField.Set(image, "m_v2Size", new Vector2(20, 10));
        loop.Step(0.016f);

        var v = UIGraphicsScene.Rounded(image.Mesh);
        Assert.Equal(52, v.Length);
        Assert.Equal(42 * 3, image.Mesh.IndexCount);
        Assert.Equal(
            new[]
            {
                (-100f, 40f, 0f, 0.9f), (-100f, -40f, 0f, 0.1f), (-80f, 50f, 0.1f, 1f), (-80f, 40f, 0.1f, 0.9f),
                (-80f, -40f, 0.1f, 0.1f), (-80f, -50f, 0.1f, 0f), (80f, 50f, 0.9f, 1f), (80f, 40f, 0.9f, 0.9f),
                (80f, -40f, 0.9f, 0.1f), (80f, -50f, 0.9f, 0f), (100f, 40f, 1f, 0.9f), (100f, -40f, 1f, 0.1f),
            },
            v[..12]);
        Assert.Equal(new[] { 1, 0, 3, 1, 3, 4, 5, 2, 6, 5, 6, 9, 8, 7, 10, 8, 10, 11 }, image.Mesh.Indices[..18].ToArray());

        // Arcs: top-right from 0 to 90 degrees round vertex 7, then top-left, bottom-left, bottom-right.
        Assert.Equal((100f, 40f, 1f, 0.9f), v[12]);
        Assert.Equal((80f, 50f, 0.9f, 1f), v[21]);
        Assert.Equal((-80f, 50f, 0.1f, 1f), v[22]);
        Assert.Equal((-100f, -40f, 0f, 0.1f), v[32]);
        Assert.Equal((-80f, -50f, 0.1f, 0f), v[41]);
        Assert.Equal((100f, -40f, 1f, 0.1f), v[51]);
        Assert.Equal(new[] { 7, 13, 12 }, image.Mesh.Indices.Slice(18, 3).ToArray());
        Assert.Equal(new[] { 3, 23, 22 }, image.Mesh.Indices.Slice(18 + 27, 3).ToArray());
    }

    [Theory]
    [InlineData(500f, 500f, 100f, 50f)]
    [InlineData(-5f, 30f, 0f, 30f)]
    [InlineData(30f, -1f, 30f, 0f)]
    public void CornerRadiiAreLimitedToHalfTheSizeAndToZero(float sx, float sy, float rx, float ry)
    {
        var image = Rounded(new Vector2(200, 100), UIRoundedImage.ClipType.RoundedRectangle);
        SavedField.Set(image, "m_v2Size", new Vector2(sx, sy));
        loop.Step(0.016f);

        var v = UIGraphicsScene.Rounded(image.Mesh);
        Assert.Equal((-100f, 50f - ry), (v[0].X, v[0].Y));
        Assert.Equal((-100f + rx, 50f), (v[2].X, v[2].Y));

        // An arc of radius 0 collapses onto its centre.
        if (rx == 0f && ry != 0f)
        {
            Assert.Equal(v[7].X, v[16].X);
        }
    }

    [Fact]
    public void ResetRoundedRectangleTakesHalfTheDrawnSize()
    {
        var image = Rounded(new Vector2(200, 80), UIRoundedImage.ClipType.RoundedRectangle);
        SavedField.Set(image, "m_iTriangles", 3);
        Assert.True(image.ValidateResetRoundedRectangle());
        Assert.False(image.ValidateResetRounded());
        image.ResetRoundedRectangle();
        Assert.Equal(new Vector2(100, 40), SavedField.Get<Vector2>(image, "m_v2Size"));
        Assert.Equal(9, SavedField.Get<int>(image, "m_iTriangles"));
        loop.Step(0.016f);
        Assert.Equal(52, image.Mesh.VertexCount);

        image.ImageType = Image.Type.Sliced;
        Assert.False(image.ValidateResetRoundedRectangle());
    }

    public static TheoryData<Image.Type, UIRoundedImage.ClipType, bool> Generators => new()
    {
        { Image.Type.Simple, UIRoundedImage.ClipType.None, false },
        { Image.Type.Simple, UIRoundedImage.ClipType.Rounded, false },
        { Image.Type.Simple, UIRoundedImage.ClipType.RoundedRectangle, false },
        { Image.Type.Simple, UIRoundedImage.ClipType.Rounded, true },
        { Image.Type.Sliced, UIRoundedImage.ClipType.Rounded, false },
        { Image.Type.Tiled, UIRoundedImage.ClipType.Rounded, false },
        { Image.Type.Filled, UIRoundedImage.ClipType.Rounded, false },
    };

    [Theory]
    [MemberData(nameof(Generators))]
    public void AnAtlasSpriteKeepsItsUvsInsideItsOwnRectangle(Image.Type type, UIRoundedImage.ClipType clip, bool useSpriteMesh)
    {
        // A 32 x 32 sprite at (64, 16) of a 128 x 64 atlas, border 8, drawn over 150 x 90.
        var atlas = UIGraphicsScene.Texture(128, 64);
        var sprite = Sprite.Create(atlas, new Rect(64, 16, 32, 32), new Vector2(0.5f, 0.5f), 100f, new Vector4(8, 8, 8, 8), default, packed: true);
        var image = scene.Add<UIRoundedImage>("atlas", new Vector2(150, 90));
        image.Sprite = sprite;
        image.ImageType = type;
        image.UseSpriteMesh = useSpriteMesh;
        image.FillAmount = 0.6f;
        SavedField.Set(image, "m_clipType", clip);
        loop.Step(0.016f);

        Assert.True(image.Mesh.VertexCount > 0);
        var outer = sprite.OuterUV;
        Assert.All(image.Mesh.Vertices.ToArray(), p =>
        {
            Assert.InRange(p.uv0.x, outer.x - 1e-6f, outer.z + 1e-6f);
            Assert.InRange(p.uv0.y, outer.y - 1e-6f, outer.w + 1e-6f);
        });
    }

    [Fact]
    public void SlicedWithoutABorderIsThePlainQuadWithoutAspectOrRounding()
    {
        var image = Rounded(new Vector2(200, 100), UIRoundedImage.ClipType.Rounded);
        image.ImageType = Image.Type.Sliced;
        image.PreserveAspect = true;
        loop.Step(0.016f);
        Assert.Equal(new[] { (-100f, -50f, 0f, 0f), (-100f, 50f, 0f, 1f), (100f, 50f, 1f, 1f), (100f, -50f, 1f, 0f) }, UIGraphicsScene.Exact(image.Mesh));

        // Simple with no clipping keeps the aspect: the square sprite becomes 100 x 100 in the middle.
        image.ImageType = Image.Type.Simple;
        SavedField.Set(image, "m_clipType", UIRoundedImage.ClipType.None);
        loop.Step(0.016f);
        Assert.Equal(new[] { (-50f, -50f, 0f, 0f), (-50f, 50f, 0f, 1f), (50f, 50f, 1f, 1f), (50f, -50f, 1f, 0f) }, UIGraphicsScene.Exact(image.Mesh));
    }

    [Fact]
    public void SlicedWithABorderHasNineQuadsColumnByColumn()
    {
        var image = Rounded(new Vector2(200, 100), UIRoundedImage.ClipType.Rounded, Picture(100, 100, new Vector4(10, 10, 10, 10)));
        image.ImageType = Image.Type.Sliced;
        loop.Step(0.016f);
        var v = UIGraphicsScene.Rounded(image.Mesh);
        Assert.Equal(36, v.Length);
        Assert.Equal((-100f, -50f, 0f, 0f), v[0]);
        Assert.Equal((-90f, -40f, 0.1f, 0.1f), v[2]);
        Assert.Equal((-100f, -40f, 0f, 0.1f), v[4]);
        Assert.Equal((100f, 50f, 1f, 1f), v[34]);

        image.FillCenter = false;
        loop.Step(0.016f);
        Assert.Equal(32, image.Mesh.VertexCount);
    }

    [Fact]
    public void TooManySeparateTilesAreLoggedAndEnlarged()
    {
        var messages = new List<LogEntry>();
        Log.Subscribe(messages.Add);
        try
        {
            var image = Rounded(new Vector2(2600, 2600), UIRoundedImage.ClipType.None, Picture(10, 10));
            image.ImageType = Image.Type.Tiled;
            loop.Step(0.016f);

            Assert.Equal(127 * 127 * 4, image.Mesh.VertexCount);
            Assert.Equal(1300f, image.Mesh.Vertices[image.Mesh.VertexCount - 2].position.x, 2);
            var entry = Assert.Single(messages, m => m.Level == LogLevel.Error);
            Assert.Equal(
                "Too many sprite tiles on Image \"rounded\". The tile size will be increased. To remove the limit on the number of tiles, set the Wrap mode to Repeat in the Image Import Settings",
                entry.Message);
        }
        finally
        {
            Log.Unsubscribe(messages.Add);
        }
    }

    [Fact]
    public void ARepeatingTextureTilesWithOneQuad()
    {
        var sprite = Sprite.Create(new Texture2D(10, 10) { WrapMode = TextureWrapMode.Repeat }, new Rect(0, 0, 10, 10), new Vector2(0.5f, 0.5f));
        var image = Rounded(new Vector2(25, 40), UIRoundedImage.ClipType.None, sprite);
        image.ImageType = Image.Type.Tiled;
        loop.Step(0.016f);
        Assert.Equal(new[] { (-12.5f, -20f, 0f, 0f), (-12.5f, 20f, 0f, 4f), (12.5f, 20f, 2.5f, 4f), (12.5f, -20f, 2.5f, 0f) }, UIGraphicsScene.Exact(image.Mesh));

        image.FillCenter = false;
        loop.Step(0.016f);
        Assert.Equal(0, image.Mesh.VertexCount);
    }

    [Fact]
    public void WithoutASpriteTheBaseImageDraws()
    {
        var image = scene.Add<UIRoundedImage>("empty", new Vector2(40, 20));
        SavedField.Set(image, "m_clipType", UIRoundedImage.ClipType.Rounded);
        loop.Step(0.016f);
        Assert.Equal(new[] { (-20f, -10f, 0f, 0f), (-20f, 10f, 0f, 1f), (20f, 10f, 1f, 1f), (20f, -10f, 1f, 0f) }, UIGraphicsScene.Exact(image.Mesh));
    }

    [Fact]
    public void TheDemoSceneShowsBothClipShapes()
    {
        var fresh = new EngineLoop();
        var demo = new UIRoundedImageDemo();
        demo.Build();
        fresh.Step(0.016f);

        Assert.Equal(37, demo.Ellipse!.Mesh.VertexCount);
        Assert.Equal((0f, 100f), (UIGraphicsScene.R(demo.Ellipse.Mesh.Vertices[1].position.x), demo.Ellipse.Mesh.Vertices[1].position.y));
        Assert.Equal(52, demo.RoundedRectangle!.Mesh.VertexCount);
        Assert.Equal(new Vector3(-150, 60, 0), demo.RoundedRectangle.Mesh.Vertices[0].position);
        Assert.Equal(36, demo.Sliced!.Mesh.VertexCount);
    }
}
