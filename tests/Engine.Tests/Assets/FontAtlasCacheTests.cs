/*
 * Checks that font atlases saved on disk are reused, told apart by their settings and rebuilt when
 * damaged, and that glyph pictures drawn on workers equal those drawn inline. The constructor
 * points the static FontAsset.AtlasCacheFolder at this instance's own folder; Dispose puts the
 * static switches back and deletes the folder. The tests create a font from fixed settings, call
 * WaitForPictures, then create a second font and compare metrics and atlas pixels. Counting the
 * *.atlas files tells whether an atlas was drawn and saved or taken from somewhere else.
 */
using Engine;
using Engine.UI;

namespace Engine.Tests.Assets;

/// <summary>Atlases saved on disk between launches, and glyph pictures drawn on workers.</summary>
public sealed class FontAtlasCacheTests : IDisposable
{
    private readonly EngineLoop loop = new();
    private readonly TempResources res = new();
    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts with a folder of its own; the
    /// exact file counts below depend on that.
    /// </summary>
    private readonly string cacheFolder = Path.Combine(Path.GetTempPath(), "atlas-cache-" + Guid.NewGuid().ToString("N"));

    public FontAtlasCacheTests()
    {
        FontAsset.AtlasCacheFolder = cacheFolder;
    }

    public void Dispose()
    {
        // These statics outlive the instance, so they are reset first: a later font must not save
        // into a folder that is about to go.
        FontAsset.AtlasCacheFolder = null;
        FontAsset.DrawGlyphsOffThread = false;
        res.Dispose();
        // A test that turns the cache off may never create the folder, and Directory.Delete throws
        // when it is missing.
        if (Directory.Exists(cacheFolder))
        {
            Directory.Delete(cacheFolder, recursive: true);
        }
    }

    private static FontAssetSettings Settings(string characters = "text:AgЖя€ 1", int pointSize = 30, int padding = 4, bool sdf = true, int atlasWidth = 256) =>
        new() { Sources = ["DejaVu Sans"], PointSize = pointSize, Padding = padding, DistanceField = sdf, AtlasWidth = atlasWidth, AtlasHeight = 64, Characters = [characters] };

    private static void AssertSameGlyphs(FontAsset expected, FontAsset actual)
    {
        // The key sets are compared first, so the lookup by code point in the loop cannot miss.
        // Keys are sorted because dictionary order carries no meaning.
        Assert.Equal(expected.Glyphs.Keys.Order(), actual.Glyphs.Keys.Order());
        foreach (var (cp, e) in expected.Glyphs)
        {
            var a = actual.Glyphs[cp];
            Assert.Equal((e.Advance, e.BearingX, e.BearingY, e.Width, e.Height, e.AtlasRect, e.UvRect), (a.Advance, a.BearingX, a.BearingY, a.Width, a.Height, a.AtlasRect, a.UvRect));
        }
    }

    private static byte[] Alpha(FontAsset font) => font.Atlas.GetPixels32().Select(c => c.a).ToArray();

    [Fact]
    public void ASavedAtlasIsReadBackInsteadOfDrawnAndHoldsTheSameGlyphs()
    {
        var drawn = FontAsset.Create(Settings(), "first")!;
        drawn.WaitForPictures();
        var file = Assert.Single(Directory.GetFiles(cacheFolder, "*.atlas"));

        var read = FontAsset.Create(Settings(), "second")!;

        AssertSameGlyphs(drawn, read);
        Assert.Equal(drawn.Atlas.Height, read.Atlas.Height);
        Assert.Equal(Alpha(drawn), Alpha(read));

        // A recognisable row written into the saved pictures shows up in the next atlas: it came from the file.
        var bytes = File.ReadAllBytes(file);
        // Relies on the file ending in one byte per pixel: the last 256 bytes are then one row of
        // the 256 wide atlas. The edited file must still be accepted by the reader.
        bytes.AsSpan(bytes.Length - read.Atlas.Width).Fill(0x5A);
        File.WriteAllBytes(file, bytes);
        var tampered = FontAsset.Create(Settings(), "third")!;
        // Every row is searched, so the check does not depend on whether rows are saved from the
        // top or the bottom.
        Assert.Contains(Enumerable.Range(0, tampered.Atlas.Height), y => Enumerable.Range(0, tampered.Atlas.Width).All(x => tampered.Atlas.GetPixel32(x, y).a == 0x5A));

        // Characters beyond the saved ones are still added on first use.
        Assert.True(read.TryGetGlyph('Q', out _));
    }

