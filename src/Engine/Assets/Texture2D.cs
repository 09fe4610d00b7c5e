using StbImageSharp;

namespace Engine;

/// <summary>
/// A texture whose pixels live in memory as RGBA32, four bytes a pixel, or as <see cref="TextureFormat.Alpha8"/>,
/// one (alpha on white). Row 0 is the bottom row, so pixel coordinates and uv coordinates both grow upwards
/// (image files are flipped on load and save). Pixel writes show on screen after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    private byte[] pixels;
    private int width;
    private int height;

    // Set while the pixels may be dropped once a renderer holds them: it gives them back when they are needed again.
    private Func<byte[]>? reload;

    /// <summary>A texture of the given size, every pixel transparent black.</summary>
    public Texture2D(int width, int height)
        : this(width, height, TextureFormat.RGBA32)
    {
    }

    /// <summary>A texture of the given size and format, every pixel transparent (black, or white for <see cref="TextureFormat.Alpha8"/>).</summary>
    public Texture2D(int width, int height, TextureFormat format)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        if (format is not (TextureFormat.RGBA32 or TextureFormat.Alpha8))
        {
            throw new ArgumentOutOfRangeException(nameof(format), format, "unknown texture format");
        }

        Format = format;
        this.width = width;
        this.height = height;
        pixels = new byte[checked(width * height * BytesPerPixel)];
    }

    /// <summary>How the pixels are kept: <see cref="RawData"/> and <see cref="SetPixelData"/> use this layout.</summary>
    public TextureFormat Format { get; private set; }

    /// <summary>Bytes a pixel in <see cref="RawData"/>: 4, or 1 for <see cref="TextureFormat.Alpha8"/>.</summary>
    public int BytesPerPixel => Format == TextureFormat.Alpha8 ? 1 : 4;

    /// <inheritdoc/>
    public override int Width => width;

    /// <inheritdoc/>
    public override int Height => height;

    /// <summary>The live pixel bytes in <see cref="Format"/> (bottom row first) for renderers and bulk readers.</summary>
    public ReadOnlySpan<byte> RawData => Kept();

    /// <summary>True while the pixels are in memory; false after a renderer dropped them (see <see cref="ReleasePixelsAfterUpload"/>).</summary>
    public bool HasPixelsInMemory => pixels is not null;

    /// <summary>True when renderers may drop the pixels once they hold a copy.</summary>
    public bool PixelsReleasable => reload is not null;

    /// <summary>
    /// For a picture made once and not written again: once a renderer holds a copy (the GPU's) it may drop the
    /// pixels here, and whatever needs them later (a reader, a new graphics context) gets them from
    /// <paramref name="reload"/>, which must give the same bytes in this texture's layout. Any pixel write ends this.
    /// </summary>
    public void ReleasePixelsAfterUpload(Func<byte[]> reload)
    {
        ArgumentNullException.ThrowIfNull(reload);
        this.reload = reload;
    }

    /// <summary>Drops the pixels if <see cref="ReleasePixelsAfterUpload"/> allowed it (renderers, after an upload).</summary>
    public void DropPixels()
    {
        if (reload is not null)
        {
            pixels = null!;
        }
    }

    /// <summary>The colour of a pixel; coordinates outside the texture are clamped (or wrapped in repeat mode).</summary>
    public Color GetPixel(int x, int y) => GetPixel32(x, y);

    /// <summary>The colour of a pixel as bytes.</summary>
    public Color32 GetPixel32(int x, int y)
    {
        if (width == 0 || height == 0)
        {
            return default;
        }

        var i = Index(Wrap(x, width), Wrap(y, height));
        var pixels = Kept();
        return Format == TextureFormat.Alpha8
            ? new Color32(255, 255, 255, pixels[i])
            : new Color32(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Sets a pixel; ignored outside the texture.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
        {
            return;
        }

        Color32 c = color;
        var i = Index(x, y);
        var pixels = Written();
        if (Format == TextureFormat.Alpha8)
        {
            pixels[i] = c.a;
            return;
        }

        pixels[i] = c.r;
        pixels[i + 1] = c.g;
        pixels[i + 2] = c.b;
        pixels[i + 3] = c.a;
    }

    /// <summary>All pixels, bottom row first.</summary>
    public Color32[] GetPixels32()
    {
        var result = new Color32[width * height];
        var pixels = Kept();
        if (Format == TextureFormat.Alpha8)
        {
            for (var p = 0; p < result.Length; p++)
            {
                result[p] = new Color32(255, 255, 255, pixels[p]);
            }

            return result;
        }

        for (int p = 0, i = 0; p < result.Length; p++, i += 4)
        {
            result[p] = new Color32(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        }

        return result;
    }

    /// <summary>Replaces all pixels, bottom row first; the array must hold exactly width * height colours.</summary>
    public void SetPixels32(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != width * height)
        {
            throw new ArgumentException($"Expected {width * height} colours for a {width}x{height} texture, got {colors.Length}.", nameof(colors));
        }

        var pixels = Written();

        if (Format == TextureFormat.Alpha8)
        {
            for (var p = 0; p < colors.Length; p++)
            {
                pixels[p] = colors[p].a;
            }

            return;
        }

        for (int p = 0, i = 0; p < colors.Length; p++, i += 4)
        {
            pixels[i] = colors[p].r;
            pixels[i + 1] = colors[p].g;
            pixels[i + 2] = colors[p].b;
            pixels[i + 3] = colors[p].a;
        }
    }

    /// <summary>Copies a block of bytes in the texture's <see cref="Format"/> (bottom row first) into the texture at (x, y).</summary>
    public void SetPixelData(int x, int y, int blockWidth, int blockHeight, ReadOnlySpan<byte> rgba)
    {
        if (x < 0 || y < 0 || blockWidth < 0 || blockHeight < 0 || x + blockWidth > width || y + blockHeight > height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Block {blockWidth}x{blockHeight} at ({x},{y}) is outside the {width}x{height} texture.");
        }

        var stride = blockWidth * BytesPerPixel;
        if (rgba.Length < stride * blockHeight)
        {
            throw new ArgumentException("Too few bytes for the block.", nameof(rgba));
        }

        var pixels = Written();
        for (var row = 0; row < blockHeight; row++)
        {
            rgba.Slice(row * stride, stride).CopyTo(pixels.AsSpan(Index(x, y + row), stride));
        }
    }

    /// <summary>Publishes pixel writes: renderers see a new <see cref="Texture.Version"/> and re-upload.</summary>
    public void Apply() => MarkChanged();

    /// <summary>Changes the size; the pixels become transparent black.</summary>
    public void Reinitialize(int newWidth, int newHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(newWidth);
        ArgumentOutOfRangeException.ThrowIfNegative(newHeight);
        width = newWidth;
        height = newHeight;
        reload = null;
        pixels = new byte[checked(newWidth * newHeight * BytesPerPixel)];
        MarkChanged();
    }

    /// <summary>Replaces size and pixels with a decoded PNG, JPG, BMP, TGA or GIF image; false (texture unchanged) if the bytes are not one.</summary>
    public bool LoadImage(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            return false;
        }

        Format = TextureFormat.RGBA32;
        reload = null;
        width = image.Width;
        height = image.Height;
        pixels = new byte[width * height * 4];
        var stride = width * 4;
        for (var row = 0; row < height; row++)
        {
            // Image files store the top row first.
            Buffer.BlockCopy(image.Data, (height - 1 - row) * stride, pixels, row * stride, stride);
        }

        MarkChanged();
        return true;
    }

    /// <summary>The pixels as a PNG file (RGBA, 8 bits a channel).</summary>
    public byte[] EncodeToPNG()
    {
        var pixels = Kept();
        if (Format == TextureFormat.RGBA32)
        {
            return PngWriter.Encode(pixels, width, height);
        }

        var rgba = new byte[pixels.Length * 4];
        for (var p = 0; p < pixels.Length; p++)
        {
            rgba[(p * 4) + 0] = rgba[(p * 4) + 1] = rgba[(p * 4) + 2] = 255;
            rgba[(p * 4) + 3] = pixels[p];
        }

        return PngWriter.Encode(rgba, width, height);
    }

    /// <inheritdoc/>
    protected override AssetObject CloneForInstantiate()
    {
        var copy = new Texture2D(width, height, Format) { FilterMode = FilterMode, WrapMode = WrapMode, Name = Name };
        Kept().CopyTo(copy.pixels, 0);
        return copy;
    }

    // The pixels, from the reload when a renderer dropped them.
    private byte[] Kept()
    {
        if (pixels is null)
        {
            var again = reload!();
            if (again.Length != width * height * BytesPerPixel)
            {
                throw new InvalidOperationException($"Texture \"{Name}\": its reload gave {again.Length} bytes where {width}x{height} needs {width * height * BytesPerPixel}.");
            }

            pixels = again;
        }

        return pixels;
    }

    // The pixels for a write: written pixels can no longer be given back by the reload, so they stay.
    private byte[] Written()
    {
        var kept = Kept();
        reload = null;
        return kept;
    }

    private int Index(int x, int y) => ((y * width) + x) * BytesPerPixel;

    private int Wrap(int v, int size)
    {
        if (WrapMode == TextureWrapMode.Repeat)
        {
            var m = v % size;
            return m < 0 ? m + size : m;
        }

        return Math.Clamp(v, 0, size - 1);
    }
}
