/*
 * Turns a path without extension and an asset kind into a loaded asset. Resources.Load asks
 * KindsFor which kinds fit the requested type, then calls TryLoad for each until one reports that
 * its file exists. TryLoad finds the bytes through Resources.Find and runs the parser for that
 * kind inside Report, which logs the expected parse failures and leaves a null asset. Sprites call
 * back into Resources.Load for their texture, so it comes from the shared cache.
 */
using System.Text;
using System.Text.Json;
using Engine.UI;

namespace Engine;

/// <summary>Reads each kind of resource file into its asset. A broken file is reported with its name and gives no asset.</summary>
internal static class ResourceLoader
{
    private static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg"];
    /// <summary>
    /// Order is precedence, as the first existing file wins. The empty extension comes last and
    /// matches a path that already names its whole file: "notes.txt" tries "notes.txt.txt" and the
    /// others before "notes.txt" itself.
    /// </summary>
    private static readonly string[] TextExtensions = [".txt", ".json", ".bytes", ".csv", ".xml", ".html", ".htm", ".yaml", ".yml", ".md", ".lua", ""];
    internal static readonly JsonSerializerOptions JsonOptions = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Order decides which asset an untyped load returns: with both "a.sprite.json" and "a.png"
    /// present, asking for AssetObject gives the sprite, asking for Texture2D the texture.
    /// </summary>
    private static readonly (AssetKind Kind, Type Result)[] Kinds =
    [
        (AssetKind.Prefab, typeof(Prefab)),
        (AssetKind.Font, typeof(FontAsset)),
        (AssetKind.Sprite, typeof(Sprite)),
        (AssetKind.Texture, typeof(Texture2D)),
        (AssetKind.Text, typeof(TextAsset)),
    ];

    internal static IEnumerable<AssetKind> KindsFor(Type wanted) => Kinds.Where(k => wanted.IsAssignableFrom(k.Result)).Select(k => k.Kind);

    /// <summary>Every file an asset of that kind at the path may be read from (its side files included).</summary>
    internal static IEnumerable<string> FilesOf(string path, AssetKind kind) => kind switch
    {
        AssetKind.Prefab => [path + Prefab.Extension],
        AssetKind.Font => [path + ".font.json"],
        AssetKind.Sprite => ImageExtensions.Select(e => path + e).Prepend(path + ".sprite.json").Append(path + ".texture.json"),
        AssetKind.Texture => ImageExtensions.Select(e => path + e).Append(path + ".texture.json"),
        _ => TextExtensions.Select(e => path + e),
    };

    /// <summary>False when no file of that kind is at the path; true with the asset, or with null when the file is broken.</summary>
    internal static bool TryLoad(string path, AssetKind kind, out AssetObject? asset)
    {
        asset = null;
        switch (kind)
        {
            case AssetKind.Prefab:
                // A missing file short-circuits to false with the asset still null; once the file
                // is found, Report makes the result true.
                return TryFile(path + Prefab.Extension, out var prefabFile) && Report(path + Prefab.Extension, () => PrefabSerializer.ReadPrefab(Text(prefabFile.Bytes), path + Prefab.Extension), out asset);
            case AssetKind.Font:
                return TryFile(path + ".font.json", out var fontFile) && Report(path + ".font.json", () => LoadFont(path, fontFile), out asset);
            case AssetKind.Sprite:
                if (TryFile(path + ".sprite.json", out var spriteFile))
                {
                    return Report(path + ".sprite.json", () => LoadSprite(path, spriteFile.Bytes), out asset);
                }

                // Checked first so that a path without an image returns false and the next kind is
                // tried, without the warning a failed texture load would log.
                if (ImageExtensions.Any(e => Resources.Exists(path + e)))
                {
                    var texture = Resources.Load<Texture2D>(path);
                    // The whole image becomes the sprite, pivoted at its centre: 64x32 pixels at
                    // the default 100 per unit measure 0.64 by 0.32 units.
                    asset = texture is null ? null : Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
                    return true;
                }

                return false;
            case AssetKind.Texture:
                foreach (var ext in ImageExtensions)
                {
                    if (TryFile(path + ext, out var image))
                    {
                        // The first image found settles the result; a broken .png does not fall
                        // back to a .jpg beside it.
                        return Report(path + ext, () => LoadTexture(path, image.Bytes), out asset);
                    }
                }

                return false;
            default:
                foreach (var ext in TextExtensions)
                {
                    if (TryFile(path + ext, out var text))
                    {
                        asset = new TextAsset(text.Bytes);
                        return true;
                    }
                }

                return false;
        }
    }

    private static bool TryFile(string relativePath, out (byte[] Bytes, string? Directory) file)
    {
        var found = Resources.Find(relativePath);
        // When nothing is found the bytes are null, so callers read them only after a true result.
        file = found ?? default;
        return found is not null;
    }

    private static bool Report(string file, Func<AssetObject?> load, out AssetObject? asset)
    {
        try
        {
            asset = load();
        }
        catch (PrefabFormatException e)
        {
            Log.Error(e.Message);
            asset = null;
        }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentException or InvalidDataException)
        {
            Log.Error($"{file}: {e.Message}");
            asset = null;
        }

        // True even after a failure, meaning the file was there: Resources.Load then returns null
        // instead of trying further kinds.
        return true;
    }

    /// <summary>
    /// GetString keeps a byte-order mark as a character, so the three bytes are skipped beforehand.
    /// </summary>
    private static string Text(byte[] bytes) => new UTF8Encoding(false).GetString(bytes.AsSpan(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0));

    private static FontAsset? LoadFont(string path, (byte[] Bytes, string? Directory) file)
    {
        var settings = JsonSerializer.Deserialize<FontAssetSettings>(file.Bytes, JsonOptions) ?? throw new JsonException("the file holds null");
        return FontAsset.Create(settings, path, file.Directory);
    }

    private static Sprite? LoadSprite(string path, byte[] bytes)
    {
        var description = SpriteFile.Parse(bytes);
        // A named texture is resolved from the resources root, not from the sprite file's folder;
        // without a name, "ui/button" uses the image at "ui/button".
        var texturePath = description.Texture is null ? path : Resources.NormalizePath(description.Texture);
        var texture = Resources.Load<Texture2D>(texturePath);
        if (texture is null)
        {
            throw new InvalidDataException($"its texture \"{texturePath}\" cannot be loaded");
        }

        return description.Build(texture);
    }

    private static Texture2D LoadTexture(string path, byte[] bytes)
    {
        // The size is a placeholder, since LoadImage replaces it with the decoded one.
        var texture = new Texture2D(0, 0);
        if (!texture.LoadImage(bytes))
        {
            throw new InvalidDataException("not a readable image");
        }

        if (Resources.Find(path + ".texture.json") is { } settings)
        {
            var sampling = TextureFile.Parse(settings.Bytes);
            texture.FilterMode = sampling.FilterMode;
            texture.WrapMode = sampling.WrapMode;
        }

        return texture;
    }
}
