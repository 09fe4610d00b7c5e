/*
 * Checks the geometry UIMirror makes from the mesh of an Image or RawImage, and the sizes
 * SetNativeSize gives. Mirrored builds an image with the effect and steps the loop once, so a test
 * starts from a finished mesh; after a later change it must step again before reading the mesh.
 * Mirrored output is a plain triangle stream with six vertices per quad, and this is why vertex
 * offsets go up in sixes. Positions are relative to the rectangle's centre, so a copy across an
 * axis is a change of sign.
 */
using DuzeRuv.Demos;
using DuzeRuv.DERIZed;
using Engine;
using Engine.UI;

namespace Kit.Tests.UI;

public class UIMirrorTests
{
    /// <summary>
    /// Field initialisers run in textual order, so the loop exists before the scene creates its
    /// objects. xUnit makes a new instance of the class per test case, which gives each case its
    /// own pair.
    /// </summary>
    private readonly EngineLoop loop = new();
    private readonly UIGraphicsScene scene = new();

    /// <summary>
    /// The border is in pixels with x as the left side. At 100 pixels per unit the tests expect one
    /// pixel to match one canvas unit, so a border of 20 is 20 units wide.
    /// </summary>
    private static Sprite Picture(int w, int h, Vector4 border = default) =>
        Sprite.Create(UIGraphicsScene.Texture(w, h), new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), 100f, border);

    private (Image Image, UIMirror Mirror) Mirrored(Vector2 size, Image.Type type, UIMirror.MirrorType mirror, Sprite? sprite = null)
    {
        var image = scene.Add<Image>("image", size);
        image.Sprite = sprite ?? Picture(64, 64);
        image.ImageType = type;
        var effect = image.SceneObject.AddComponent<UIMirror>()!;
        effect.mirrorType = mirror;
        loop.Step(0.016f);
        return (image, effect);
    }

    /// <summary>
    /// Distinct compares floats exactly, so two columns that should coincide but differ by a
    /// rounding error show up as an extra value and fail the test.
    /// </summary>
    private static float[] Xs(UIMesh mesh, int from, int count) =>
        mesh.Vertices.Slice(from, count).ToArray().Select(v => v.position.x).Distinct().OrderBy(x => x).ToArray();

    [Fact]
    public void HorizontalSqueezesIntoTheLeftHalfAndCopiesItToTheRight()
    {
        var (image, _) = Mirrored(new Vector2(200, 100), Image.Type.Simple, UIMirror.MirrorType.Horizontal);
        // An x in the 200-wide rectangle becomes (x - 100) / 2: -100 stays and 100 lands on 0. The
        // second six vertices negate x but keep their uv and order, so the right half shows the
        // picture backwards.
        Assert.Equal(
            new[]
            {
                (-100f, -50f, 0f, 0f), (-100f, 50f, 0f, 1f), (0f, 50f, 1f, 1f), (0f, 50f, 1f, 1f), (0f, -50f, 1f, 0f), (-100f, -50f, 0f, 0f),
                (100f, -50f, 0f, 0f), (100f, 50f, 0f, 1f), (0f, 50f, 1f, 1f), (0f, 50f, 1f, 1f), (0f, -50f, 1f, 0f), (100f, -50f, 0f, 0f),
            },
            UIGraphicsScene.Exact(image.Mesh));
        Assert.Equal(Enumerable.Range(0, 12), image.Mesh.Indices.ToArray());
    }

    [Fact]
    public void QuarterMakesFourVersionsInOrder()
    {
        var (image, _) = Mirrored(new Vector2(200, 100), Image.Type.Simple, UIMirror.MirrorType.Quarter);
        var v = UIGraphicsScene.Exact(image.Mesh);
        Assert.Equal(24, v.Length);
        // The blocks of six are the squeezed original, its copy to the right, its copy upwards,
        // and the copy across both axes. Vertices 2 and 20 are the same picture corner, and both
        // meet at the centre.
        Assert.Equal((-100f, -50f, 0f, 0f), v[0]);
        Assert.Equal((0f, 0f, 1f, 1f), v[2]);
        Assert.Equal((100f, -50f, 0f, 0f), v[6]);
        Assert.Equal((-100f, 50f, 0f, 0f), v[12]);
        Assert.Equal((100f, 50f, 0f, 0f), v[18]);
        Assert.Equal((0f, 0f, 1f, 1f), v[20]);
    }

    [Theory]
    [InlineData(Image.Type.Simple, UIMirror.MirrorType.None)]
    [InlineData(Image.Type.Filled, UIMirror.MirrorType.Horizontal)]
    [InlineData(Image.Type.Filled, UIMirror.MirrorType.Quarter)]
    public void NoneAndFilledImagesKeepTheirTrianglesAsAStream(Image.Type type, UIMirror.MirrorType mirror)
    {
        // The unmirrored twin has the same size, sprite and fill, so its mesh, unrolled from
        // indexed quads to a triangle stream, is the expected result.
        var plain = scene.Add<Image>("plain", new Vector2(200, 100));
        plain.Sprite = Picture(64, 64);
        plain.ImageType = type;
        plain.FillAmount = 0.3f;
        var (image, _) = Mirrored(new Vector2(200, 100), type, mirror);
        // Mirrored has already stepped with the default fill, so the new amount needs the second
        // step to reach the mesh.
        image.FillAmount = 0.3f;
        loop.Step(0.016f);

        var expected = new List<UIVertex>();
        var builder = new MeshBuilder();
        builder.Load(plain.Mesh);
        builder.GetTriangleStream(expected);
        Assert.Equal(expected.Select(v => (v.position, v.uv0)), image.Mesh.Vertices.ToArray().Select(v => (v.position, v.uv0)));
    }

    [Fact]
    public void ARawImageIsMirroredAsASimplePicture()
    {
        var raw = scene.Add<RawImage>("raw", new Vector2(80, 40));
        raw.SceneObject.AddComponent<UIMirror>()!.mirrorType = UIMirror.MirrorType.Vertical;
        loop.Step(0.016f);
        var v = UIGraphicsScene.Exact(raw.Mesh);
        Assert.Equal(12, v.Length);
        // Squeezing maps y to (y - 20) / 2, so the top edge at 20 drops to 0 with v still 1.
        // Vertex 6 is the bottom-left corner copied from -20 to 20.
        Assert.Equal((-40f, 0f, 0f, 1f), v[1]);
        Assert.Equal((-40f, 20f, 0f, 0f), v[6]);
    }

    [Fact]
    public void SlicedKeepsTheBordersAndSqueezesTheRest()
    {
        var (image, _) = Mirrored(new Vector2(200, 100), Image.Type.Sliced, UIMirror.MirrorType.Horizontal, Picture(100, 100, new Vector4(20, 20, 20, 20)));
        // Nine cells of six vertices make 54, doubled by the copy. The slice lines start at -100,
        // -80, 80 and 100: the left border keeps its 20 units, while 80 moves to (80 - 100) / 2 =
        // -10, leaving 10 for the right border.
        Assert.Equal(108, image.Mesh.VertexCount);
        Assert.Equal(new[] { -100f, -80f, -10f, 0f }, Xs(image.Mesh, 0, 54));
        Assert.Equal(new[] { 0f, 10f, 80f, 100f }, Xs(image.Mesh, 54, 54));
    }

    [Fact]
    public void SlicedDropsTrianglesThatCollapse()
    {
        // A left border wider than half the rectangle pins the columns right of the centre onto it.
        var (image, _) = Mirrored(new Vector2(100, 100), Image.Type.Sliced, UIMirror.MirrorType.Horizontal, Picture(100, 100, new Vector4(80, 10, 10, 10)));
        // The slice lines are -50, 30, 40 and 50, and the last three end on 0. Just the left
        // column keeps a width, so its three cells give 18 vertices, and the copy makes 36.
        Assert.Equal(36, image.Mesh.VertexCount);
        Assert.Equal(new[] { -50f, 0f }, Xs(image.Mesh, 0, 18));
        Assert.Equal(new[] { 0f, 50f }, Xs(image.Mesh, 18, 18));
    }

    [Fact]
    public void TiledFlipsEveryOtherColumnInPlace()
    {
        var (image, mirror) = Mirrored(new Vector2(200, 50), Image.Type.Tiled, UIMirror.MirrorType.Horizontal, Picture(50, 50));
        var v = UIGraphicsScene.Exact(image.Mesh);
        // Four 50-unit tiles fill the width, and the count stays at 4 x 6 because tiles are
        // flipped where they stand, not copied. Tile 1 starts at -50 with u running from 1 to 0.
        Assert.Equal(24, v.Length);
        for (var tile = 0; tile < 4; tile++)
        {
            var left = -100f + tile * 50f;
            var flipped = tile % 2 == 1;
            Assert.Equal((left, -25f, flipped ? 1f : 0f, 0f), v[tile * 6]);
            Assert.Equal((left + 50f, 25f, flipped ? 0f : 1f, 1f), v[tile * 6 + 2]);
        }

        mirror.mirrorType = UIMirror.MirrorType.Quarter;
        loop.Step(0.016f);
        // One row of tiles fits the height, and the first row is not flipped, so v still rises
        // from 0 at the bottom to 1 at the top.
        Assert.All(image.Mesh.Vertices.ToArray(), p => Assert.Equal(p.position.y < 0f ? 0f : 1f, p.uv0.y));
    }

    [Fact]
    public void MirrorTypeDirtiesOnlyOnChange()
    {
        var (image, mirror) = Mirrored(new Vector2(100, 100), Image.Type.Simple, UIMirror.MirrorType.Horizontal);
        // The flag is read with no step in between, since a step would rebuild the mesh and hide
        // whether the setter had marked it.
        mirror.mirrorType = UIMirror.MirrorType.Horizontal;
        Assert.False(image.IsVerticesDirty);
        mirror.mirrorType = UIMirror.MirrorType.Vertical;
        Assert.True(image.IsVerticesDirty);
        Assert.Same(image.RectTransform, mirror.rectTransform);
    }

    [Fact]
    public void DisabledTheEffectLeavesTheMeshAlone()
    {
        var (image, mirror) = Mirrored(new Vector2(100, 100), Image.Type.Simple, UIMirror.MirrorType.Quarter);
        mirror.Enabled = false;
        loop.Step(0.016f);
        // Four vertices is the image's own indexed quad; the quarter mirror would have left 24.
        Assert.Equal(4, image.Mesh.VertexCount);
    }

    [Theory]
    [InlineData(UIMirror.MirrorType.Quarter, 128f, 64f)]
    [InlineData(UIMirror.MirrorType.Horizontal, 128f, 32f)]
    [InlineData(UIMirror.MirrorType.None, 64f, 32f)]
    public void NativeSizeIsThePictureTimesTheMirrorFactor(UIMirror.MirrorType type, float w, float h)
    {
        var (image, mirror) = Mirrored(new Vector2(10, 10), Image.Type.Simple, type, Picture(64, 32));
        // The anchors start apart so that their collapse onto the minimum can be seen. SizeDelta
        // equals the real size just when both anchors coincide; otherwise it is relative to the
        // area between them.
        image.RectTransform.AnchorMin = new Vector2(0.2f, 0.3f);
        image.RectTransform.AnchorMax = new Vector2(0.8f, 0.9f);
        mirror.SetNativeSize();
        Assert.Equal(new Vector2(w, h), image.RectTransform.SizeDelta);
        Assert.Equal(image.RectTransform.AnchorMin, image.RectTransform.AnchorMax);
        Assert.Equal(new Vector2(0.2f, 0.3f), image.RectTransform.AnchorMax);
    }

    [Fact]
    public void NativeSizeOfARawImageDividesByTheUvRectangle()
    {
        var raw = scene.Add<RawImage>("raw", new Vector2(10, 10));
        raw.Texture = UIGraphicsScene.Texture(64, 30);
        raw.UvRect = new Rect(0, 0, 0.5f, 0.4f);
        var mirror = raw.SceneObject.AddComponent<UIMirror>()!;
        mirror.mirrorType = UIMirror.MirrorType.Vertical;
        mirror.SetNativeSize();

        // 64 / 0.5 = 128; 30 / 0.4 = 75, doubled for the vertical copy.
        Assert.Equal(new Vector2(128, 150), raw.RectTransform.SizeDelta);
    }

    [Fact]
    public void TheDemoSceneMirrorsEachWay()
    {
        var fresh = new EngineLoop();
        var demo = new UIMirrorDemo();
        demo.Build();
        fresh.Step(0.016f);

        var horizontal = demo.Horizontal!.GetComponent<Image>()!.Mesh;
        Assert.Equal(12, horizontal.VertexCount);
        // The range covers both halves, so the shared centre line at 0 shows that they meet
        // without a gap.
        Assert.Equal(new[] { -120f, 0f, 120f }, Xs(horizontal, 0, 12));
        Assert.Equal(24, demo.Quarter!.GetComponent<Image>()!.Mesh.VertexCount);
        var tiles = demo.Tiled!.GetComponent<Image>()!.Mesh;
        // Vertex 6 opens the second tile, where a flipped column starts at u = 1.
        Assert.Equal(1f, tiles.Vertices[6].uv0.x);
        Assert.Equal(0f, tiles.Vertices[0].uv0.x);
    }
}
