using System.IO.MemoryMappedFiles;
using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Engine;

/// <summary>
/// One font file opened for rasterising. The rasteriser keeps pointers into the file's bytes, so the file is
/// mapped for the face's lifetime: only the tables and outlines actually read take memory, and none of it is
/// held by the managed heap (a CJK collection runs to several megabytes).
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    private readonly stbtt_fontinfo info = new();
    private readonly MemoryMappedFile file;
    private readonly MemoryMappedViewAccessor view;
    private readonly long length;
    private byte* start;
    private byte[]? contentHash;

    private FontFace(string path, MemoryMappedFile file, MemoryMappedViewAccessor view, long length)
    {
        Path = path;
        this.file = file;
        this.view = view;
        this.length = length;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        start += view.PointerOffset;
    }

    /// <summary>The font file.</summary>
    internal string Path { get; }

    /// <summary>SHA-256 of the file's bytes: what a saved atlas of this face is keyed by.</summary>
    /// <remarks>Read through a stream rather than the mapping, so hashing does not keep the whole file resident.</remarks>
    internal byte[] ContentHash
    {
        get
        {
            if (contentHash is null)
            {
                using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
                contentHash = System.Security.Cryptography.SHA256.HashData(stream);
            }

            return contentHash;
        }
    }

    /// <summary>Opens a font file (the first face of a collection); null if it cannot be read as a font.</summary>
    internal static FontFace? Open(string path)
    {
        MemoryMappedFile? file = null;
        MemoryMappedViewAccessor? view = null;
        FontFace? face = null;
        try
        {
            var length = new FileInfo(path).Length;
            if (length <= 12)
            {
                return null;
            }

            file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
            view = file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
            face = new FontFace(path, file, view, length);
            file = null;
            view = null;
            if (!face.Init())
            {
                return null;
            }

            var opened = face;
            face = null;
            return opened;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        finally
        {
            face?.Dispose();
            view?.Dispose();
            file?.Dispose();
        }
    }

    /// <summary>Pixels per design unit so that ascender to descender spans <paramref name="pixelHeight"/>.</summary>
    internal float ScaleForPixelHeight(float pixelHeight) => stbtt_ScaleForPixelHeight(info, pixelHeight);

    internal (int Ascent, int Descent, int LineGap) VerticalMetrics()
    {
        int ascent, descent, lineGap;
        stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        return (ascent, descent, lineGap);
    }

    internal bool HasGlyph(int codePoint) => stbtt_FindGlyphIndex(info, codePoint) != 0;

    internal float Kerning(int left, int right, float scale) => stbtt_GetCodepointKernAdvance(info, left, right) * scale;

    /// <summary>
    /// The size and placement <see cref="Render"/> gives the character's picture, worked out from its outline's
    /// box alone, so a glyph's place in the atlas and its metrics are known before its picture is drawn.
    /// </summary>
    internal RasterGlyph Measure(int codePoint, float scale, bool distanceField, int padding)
    {
        int advance, leftBearing;
        stbtt_GetCodepointHMetrics(info, codePoint, &advance, &leftBearing);
        int x0, y0, x1, y1;
        stbtt_GetCodepointBitmapBox(info, codePoint, scale, scale, &x0, &y0, &x1, &y1);
        if (x0 == x1 || y0 == y1)
        {
            return new RasterGlyph(advance * scale, 0, 0, 0, 0, []);
        }

        var pad = distanceField ? Math.Max(1, padding) : padding;
        return new RasterGlyph(advance * scale, x0 - pad, -(y0 - pad), x1 - x0 + (2 * pad), y1 - y0 + (2 * pad), []);
    }

    /// <summary>
    /// Rasterises a character: a coverage or distance-field picture, top row first, one byte a pixel,
    /// with <paramref name="padding"/> empty (or field) pixels around the outline.
    /// </summary>
    internal RasterGlyph Render(int codePoint, float scale, bool distanceField, int padding)
    {
        int advance, leftBearing;
        stbtt_GetCodepointHMetrics(info, codePoint, &advance, &leftBearing);
        int w, h, xoff, yoff;
        byte[] pixels;
        if (distanceField)
        {
            var padPixels = Math.Max(1, padding);
            var bitmap = stbtt_GetCodepointSDF(info, scale, codePoint, padPixels, 128, 128f / padPixels, &w, &h, &xoff, &yoff);
            pixels = Copy(bitmap, w, h);
            if (bitmap != null)
            {
                stbtt_FreeSDF(bitmap, null);
            }
        }
        else
        {
            var bitmap = stbtt_GetCodepointBitmap(info, 0f, scale, codePoint, &w, &h, &xoff, &yoff);
            var inner = Copy(bitmap, w, h);
            if (bitmap != null)
            {
                stbtt_FreeBitmap(bitmap, null);
            }

            if (w > 0 && h > 0 && padding > 0)
            {
                pixels = new byte[(w + (2 * padding)) * (h + (2 * padding))];
                for (var row = 0; row < h; row++)
                {
                    Buffer.BlockCopy(inner, row * w, pixels, ((row + padding) * (w + (2 * padding))) + padding, w);
                }

                w += 2 * padding;
                h += 2 * padding;
                xoff -= padding;
                yoff -= padding;
            }
            else
            {
                pixels = inner;
            }
        }

        if (pixels.Length == 0)
        {
            w = h = 0;
        }

        return new RasterGlyph(advance * scale, xoff, -yoff, w, h, pixels);
    }

    public void Dispose()
    {
        info.Dispose();
        if (start != null)
        {
            start = null;
            view.SafeMemoryMappedViewHandle.ReleasePointer();
        }

        view.Dispose();
        file.Dispose();
    }

    private static byte[] Copy(byte* bitmap, int w, int h)
    {
        if (bitmap == null || w <= 0 || h <= 0)
        {
            return [];
        }

        return new ReadOnlySpan<byte>(bitmap, w * h).ToArray();
    }

    private bool Init()
    {
        var offset = stbtt_GetFontOffsetForIndex(start, 0);
        return offset >= 0 && offset < length - 12 && stbtt_InitFont(info, start, offset) != 0;
    }
}
