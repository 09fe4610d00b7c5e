using System.Security.Cryptography;
using System.Text;
using Engine.UI;

namespace Engine;

/// <summary>
/// A font asset's prepared atlas saved on disk, so a launch reads it in milliseconds instead of drawing
/// hundreds of distance fields. The file is named after a digest of the font file's bytes and every setting
/// that shapes a glyph picture, so a changed font or setting simply misses and builds a new one.
/// </summary>
internal static class FontAtlasFile
{
    // Raised whenever the pictures or the layout of this file change, so old files stop matching.
    private const int FormatVersion = 1;
    private static readonly byte[] Magic = "FATL"u8.ToArray();

    internal sealed record Glyph(int CodePoint, float Advance, float BearingX, float BearingY, float Width, float Height, Rect AtlasRect);

    /// <summary>A font file other than the asset's own that some of the glyphs were drawn from, as it was then.</summary>
    internal sealed record OtherFace(string Path, long Length, long WriteTicks);

    internal sealed record Content(int Width, int Height, (int X, int Y, int ShelfHeight) Cursor, IReadOnlyList<Glyph> Glyphs, IReadOnlyList<int> Missing, IReadOnlyList<OtherFace> OtherFaces, byte[] Alpha);

    /// <summary>Atlases read ahead on workers, by key; a load takes its entry out.</summary>
    internal static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Content> Prefetched = new(StringComparer.Ordinal);

    internal static string Key(byte[] faceHash, FontAssetSettings settings)
    {
        var text = new StringBuilder()
            .Append(FormatVersion).Append('|')
            .Append(Convert.ToHexString(faceHash)).Append('|')
            .Append(settings.PointSize).Append('|').Append(settings.Padding).Append('|').Append(settings.DistanceField).Append('|')
            .Append(settings.AtlasWidth).Append('x').Append(settings.AtlasHeight).Append('|')
            .AppendJoin('\u001f', settings.Characters);
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..40];
    }

    internal static string PathOf(string folder, string key) => System.IO.Path.Combine(folder, key + ".atlas");

    /// <summary>The saved atlas of <paramref name="key"/>; null when there is none, it is damaged, or a face it drew from changed.</summary>
    internal static Content? TryRead(string folder, string key)
    {
        var path = PathOf(folder, key);
        try
        {
            using var reader = new BinaryReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16));
            if (!reader.ReadBytes(4).AsSpan().SequenceEqual(Magic) || reader.ReadInt32() != FormatVersion || reader.ReadString() != key)
            {
                return null;
            }

            var width = reader.ReadInt32();
            var height = reader.ReadInt32();
            var cursor = (reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32());
            var glyphs = new Glyph[CheckedCount(reader.ReadInt32())];
            for (var i = 0; i < glyphs.Length; i++)
            {
                glyphs[i] = new Glyph(
                    reader.ReadInt32(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(),
                    new Rect(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle()));
            }

            var missing = new int[CheckedCount(reader.ReadInt32())];
            for (var i = 0; i < missing.Length; i++)
            {
                missing[i] = reader.ReadInt32();
            }

            var others = new OtherFace[CheckedCount(reader.ReadInt32())];
            for (var i = 0; i < others.Length; i++)
            {
                others[i] = new OtherFace(reader.ReadString(), reader.ReadInt64(), reader.ReadInt64());
                if (!IsUnchanged(others[i]))
                {
                    return null;
                }
            }

            var rows = reader.ReadInt32();
            if (width <= 0 || height <= 0 || rows < 0 || rows > height || (long)width * height > 8192L * 8192)
            {
                return null;
            }

            var alpha = reader.ReadBytes(width * rows);
            if (alpha.Length != width * rows)
            {
                return null;
            }

            return new Content(width, height, cursor, glyphs, missing, others, alpha);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException or FormatException or InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>Writes through a temporary sibling and a rename, so a reader in another process never sees half a file.</summary>
    internal static void Write(string folder, string key, Content content)
    {
        Directory.CreateDirectory(folder);
        var path = PathOf(folder, key);
        var temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            using (var writer = new BinaryWriter(new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16)))
            {
                writer.Write(Magic);
                writer.Write(FormatVersion);
                writer.Write(key);
                writer.Write(content.Width);
                writer.Write(content.Height);
                writer.Write(content.Cursor.X);
                writer.Write(content.Cursor.Y);
                writer.Write(content.Cursor.ShelfHeight);
                writer.Write(content.Glyphs.Count);
                foreach (var g in content.Glyphs)
                {
                    writer.Write(g.CodePoint);
                    writer.Write(g.Advance);
                    writer.Write(g.BearingX);
                    writer.Write(g.BearingY);
                    writer.Write(g.Width);
                    writer.Write(g.Height);
                    writer.Write(g.AtlasRect.x);
                    writer.Write(g.AtlasRect.y);
                    writer.Write(g.AtlasRect.width);
                    writer.Write(g.AtlasRect.height);
                }

                writer.Write(content.Missing.Count);
                foreach (var cp in content.Missing)
                {
                    writer.Write(cp);
                }

                writer.Write(content.OtherFaces.Count);
                foreach (var other in content.OtherFaces)
                {
                    writer.Write(other.Path);
                    writer.Write(other.Length);
                    writer.Write(other.WriteTicks);
                }

                writer.Write(content.Alpha.Length / content.Width);
                writer.Write(content.Alpha);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temp);
            }
            catch (IOException)
            {
            }

            throw;
        }
    }

    internal static OtherFace? Describe(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? new OtherFace(info.FullName, info.Length, info.LastWriteTimeUtc.Ticks) : null;
    }

    private static bool IsUnchanged(OtherFace other) => Describe(other.Path) == other;

    private static int CheckedCount(int count) =>
        count is >= 0 and <= 1 << 20 ? count : throw new InvalidDataException("implausible count in a saved atlas");
}
