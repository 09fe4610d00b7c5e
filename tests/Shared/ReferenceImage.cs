/*
 * Checks a rendered picture against a stored reference, or against another picture of the same
 * run. Both AssertLooksLike overloads first require equal sizes, then let Compare count the
 * differing pixels and build a three-panel picture, which Write saves only when the share of
 * differing pixels is too high. Pixels are handled as four bytes, RGBA, with the top row first.
 * Alpha is shown in the panels but not compared.
 */
using StbImageSharp;

namespace Engine.Testing;

/// <summary>
/// Compares a screenshot with a reference picture committed beside the tests (References/NAME.png), with a
/// tolerance per channel and a small share of pixels allowed to differ (text edges, dithering). On failure
/// it writes the picture, the reference and a diff (differing pixels in magenta) side by side and names the file.
/// </summary>
internal static class ReferenceImage
{
    public static string ReferenceDirectory => Path.Combine(AppContext.BaseDirectory, "References");

    public static string DiffDirectory => Path.Combine(AppContext.BaseDirectory, "reference-diffs");

    /// <summary>
    /// The share must exceed allowedShare to fail: at 1280x720, 0.002 of 921600 pixels is 1843.2,
    /// so 1843 differing pixels pass and 1844 fail.
    /// </summary>
    public static void AssertLooksLike(ImageResult actual, string name, int tolerance = 24, double allowedShare = 0.002)
    {
        var path = Path.Combine(ReferenceDirectory, name + ".png");
        if (!File.Exists(path))
        {
            // A missing reference fails the test and is not created in place; the picture goes to
            // the diff folder for someone to look at first.
            var written = Write(name + ".new", actual.Data, actual.Width, actual.Height);
            Assert.Fail($"No reference picture {name}.png; this run's picture is {written}. Look at it and commit it under References/ if it is right.");
        }

        // Asking for RGBA gives four bytes per pixel whatever format the PNG has, which the
        // indexing in Compare relies on.
        var expected = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        // Compare walks both arrays with the width and height of actual, so unequal sizes must
        // stop here.
        if (expected.Width != actual.Width || expected.Height != actual.Height)
        {
            var written = Write(name + ".actual", actual.Data, actual.Width, actual.Height);
            Assert.Fail($"{name}: picture is {actual.Width}x{actual.Height}, reference {expected.Width}x{expected.Height}; picture at {written}");
        }

        var (bad, diff) = Compare(expected, actual, tolerance);
        var share = (double)bad / (actual.Width * actual.Height);
        if (share > allowedShare)
        {
            var written = Write(name + ".diff", diff, actual.Width * 3, actual.Height);
            Assert.Fail($"{name}: {bad} pixels ({share:P2}) differ from the reference by more than {tolerance}; reference | picture | diff at {written}");
        }
    }

    /// <summary>Compares two pictures of one run with each other; on failure writes them and their diff as <paramref name="name"/>.</summary>
    public static void AssertLooksLike(ImageResult actual, ImageResult expected, string name, int tolerance = 24, double allowedShare = 0.002)
    {
        if (expected.Width != actual.Width || expected.Height != actual.Height)
        {
            Assert.Fail($"{name}: pictures are {actual.Width}x{actual.Height} and {expected.Width}x{expected.Height}");
        }

        var (bad, diff) = Compare(expected, actual, tolerance);
        var share = (double)bad / (actual.Width * actual.Height);
        if (share > allowedShare)
        {
            var written = Write(name + ".diff", diff, actual.Width * 3, actual.Height);
            Assert.Fail($"{name}: {bad} pixels ({share:P2}) differ by more than {tolerance}; expected | actual | diff at {written}");
        }
    }

    /// <summary>
    /// Both pictures must have the same size. Returns the number of differing pixels and an RGBA
    /// picture three times as wide: expected, actual, diff.
    /// </summary>
    private static (int Bad, byte[] SideBySide) Compare(ImageResult expected, ImageResult actual, int tolerance)
    {
        var w = actual.Width;
        var h = actual.Height;
        var side = new byte[w * 3 * h * 4];
        var bad = 0;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = ((y * w) + x) * 4;
                var differs = false;
                for (var c = 0; c < 3; c++)
                {
                    // One channel beyond the tolerance is enough. With 24, a difference of 24
                    // passes and 25 counts.
                    differs |= Math.Abs(expected.Data[i + c] - actual.Data[i + c]) > tolerance;
                }

                bad += differs ? 1 : 0;
                // Byte offset of row y in the triple-wide picture. With w = 4, x = 1, y = 2: i is
                // 36, row is 96, and the pixel lands at 100 (expected), 116 (actual) and 132
                // (diff).
                var row = y * w * 3 * 4;
                for (var c = 0; c < 4; c++)
                {
                    side[row + (x * 4) + c] = expected.Data[i + c];
                    side[row + ((w + x) * 4) + c] = actual.Data[i + c];
                }

                var d = row + (((2 * w) + x) * 4);
                // Matching pixels show a quarter of their red value, 200 becoming 50, so the
                // picture stays recognisable while magenta stands out.
                var gray = (byte)(actual.Data[i] / 4);
                side[d] = differs ? (byte)255 : gray;
                side[d + 1] = differs ? (byte)0 : gray;
                side[d + 2] = differs ? (byte)255 : gray;
                side[d + 3] = 255;
            }
        }

        return (bad, side);
    }

    /// <summary>Writes RGBA rows from the top as a PNG (the engine's writer takes rows from the bottom).</summary>
    private static string Write(string name, byte[] rgbaTopDown, int width, int height)
    {
        Directory.CreateDirectory(DiffDirectory);
        var bottomUp = new byte[rgbaTopDown.Length];
        var stride = width * 4;
        for (var y = 0; y < height; y++)
        {
            // Row 0 goes to the last place: with height 3, rows 0, 1, 2 land at 2, 1, 0.
            Array.Copy(rgbaTopDown, y * stride, bottomUp, (height - 1 - y) * stride, stride);
        }

        var texture = new Engine.Texture2D(width, height);
        texture.SetPixelData(0, 0, width, height, bottomUp);
        var file = Path.Combine(DiffDirectory, name + ".png");
        File.WriteAllBytes(file, texture.EncodeToPNG());
        return file;
    }
}
