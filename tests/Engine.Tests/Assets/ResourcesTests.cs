/*
 * Checks how Resources finds, caches and decodes text, textures and sprites. Each test writes
 * files into the temporary app folder or a memory provider, loads them by a path without
 * extension, and inspects the asset. Repeated loads must give the same object until a provider
 * change affects that path. Sidecar JSON files next to an image set its sampling or cut a sprite
 * out of it, and failures show up as null plus one entry in res.Warnings or res.Errors.
 */
using Engine;

namespace Engine.Tests.Assets;

public sealed class ResourcesTests : IDisposable
{
    private readonly EngineLoop loop = new();
    private readonly TempResources res = new();

    public void Dispose() => res.Dispose();

    /// <summary>
    /// The colour encodes the position, so a flipped or shifted pixel is noticed: (4, 2) gives (40,
    /// 20, 7, 255). The cast to byte wraps from 26 pixels on (26 * 10 = 260 becomes 4); the largest
    /// side used here is 20.
    /// </summary>
    private static Texture2D Gradient(int w, int h)
    {
        var t = new Texture2D(w, h);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                t.SetPixel(x, y, new Color32((byte)(x * 10), (byte)(y * 10), 7, 255));
            }
        }

        return t;
    }

    [Fact]
    public void TextLoadsAsTextAndBytesAndTheSamePathGivesTheSameAsset()
    {
        // The first three bytes are the UTF-8 byte order mark. Text drops it, while Bytes keeps
        // the file as it is, hence three characters but 6 bytes.
        res.Write("net.txt", [0xEF, 0xBB, 0xBF, (byte)'a', (byte)'=', (byte)'1']);

        var a = Resources.Load<TextAsset>("net")!;

        Assert.Equal("a=1", a.Text);
        Assert.Equal(6, a.Bytes.Length);
        Assert.Same(a, Resources.Load<TextAsset>("net"));
        Assert.Same(a, Resources.Load("net"));
        Assert.Equal("net", a.Name);
    }

    [Theory]
    [InlineData("nothing/here")]
    [InlineData("../outside")]
    public void AMissingPathGivesNullAndOneWarningNamingIt(string path)
    {
        // The file really exists just outside the root, so null for "../outside" means the path
        // was refused and not merely missing.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(res.Root)!, "outside.txt"), "secret");

        Assert.Null(Resources.Load<TextAsset>(path));

        Assert.Contains(path, Assert.Single(res.Warnings));
    }

    [Fact]
    public void ProvidersAreConsultedInOrderAfterTheAppFolder()
    {
        var memory = new MemoryResourceProvider();
        memory.Add("languageStaticText.txt", "from memory");
        memory.Add("net.txt", "memory net");
        res.Write("net.txt", "folder net");
        Resources.AddProvider(memory);

        Assert.Equal("from memory", Resources.Load<TextAsset>("languageStaticText")!.Text);
        Assert.Equal("folder net", Resources.Load<TextAsset>("net")!.Text);

        // A provider put first overrides the app folder too.
        var overrides = new MemoryResourceProvider();
        overrides.Add("net.txt", "override net");
        Resources.AddProvider(overrides, first: true);
        Assert.Equal("override net", Resources.Load<TextAsset>("net")!.Text);
        Assert.True(Resources.RemoveProvider(overrides));
        // The folder's text has to come back, so what was cached from the removed provider must no
        // longer answer.
        Assert.Equal("folder net", Resources.Load<TextAsset>("net")!.Text);
    }

    [Fact]
    public void AnAddedProviderTakesOverOnlyThePathsItHoldsAndCachedAssetsStayTheSameObjects()
    {
        res.Write("net.txt", "folder net");
        res.Write("Tex/a.png", Gradient(2, 2).EncodeToPNG());
        res.Write("Tex/b.png", Gradient(3, 3).EncodeToPNG());
        var net = Resources.Load<TextAsset>("net")!;
        var a = Resources.Load<Texture2D>("Tex/a")!;
        var b = Resources.Load<Texture2D>("Tex/b")!;

        var after = new MemoryResourceProvider();
        after.Add("net.txt", "later net");
        Resources.AddProvider(after);
        var first = new MemoryResourceProvider();
        // Only the sampling file comes from the new provider; the image itself is still read from
        // the app folder.
        first.Add("Tex/b.texture.json", """{"filterMode":"Point"}""");
        Resources.AddProvider(first, first: true);

        // One put after the others never answers for a path found before it; one put first only for its own files,
        // a texture's sampling file among them.
        Assert.Same(net, Resources.Load<TextAsset>("net"));
        Assert.Same(a, Resources.Load<Texture2D>("Tex/a"));
        var reloaded = Resources.Load<Texture2D>("Tex/b")!;
        Assert.NotSame(b, reloaded);
        Assert.Equal(FilterMode.Point, reloaded.FilterMode);
    }

    [Fact]
    public void LoadsFromSeveralThreadsAtOnceGiveOneAssetPerPath()
    {
        for (var i = 0; i < 8; i++)
        {
            res.Write($"t{i}.txt", "text " + i);
        }

        var loaded = new System.Collections.Concurrent.ConcurrentBag<(int, TextAsset?)>();
        // 64 loads over 8 paths, so each path is requested 8 times (t0 by n = 0, 8, 16 and so on)
        // from up to 8 threads.
        Parallel.For(0, 64, new ParallelOptions { MaxDegreeOfParallelism = 8 }, n => loaded.Add((n % 8, Resources.Load<TextAsset>($"t{n % 8}"))));

        foreach (var group in loaded.GroupBy(l => l.Item1))
        {
            Assert.Single(group.Select(l => l.Item2).Distinct());
            Assert.Equal("text " + group.Key, group.First().Item2!.Text);
        }
    }

    [Fact]
    public void PngRoundTripKeepsPixelsWithRowZeroAtTheBottomAndSidecarSampling()
    {
        var source = Gradient(5, 3);
        res.Write("Tex/grad.png", source.EncodeToPNG());
        res.Write("Tex/grad.texture.json", """{"filterMode":"Point","wrapMode":"Repeat"}""");

        var t = Resources.Load<Texture2D>("Tex/grad")!;

        Assert.Equal((5, 3), (t.Width, t.Height));
        Assert.Equal(source.GetPixels32(), t.GetPixels32());
        Assert.Equal(new Color32(40, 20, 7, 255), t.GetPixel32(4, 2));
        Assert.Equal((FilterMode.Point, TextureWrapMode.Repeat), (t.FilterMode, t.WrapMode));
        // Repeat wraps both axes of the 5 by 3 texture: x = 5 becomes 0 and y = -1 becomes 2.
        Assert.Equal(t.GetPixel32(0, 2), t.GetPixel32(5, -1));
    }

    [Fact]
    public void TopRowOfAnImageFileIsTheHighestRowOfTheTexture()
    {
        var t = new Texture2D(1, 2);
        t.SetPixel(0, 1, Color.Red);
        var png = t.EncodeToPNG();
        // Decoded with the image library directly, because going through the engine would hide a
        // flip made both when writing and when reading. The decoder returns the top row first, so
        // the first four bytes are the red pixel at y = 1.
        var decoded = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);

        Assert.Equal([255, 0, 0, 255], decoded.Data.Take(4).Select(b => (int)b));
    }

    [Fact]
    public void ApplyAndSamplingChangesRaiseTheVersionButPixelWritesAloneDoNot()
    {
        var t = new Texture2D(2, 2);
        var v0 = t.Version;
        t.SetPixel(0, 0, Color.Red);
        Assert.Equal(v0, t.Version);
        t.Apply();
        var v1 = t.Version;
        t.WrapMode = TextureWrapMode.Mirror;
        Assert.True(v1 > v0 && t.Version > v1);
        // Bytes that are no image are turned down with false, and the texture keeps its size.
        Assert.False(t.LoadImage([1, 2, 3]));
        Assert.Equal((2, 2), (t.Width, t.Height));
    }

    [Fact]
    public void SpriteSidecarGivesRectBorderPivotAndUvs()
    {
        res.Write("UI/atlas.png", Gradient(20, 10).EncodeToPNG());
        res.Write("UI/button.sprite.json", """{"texture":"UI/atlas","rect":[10,0,10,10],"pivot":[0,0],"pixelsPerUnit":10,"border":[2,3,4,5],"padding":[1,0,0,0]}""");

        var s = Resources.Load<Sprite>("UI/button")!;

        Assert.Same(Resources.Load<Texture2D>("UI/atlas"), s.Texture);
        Assert.Equal(new Rect(10, 0, 10, 10), s.Rect);
        Assert.Equal(new Vector4(2, 3, 4, 5), s.Border);
        Assert.Equal(new Vector4(1, 0, 0, 0), s.Padding);
        Assert.True(s.Packed);
        // The atlas is 20 by 10 and the rect starts at x = 10, so the outer range is 10/20 to
        // 20/20 across and 0 to 1 up.
        Assert.Equal(new Vector4(0.5f, 0f, 1f, 1f), s.OuterUV);
        // The border is left 2, bottom 3, right 4, top 5: (10 + 2) / 20 = 0.6, 3 / 10 = 0.3, (20 -
        // 4) / 20 = 0.8 and (10 - 5) / 10 = 0.5.
        Assert.Equal(new Vector4(0.6f, 0.3f, 0.8f, 0.5f), s.InnerUV);
        // 10 pixels at 10 pixels per unit make one unit, and the pivot at (0, 0) puts the lower
        // left corner on the origin.
        Assert.Equal(new Rect(0, 0, 1, 1), s.LocalBounds);
        Assert.Equal(new Vector2(1, 1), s.Vertices[2]);
        Assert.Equal(new Vector2(1, 1), s.Uv[2]);
    }

    [Fact]
    public void AnImageAloneLoadsAsAWholeTextureSprite()
    {
        res.Write("icon.png", Gradient(4, 8).EncodeToPNG());

        var s = Resources.Load<Sprite>("icon")!;

        Assert.Equal(new Rect(0, 0, 4, 8), s.Rect);
        Assert.False(s.Packed);
        Assert.Equal(new Vector2(0.5f, 0.5f), s.Pivot);
        Assert.Equal(new Vector4(0, 0, 1, 1), s.OuterUV);
    }

    [Fact]
    public void ABrokenSpriteFileIsOneErrorNamingTheFile()
    {
        res.Write("bad.sprite.json", """{"rect":[0,0,1]}""");
        // A usable image lies beside the broken file, yet the load must give null and not fall
        // back to a sprite of the whole image.
        res.Write("bad.png", Gradient(2, 2).EncodeToPNG());

        Assert.Null(Resources.Load<Sprite>("bad"));

        Assert.StartsWith("bad.sprite.json: ", Assert.Single(res.Errors));
    }
}
