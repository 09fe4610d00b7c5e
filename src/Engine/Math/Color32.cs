namespace Engine;

/// <summary>An RGBA colour with one byte per channel, as stored in meshes and textures.</summary>
public struct Color32 : IEquatable<Color32>
{
    /// <summary>Red.</summary>
    public byte r;

    /// <summary>Green.</summary>
    public byte g;

    /// <summary>Blue.</summary>
    public byte b;

    /// <summary>Alpha (opacity).</summary>
    public byte a;

    /// <summary>Creates a colour from its channels.</summary>
    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>Channel by index 0..3 (r, g, b, a).</summary>
    public byte this[int index]
    {
        readonly get => index switch
        {
            0 => r,
            1 => g,
            2 => b,
            3 => a,
            _ => throw new IndexOutOfRangeException("Invalid Color32 index " + index),
        };
        set
        {
            switch (index)
            {
                case 0: r = value; break;
                case 1: g = value; break;
                case 2: b = value; break;
                case 3: a = value; break;
                default: throw new IndexOutOfRangeException("Invalid Color32 index " + index);
            }
        }
    }

    /// <summary>Blends channel by channel with t clamped to 0..1, truncating each result.</summary>
    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        t = Mathx.Clamp01(t);
        return new Color32(Blend(a.r, b.r, t), Blend(a.g, b.g, t), Blend(a.b, b.b, t), Blend(a.a, b.a, t));
    }

    /// <summary>Blends channel by channel without clamping t; results outside a byte wrap as the cast does.</summary>
    public static Color32 LerpUnclamped(Color32 a, Color32 b, float t) =>
        new(Blend(a.r, b.r, t), Blend(a.g, b.g, t), Blend(a.b, b.b, t), Blend(a.a, b.a, t));

    /// <summary>Each channel clamped to 0..1, times 255, rounded to nearest with halves to even.</summary>
    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>Each channel divided by 255.</summary>
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    /// <summary>Exact channel-wise equality.</summary>
    public static bool operator ==(Color32 left, Color32 right) => left.Equals(right);

    /// <summary>Exact channel-wise inequality.</summary>
    public static bool operator !=(Color32 left, Color32 right) => !left.Equals(right);

    /// <inheritdoc/>
    public readonly bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    /// <summary>"RGBA(r, g, b, a)" with byte values.</summary>
    public override readonly string ToString() => "RGBA(" + r + ", " + g + ", " + b + ", " + a + ")";

    private static byte ToByte(float channel)
    {
        // NaN fails both clamp comparisons; treat it as 0 rather than let the cast pick a value.
        if (float.IsNaN(channel))
        {
            return 0;
        }

        return (byte)MathF.Round(Mathx.Clamp01(channel) * 255f, MidpointRounding.ToEven);
    }

    private static byte Blend(byte from, byte to, float t) => unchecked((byte)(int)(from + (to - from) * t));
}
