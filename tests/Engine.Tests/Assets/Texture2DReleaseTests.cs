/*
 * Checks how a texture gives up its pixels in memory and gets them back. After
 * ReleasePixelsAfterUpload, DropPixels discards them and the next read fetches them through the
 * reload delegate. A write ends that arrangement, so later drops leave the pixels alone. The tests
 * start from Released, which builds a 2 by 2 texture with one known pixel.
 */
using Engine;

namespace Engine.Tests.Assets;

public class Texture2DReleaseTests
{
    private static (Texture2D Texture, Func<int> Reloads) Released(Func<byte[]>? reload = null)
    {
        var t = new Texture2D(2, 2);
        t.SetPixel(1, 1, new Color32(10, 20, 30, 40));
        var bytes = t.RawData.ToArray();
        var count = 0;
        t.ReleasePixelsAfterUpload(reload ?? (() =>
        {
            count++;
            return bytes.ToArray();
        }));
        // Reads the captured variable when called, so it gives the count at that moment; with a
        // custom reload it stays 0.
        return (t, () => count);
    }

    [Fact]
    public void DroppedPixelsComeBackFromTheReloadOnceWhenRead()
    {
        var (t, reloads) = Released();
        t.DropPixels();
        Assert.False(t.HasPixelsInMemory);

        Assert.Equal(new Color32(10, 20, 30, 40), t.GetPixel32(1, 1));
        // 2 x 2 pixels of 4 bytes. The pixels are already back by now, so this second read must
        // not raise the reload count.
        Assert.Equal(16, t.RawData.Length);
        Assert.Equal(1, reloads());
        Assert.True(t.HasPixelsInMemory);
        Assert.True(t.PixelsReleasable);
    }

    [Theory]
    [InlineData("SetPixel")]
    [InlineData("SetPixelData")]
    [InlineData("SetPixels32")]
    [InlineData("Reinitialize")]
    public void AWriteEndsTheReleaseSoTheWrittenPixelsAreNeverDropped(string write)
    {
        var (t, _) = Released();
        t.DropPixels();
        Action act = write switch
        {
            "SetPixel" => () => t.SetPixel(0, 0, new Color32(1, 2, 3, 4)),
            "SetPixelData" => () => t.SetPixelData(0, 0, 1, 1, new byte[] { 1, 2, 3, 4 }),
            "SetPixels32" => () => t.SetPixels32(Enumerable.Repeat(new Color32(1, 2, 3, 4), 4).ToArray()),
            _ => () => t.Reinitialize(2, 2),
        };
        act();
        Assert.False(t.PixelsReleasable);
        t.DropPixels();
        Assert.True(t.HasPixelsInMemory);
        // Reinitialize writes no colour and leaves the pixels zeroed.
        var expected = write == "Reinitialize" ? default : new Color32(1, 2, 3, 4);
        Assert.Equal(expected, t.GetPixel32(0, 0));
    }

    [Fact]
    public void OnlyAReleasedTextureDropsItsPixelsAndAReloadOfTheWrongSizeIsRefused()
    {
        var kept = new Texture2D(2, 2);
        kept.DropPixels();
        Assert.True(kept.HasPixelsInMemory);

        var (wrong, _) = Released(() => new byte[3]);
        wrong.DropPixels();
        Assert.Throws<InvalidOperationException>(() => wrong.GetPixel32(0, 0));
    }
}