    [Fact]
    public async Task AnAtlasReadAheadOnAWorkerIsTakenOverByTheLoad()
    {
        const string json = """{"sources":["DejaVu Sans"],"pointSize":30,"padding":4,"atlasWidth":256,"atlasHeight":64,"characters":["text:AgЖя€ 1"]}""";
        res.Write("Fonts/ahead.font.json", json);
        var drawn = Resources.Load<FontAsset>("Fonts/ahead")!;
        drawn.WaitForPictures();
        var file = Assert.Single(Directory.GetFiles(cacheFolder, "*.atlas"));

        await FontAsset.PrefetchFile(Path.Combine(res.Root, "Fonts", "ahead.font.json"));
        // With the file gone, only the data held from the read-ahead can spare the drawing; a
        // fresh drawing would save a new file and fail the last assertion.
        File.Delete(file);
        var taken = FontAsset.Create(System.Text.Json.JsonSerializer.Deserialize<FontAssetSettings>(json)!, "taken over")!;
        taken.WaitForPictures();

        // Built from what the worker read: nothing was drawn, so nothing was saved again.
        AssertSameGlyphs(drawn, taken);
        Assert.Equal(Alpha(drawn), Alpha(taken));
        Assert.Empty(Directory.GetFiles(cacheFolder, "*.atlas"));
    }

    public static TheoryData<string, FontAssetSettings> ChangedSettings => new()
    {
        { "point size", Settings(pointSize: 31) },
        { "padding", Settings(padding: 5) },
        { "coverage instead of distance field", Settings(sdf: false) },
        { "characters", Settings(characters: "text:Ag") },
        { "atlas width", Settings(atlasWidth: 512) },
    };

    [Theory]
    [MemberData(nameof(ChangedSettings))]
    public void AChangedSettingMissesTheSavedAtlasAndBuildsItsOwn(string change, FontAssetSettings changed)
    {
        FontAsset.Create(Settings(), "saved")!.WaitForPictures();

        var other = FontAsset.Create(changed, change)!;
        other.WaitForPictures();

        // One file for the base settings and one for the changed ones. If a setting were left out
        // of what identifies an atlas, point size 31 would pick up the atlas for 30 and the count
        // would stay 1.
        Assert.Equal(2, Directory.GetFiles(cacheFolder, "*.atlas").Length);
        FontAsset.AtlasCacheFolder = null;
        AssertSameGlyphs(FontAsset.Create(changed, change + " without cache")!, other);
    }

    [Fact]
    public void ADamagedSavedAtlasIsIgnoredAndReplaced()
    {
        FontAsset.Create(Settings(), "saved")!.WaitForPictures();
        var file = Assert.Single(Directory.GetFiles(cacheFolder, "*.atlas"));
        File.WriteAllBytes(file, File.ReadAllBytes(file)[..100]);

        var rebuilt = FontAsset.Create(Settings(), "rebuilt")!;
        rebuilt.WaitForPictures();

        Assert.Empty(res.Warnings);
        // The damaged file was 100 bytes long, so a greater length at the same path shows that it
        // was written anew.
        Assert.True(new FileInfo(file).Length > 1000);
        FontAsset.AtlasCacheFolder = null;
        AssertSameGlyphs(FontAsset.Create(Settings(), "reference")!, rebuilt);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void GlyphsDrawnOnWorkersAreMeasuredAtOnceAndEndUpAsTheSamePictures(bool sdf)
    {
        FontAsset.AtlasCacheFolder = null;
        var inline = FontAsset.Create(Settings(sdf: sdf), "inline")!;
        inline.AddCharacters("jÅ,ф—");
        // Switched on only after the inline font is complete, which makes that font the reference.
        FontAsset.DrawGlyphsOffThread = true;

        var deferred = FontAsset.Create(Settings(sdf: sdf), "deferred")!;
        deferred.AddCharacters("jÅ,ф—");

        // Layout can use every glyph before a single picture has landed.
        AssertSameGlyphs(inline, deferred);
        // Glyphs without width, such as the space, have metrics but no picture to wait for.
        Assert.Equal(inline.Glyphs.Values.Count(g => g.Width > 0), deferred.PendingPictures);
        Assert.All(Alpha(deferred), a => Assert.Equal(0, a));

        deferred.WaitForPictures();

        Assert.Equal(0, deferred.PendingPictures);
        Assert.True(inline.Atlas.RawData.SequenceEqual(deferred.Atlas.RawData));
    }
}
