/*
 * Pins down the conversions between Color, with float channels, and Color32, with byte channels,
 * along with Lerp and the operators. The two paths to a byte differ: converting a Color rounds
 * halves to even, while Color32.Lerp truncates. Expected values are therefore exact bytes, and the
 * rows sit near the points where the two rules part.
 */
using Engine;

namespace Engine.Tests.MathTypes;

public class ColorTests
{
    /// <summary>
    /// The channel is clamped to 0..1, multiplied by 255 and rounded, so 0.498 gives 126.99 and
    /// then 127. NaN has to end as 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 128)] // 127.5 rounds to the even 128
    [InlineData(0.498f, 127)]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(-1f, 0)]
    [InlineData(2f, 255)]
    [InlineData(0.002f, 1)] // 0.51 rounds up
    [InlineData(0.001f, 0)] // 0.255 rounds down
    [InlineData(0.75f, 191)] // 191.25
    [InlineData(float.NaN, 0)]
    public void ColorToColor32RoundsHalvesToEvenAfterClamping(float channel, int expected)
    {
        Color32 c = new Color(channel, channel, channel, channel);

        Assert.Equal(new Color32((byte)expected, (byte)expected, (byte)expected, (byte)expected), c);
    }

    [Fact]
    public void ColorToColor32ConvertsEachChannelOnItsOwn()
    {
        // Four different inputs, so a swapped or shared channel would show, which the rows with
        // equal channels cannot reveal.
        Color32 c = new Color(0.5f, 0.498f, -1f, 2f);

        Assert.Equal(new Color32(128, 127, 0, 255), c);
    }

    [Fact]
    public void Color32ToColorDividesBy255()
    {
        Color c = new Color32(0, 51, 255, 128);

        Assert.Equal(0f, c.r);
        Assert.Equal(51 / 255f, c.g);
        Assert.Equal(1f, c.b);
        Assert.Equal(128 / 255f, c.a);
    }

    [Fact]
    public void EveryByteSurvivesARoundTripThroughColor()
    {
        // The counter is an int because a byte would wrap from 255 to 0 and the loop would not
        // end.
        for (int i = 0; i < 256; i++)
        {
            var b = (byte)i;
            // Dividing by 255 and multiplying back may land slightly off a whole number. Rounding
            // repairs that, where truncating could lose one.
            Color32 back = (Color)new Color32(b, b, b, b);
            Assert.Equal(b, back.r);
        }
    }

    [Theory]
    [InlineData(0, 255, 0.5f, 127)] // 127.5 truncates
    [InlineData(0, 255, 0.999f, 254)]
    [InlineData(255, 0, 0.5f, 127)] // 255 - 127.5 = 127.5 truncates
    [InlineData(10, 20, 0.25f, 12)] // 12.5
    [InlineData(10, 20, -3f, 10)] // t clamps to 0
    [InlineData(10, 20, 7f, 20)] // t clamps to 1
    [InlineData(200, 200, 0.3f, 200)]
    public void Color32LerpTruncatesEachChannel(int from, int to, float t, int expected)
    {
        // Red and blue carry the row's values, while green stays 0 and alpha 255, so the constant
        // channels show that equal ends come back unchanged.
        var a = new Color32((byte)from, 0, (byte)from, 255);
        var b = new Color32((byte)to, 0, (byte)to, 255);

        Color32 c = Color32.Lerp(a, b, t);

        Assert.Equal((byte)expected, c.r);
        Assert.Equal((byte)expected, c.b);
        Assert.Equal(0, c.g);
        Assert.Equal(255, c.a);
    }

    [Fact]
    public void ColorLerpClampsAndOperatorsWorkPerChannel()
    {
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.Black, Color.White, 0.5f));
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 3f));
        // The scalar multiplies alpha as well, so red at half strength is also half transparent.
        Assert.Equal(new Color(0.5f, 0f, 0f, 0.5f), Color.Red * 0.5f);
        // The products are (1, 0, 0, 1) and (0, 1, 0, 0). The zero alpha in the second factor
        // keeps the summed alpha at 1.
        Assert.Equal(new Color(1f, 1f, 0f, 1f), Color.Red * Color.White + Color.Green * new Color(1f, 1f, 1f, 0f));
        Assert.Equal(Color.Yellow, new Color(1f, 1f, 0f));
        Assert.Equal(0f, Color.Clear.a);
    }
}
