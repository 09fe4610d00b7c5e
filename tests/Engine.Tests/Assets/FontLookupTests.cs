using Engine;
using Engine.UI;

namespace Engine.Tests.Assets;

/// <summary>Counts fontconfig runs, so nothing else may ask fontconfig meanwhile.</summary>
[CollectionDefinition(nameof(FontLookupCollection), DisableParallelization = true)]
public sealed class FontLookupCollection;

/// <summary>
/// A first launch without saved atlases or saved font answers: the fonts for characters an atlas's own face lacks
/// are found with as few fontconfig runs as possible, and a read-ahead on a worker leaves none for the load.
/// </summary>
[Collection(nameof(FontLookupCollection))]
public sealed class FontLookupTests : IDisposable
{
    private readonly EngineLoop loop = new();
    private readonly string? runFolder = FontAsset.AtlasCacheFolder;
    private readonly string cacheFolder = Path.Combine(Path.GetTempPath(), "font-lookup-" + Guid.NewGuid().ToString("N"));

    // One Chinese character from each of 24 blocks of 256: the face (DejaVu) has none of them.
    private static readonly string Chinese = string.Concat(Enumerable.Range(0, 24).Select(i => char.ConvertFromUtf32(0x4E00 + (i * 0x100) + 0x2D)));

    public FontLookupTests()
    {
        FontAsset.AtlasCacheFolder = cacheFolder;
        FontAsset.ForgetCharacterFonts();
    }

    public void Dispose()
    {
        FontAsset.ForgetCharacterFonts();
        FontAsset.AtlasCacheFolder = runFolder;
        FontAsset.DrawGlyphsOffThread = false;
        if (Directory.Exists(cacheFolder))
        {
            Directory.Delete(cacheFolder, recursive: true);
        }
    }

    private static FontAssetSettings Settings(string text) =>
        new() { Sources = ["DejaVu Sans"], PointSize = 20, Padding = 2, AtlasWidth = 512, AtlasHeight = 256, Characters = ["text:Ab" + text] };

    // scripts/test.sh installs a Chinese font where none is.
    private static void AssertChineseFontInstalled()
    {
        var probe = FontAsset.Create(Settings("中"), "probe")!;
        Assert.True(probe.Glyphs.TryGetValue('中', out var g) && g.Width > 0);
        FontAsset.ForgetCharacterFonts();
    }

    [Fact]
    public void CharactersOverManyBlocksAreLookedUpInOneRunAndAllDrawn()
    {
        AssertChineseFontInstalled();
        var before = FontAsset.FontLookups;

        var font = FontAsset.Create(Settings(Chinese), "chinese")!;

        // One run a block (24 of them) before; the atlas holds every character, from the Chinese face.
        Assert.Equal(1, FontAsset.FontLookups - before);
        Assert.All(Chinese, c => Assert.True(font.Glyphs.TryGetValue(c, out var g) && g.Width > 0, $"U+{(int)c:X4} not drawn"));

        // A later text from the same blocks asks nothing more.
        var more = string.Concat(Chinese.Select(c => (char)(c + 1)));
        Assert.Equal(0, font.AddCharacters(more));
        Assert.Equal(1, FontAsset.FontLookups - before);
    }

    [Fact]
    public async Task AReadAheadOnAWorkerLeavesTheLoadNoLookupAndTheSameAtlas()
    {
        AssertChineseFontInstalled();
        FontAsset.DrawGlyphsOffThread = true;
        await Task.Run(() => FontAsset.Prefetch(Settings(Chinese)));
        var before = FontAsset.FontLookups;

        var font = FontAsset.Create(Settings(Chinese), "ahead")!;
        font.WaitForPictures();

        Assert.Equal(0, FontAsset.FontLookups - before);
        FontAsset.AtlasCacheFolder = null;
        FontAsset.DrawGlyphsOffThread = false;
        var reference = FontAsset.Create(Settings(Chinese), "reference")!;
        Assert.Equal(reference.Glyphs.Keys.Order(), font.Glyphs.Keys.Order());
        Assert.True(reference.Atlas.RawData.SequenceEqual(font.Atlas.RawData));
    }

    public static TheoryData<string, int, bool> Charsets => new()
    {
        { "20-7e a0-17f 192", 0x41, true },
        { "20-7e a0-17f 192", 0x20, true },
        { "20-7e a0-17f 192", 0x7F, false },
        { "20-7e a0-17f 192", 0x17F, true },
        { "20-7e a0-17f 192", 0x192, true },
        { "20-7e a0-17f 192", 0x193, false },
        { "4e00-9fa5 ff01-ff5e", 0x4E2D, true },
        { "", 0x41, false },
        { "zz 20-7e", 0x41, true },
    };

    [Theory]
    [MemberData(nameof(Charsets))]
    public void AFontconfigCharsetIsRead(string charset, int codePoint, bool has) =>
        Assert.Equal(has, CharsetHas(charset, codePoint));

    private static bool CharsetHas(string charset, int codePoint) =>
        (bool)typeof(FontAsset).Assembly.GetType("Engine.FontLocator")!.GetMethod("CharsetHas", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!.Invoke(null, [charset, codePoint])!;
}
