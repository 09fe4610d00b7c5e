using System.Runtime.InteropServices;
using Engine;
using MergeGame.Rules;

namespace MergeGame.Art;

/// <summary>
/// Every picture of the game in one generated atlas, so the whole board, the top bar and the orders draw as
/// one batch. Made once per set of chains; items of chains the atlas lacks show the fallback picture.
/// </summary>
public sealed class GameArt
{
    public const int AtlasSize = 1024;
    public const int Slot = 128;

    /// <summary>Icons first, then per chain its generator and its levels.</summary>
    public static readonly string[] Icons = { "white", "panel", "pill", "cell", "coin", "diamond", "power", "exp", "gear", "bag", "seal", "ring", "lock", "glow" };

    private static readonly Dictionary<string, Vector4> Borders = new()
    {
        ["panel"] = new Vector4(48, 48, 48, 48),
        ["pill"] = new Vector4(50, 50, 50, 50),
        ["cell"] = new Vector4(30, 30, 30, 30),
    };

    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    // Per chain: its generator, then its levels from 1; looked up on every redraw, so without building names.
    private readonly Dictionary<string, Sprite[]> chainSprites = new(StringComparer.Ordinal);

    private GameArt(Texture2D atlas) => Atlas = atlas;

    public Texture2D Atlas { get; }

    public static int SlotsFor(ChainCatalog catalog) => Icons.Length + catalog.Chains.Sum(c => 1 + c.levels);

    /// <summary>Paints the atlas for <paramref name="catalog"/>.</summary>
    public static GameArt Build(ChainCatalog catalog) => Build(catalog, cacheFolder: null);

    /// <summary>
    /// Paints the atlas for <paramref name="catalog"/>, or reads it back from <paramref name="cacheFolder"/> when this
    /// very build of the art painted it there before: painting costs a few hundred milliseconds.
    /// </summary>
    public static GameArt Build(ChainCatalog catalog, string? cacheFolder) => FromPixels(catalog, Pixels(catalog, cacheFolder).Span, cacheFolder);

    /// <summary>
    /// The atlas's RGBA bytes (bottom row first) for <paramref name="catalog"/>: read back from <paramref name="cacheFolder"/>
    /// when this build painted them there before, else painted and saved there. It touches no engine object, so the
    /// game runs it on a worker thread while the frames go on.
    /// </summary>
    public static ReadOnlyMemory<byte> Pixels(ChainCatalog catalog, string? cacheFolder)
    {
        var places = Places(catalog);
        var cacheFile = cacheFolder is null ? null : Path.Combine(cacheFolder, GameArtCache.FileName(catalog));
        if (cacheFile is not null && GameArtCache.TryRead(cacheFile) is { } saved)
        {
            return saved;
        }

        var perRow = AtlasSize / Slot;
        var pixels = new Color32[AtlasSize * AtlasSize];
        for (var slot = 0; slot < places.Count; slot++)
        {
            var paint = new Paint(Slot);
            places[slot].Draw(paint);
            paint.CopyTo(pixels, AtlasSize, slot % perRow * Slot, slot / perRow * Slot);
        }

        // A colour is its four bytes in RGBA order, the layout of the texture and of the saved file.
        var bytes = MemoryMarshal.AsBytes(pixels.AsSpan()).ToArray();
        if (cacheFile is not null)
        {
            GameArtCache.Write(cacheFile, bytes);
        }

        return bytes;
    }

    /// <summary>
    /// The atlas texture and its pictures from <paramref name="pixels"/> as <see cref="Pixels"/> gives them; main thread.
    /// The texture keeps no pixels of its own once it is on the GPU: they are read back from
    /// <paramref name="cacheFolder"/> (or painted again) should they be needed.
    /// </summary>
    public static GameArt FromPixels(ChainCatalog catalog, ReadOnlySpan<byte> pixels, string? cacheFolder = null)
    {
        var places = Places(catalog);
        var atlas = new Texture2D(AtlasSize, AtlasSize) { FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        atlas.SetPixelData(0, 0, AtlasSize, AtlasSize, pixels);
        atlas.ReleasePixelsAfterUpload(() => Pixels(catalog, cacheFolder).ToArray());
        atlas.Apply();
        var art = new GameArt(atlas);
        var perRow = AtlasSize / Slot;
        for (var at = 0; at < places.Count; at++)
        {
            var name = places[at].Name;
            var left = at % perRow * Slot;
            var bottom = at / perRow * Slot;
            // The white square is sampled from its middle so bilinear filtering never reaches a neighbour.
            var rect = name == "white" ? new Rect(left + 32, bottom + 32, 64, 64) : new Rect(left + 1, bottom + 1, Slot - 2, Slot - 2);
            art.sprites[name] = Sprite.Create(atlas, rect, new Vector2(0.5f, 0.5f), 100f, Borders.GetValueOrDefault(name));
        }

        foreach (var chain in catalog.Chains)
        {
            art.chainSprites[chain.id] = Enumerable.Range(0, chain.levels + 1)
                .Select(l => art.sprites[l == 0 ? GeneratorName(chain.id) : ItemName(chain.id, l)]).ToArray();
        }

        return art;
    }

    // Every picture's name and painter, in atlas order: icons, then per chain its generator and its levels.
    private static List<(string Name, Action<Paint> Draw)> Places(ChainCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        var perRow = AtlasSize / Slot;
        if (SlotsFor(catalog) > perRow * perRow)
        {
            throw new InvalidOperationException("the atlas has room for " + (perRow * perRow) + " pictures, the chains need " + SlotsFor(catalog));
        }

        var places = new List<(string Name, Action<Paint> Draw)>();
        foreach (var icon in Icons)
        {
            places.Add((icon, p => IconPainter.Paint(p, icon)));
        }

        foreach (var chain in catalog.Chains)
        {
            places.Add((GeneratorName(chain.id), p => ItemPainter.Generator(p, chain)));
            for (var level = 1; level <= chain.levels; level++)
            {
                var l = level;
                places.Add((ItemName(chain.id, l), p => ItemPainter.Item(p, chain, l)));
            }
        }

        return places;
    }

    public static string ItemName(string chain, int level) => "item_" + chain + "_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string GeneratorName(string chain) => "gen_" + chain;

    public Sprite this[string name] => sprites.TryGetValue(name, out var s) ? s : sprites["lock"];

    /// <summary>The picture of <paramref name="item"/>; an item of a chain this build does not know shows a lock.</summary>
    public Sprite For(Item item)
    {
        var index = item.Generator ? 0 : item.Level;
        return chainSprites.TryGetValue(item.Chain, out var list) && index < list.Length ? list[index] : sprites["lock"];
    }
}
