using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine;
using MergeGame.Rules;

namespace MergeGame.Art;

/// <summary>
/// The painted atlas on disk: named by a digest of everything that shapes its pixels (this build of the art code,
/// the sizes, the chains), and holding a digest of its own pixels so a torn or damaged file is never shown.
/// </summary>
internal static class GameArtCache
{
    private const int DigestLength = 32;

    // Raise when the file layout changes; a change of the painters is caught by the module's build identity.
    private const string Format = "game-art 1";

    public static string FileName(ChainCatalog catalog)
    {
        var key = new StringBuilder(Format);
        key.Append('|').Append(typeof(GameArtCache).Module.ModuleVersionId.ToString("N", CultureInfo.InvariantCulture));
        key.Append('|').Append(GameArt.AtlasSize.ToString(CultureInfo.InvariantCulture));
        key.Append('|').Append(GameArt.Slot.ToString(CultureInfo.InvariantCulture));
        foreach (var chain in catalog.Chains)
        {
            key.Append('|').Append(chain.id).Append(',').Append(chain.levels.ToString(CultureInfo.InvariantCulture))
                .Append(',').Append(chain.shape).Append(',').Append(chain.hue.ToString(CultureInfo.InvariantCulture));
        }

        return "atlas-" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key.ToString()))) + ".rgba";
    }

    /// <summary>The saved pixels of <paramref name="file"/>; null when it is missing, short or damaged. Any thread.</summary>
    public static ReadOnlyMemory<byte>? TryRead(string file)
    {
        var length = GameArt.AtlasSize * GameArt.AtlasSize * 4;
        byte[] bytes;
        try
        {
            if (!File.Exists(file) || new FileInfo(file).Length != DigestLength + length)
            {
                return null;
            }

            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        if (bytes.Length != DigestLength + length
            || !SHA256.HashData(bytes.AsSpan(DigestLength)).AsSpan().SequenceEqual(bytes.AsSpan(0, DigestLength)))
        {
            Log.Warning("GameArt: the saved atlas " + Path.GetFileName(file) + " is damaged; painting it again");
            return null;
        }

        return bytes.AsMemory(DigestLength);
    }

    /// <summary>Saves the atlas's pixels; a folder that cannot be written only costs the next launch a repaint. Any thread.</summary>
    public static void Write(string file, ReadOnlySpan<byte> pixels)
    {
        var temp = file + "." + Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            using (var stream = File.Create(temp))
            {
                stream.Write(SHA256.HashData(pixels));
                stream.Write(pixels);
            }

            // Written aside and moved over, so a launch that reads at the same time sees the old file or the new one.
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("GameArt: could not save the atlas in " + Path.GetDirectoryName(file) + ": " + e.Message);
            TryDelete(temp);
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind in the cache folder; the next save writes a file of another name.
        }
    }
}
