using Engine;

namespace Engine.Tests.Assets;

public class Texture2DFormatTests
{
    [Fact]
    public void AnAlphaOnlyTextureKeepsOneBytePerPixelAndReadsAsWhiteWithThatAlpha()
    {
        var t = new Texture2D(4, 3, TextureFormat.Alpha8);
        Assert.Equal(4 * 3, t.RawData.Length);
        Assert.Equal(new Color32(255, 255, 255, 0), t.GetPixel32(1, 1));

        // Only the alpha of a written colour is kept.
        t.SetPixel(1, 1, new Color(0.2f, 0.4f, 0.6f, 0.5f));
        Assert.Equal(new Color32(255, 255, 255, 128), t.GetPixel32(1, 1));
        Assert.Equal(128, t.RawData[(1 * 4) + 1]);

        // Blocks are given in the texture's own layout: one byte a pixel, bottom row first.
        t.SetPixelData(2, 1, 2, 2, new byte[] { 10, 11, 12, 13 });
        Assert.Equal(new byte[] { 10, 11, 12, 13 }, new[] { t.GetPixel32(2, 1).a, t.GetPixel32(3, 1).a, t.GetPixel32(2, 2).a, t.GetPixel32(3, 2).a });
        Assert.Throws<ArgumentException>(() => t.SetPixelData(0, 0, 2, 2, new byte[3]));

        var all = t.GetPixels32();
        Assert.All(all, c => Assert.Equal((255, 255, 255), (c.r, c.g, c.b)));
        t.SetPixels32(all.Select(c => new Color32(0, 0, 0, (byte)(255 - c.a))).ToArray());
        Assert.Equal(255 - 128, t.GetPixel32(1, 1).a);

        // Resizing, copying and saving keep what the texture is.
        var copy = EngineObject.Instantiate(t);
        Assert.Equal((TextureFormat.Alpha8, 127), (copy.Format, (int)copy.GetPixel32(1, 1).a));
        var png = new Texture2D(0, 0);
        Assert.True(png.LoadImage(t.EncodeToPNG()));
        Assert.Equal(TextureFormat.RGBA32, png.Format);
        Assert.Equal(t.GetPixels32(), png.GetPixels32());
        t.Reinitialize(2, 2);
        Assert.Equal((TextureFormat.Alpha8, 4), (t.Format, t.RawData.Length));
    }
}
