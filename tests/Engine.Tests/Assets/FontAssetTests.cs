/*
 * Checks how font assets are loaded from small JSON descriptions and how they gain glyphs later.
 * The loading tests write a description through TempResources, load it with Resources.Load and
 * look at glyphs, atlas pixels and logged messages. xUnit makes a new instance of the class for
 * each test case, so the fields start fresh and Dispose cleans up after each. The MissingScripts
 * tests load no font, but work on state shared across instances.
 */
using System.Diagnostics;
using Engine;
using Engine.UI;

namespace Engine.Tests.Assets;

public sealed class FontAssetTests : IDisposable
{
    private readonly EngineLoop loop = new();
    private readonly TempResources res = new();

    public void Dispose() => res.Dispose();

    /// <summary>
    /// Scans the glyph's rectangle in the atlas and stops at the first pixel with alpha above 150.
    /// The right and bottom limits are exclusive, so a rectangle without area gives false.
    /// </summary>
    private static bool HasInk(FontAsset font, FontGlyph g)
    {
        var r = g.AtlasRect;
        for (var y = (int)r.y; y < r.yMax; y++)
        {
            for (var x = (int)r.x; x < r.xMax; x++)
            {
                if (font.Atlas.GetPixel32(x, y).a > 150)
                {
                    return true;
                }
            }
        }

        return false;
    }

    [Fact]
    public void TheSampleAssetLoadsWithLatinAndCyrillicReadyAndMetricsThatMakeSense()
    {
        var fixture = Path.Combine(AppContext.BaseDirectory, "Assets", "Fixtures", "Fonts", "squre_bold_static.font.json");
        res.Write("Fonts/squre_bold_static.font.json", File.ReadAllBytes(fixture));
        var clock = Stopwatch.StartNew();

        var font = Resources.Load<FontAsset>("Fonts/squre_bold_static")!;

        clock.Stop();
        // A second load has to return the same object, not build the font again.
        Assert.Same(font, Resources.Load<FontAsset>("Fonts/squre_bold_static"));
        Assert.True(font.IsDistanceField);
        Assert.Equal(FontAsset.DistanceFieldShader, font.ShaderName);
        Assert.Contains("DejaVu", font.SourceFontPath);
        Assert.True(font.FaceInfo.Ascender > 0 && font.FaceInfo.Descender < 0);
        Assert.Equal(36f, font.FaceInfo.Ascender - font.FaceInfo.Descender, 1f);
        foreach (var ch in "AzЖя€")
        {
            // Looks in Glyphs directly, because TryGetGlyph adds a missing character on demand and
            // would hide that it was not prepared.
            Assert.True(font.Glyphs.TryGetValue(ch, out var g), $"{ch} was not prepared");
            Assert.True(g!.Advance > 5 && g.Width > 10 && g.Height > 10);
            Assert.True(HasInk(font, g), $"{ch} has no picture in the atlas");
        }

        Assert.True(font.Glyphs[' '].Advance > 0);
        Assert.True(font.Glyphs['W'].Advance > font.Glyphs['i'].Advance);
        Console.WriteLine($"font asset generated in {clock.ElapsedMilliseconds} ms, {font.Glyphs.Count} glyphs");
    }

    [Fact]
    public void AMissingFontIsOneWarningAndTheFallbackStandsIn()
    {
        res.Write("Fonts/calibrib SDF.font.json", """{"sources":["Calibri Bold Not Installed","missing/calibrib.ttf"],"pointSize":24,"characters":["ascii"]}""");

        var font = Resources.Load<FontAsset>("Fonts/calibrib SDF")!;

        Assert.True(font.IsFallback);
        // Two sources are missing, yet one warning is expected for the whole font.
        var warning = Assert.Single(res.Warnings);
        Assert.Contains("Fonts/calibrib SDF", warning);
        Assert.Contains("DejaVu", warning);
        Assert.True(font.TryGetGlyph('A', out _));
    }

    [Fact]
    public void CharactersNotPreparedAreAddedOnFirstUseAndTheAtlasVersionChanges()
    {
        res.Write("Fonts/small.font.json", """{"sources":["DejaVu Sans"],"pointSize":20,"atlasWidth":256,"atlasHeight":64,"sdf":false,"characters":["text:ab"]}""");
        var font = Resources.Load<FontAsset>("Fonts/small")!;
        var version = font.Atlas.Version;
        var rebuilt = 0;
        // Subscribed after loading, so only rebuilds caused by the calls below are counted.
        font.AtlasRebuilt += _ => rebuilt++;

        Assert.True(font.TryGetGlyph('Ω', out var omega));

        Assert.True(font.Atlas.Version > version);
        Assert.True(HasInk(font, omega));
        Assert.False(font.IsDistanceField);
        Assert.Equal(FontAsset.BitmapShader, font.ShaderName);

        // Enough characters to overflow the small atlas: it grows, and uvs of earlier glyphs follow.
        var a = font.Glyphs['a'];
        var uvBefore = a.UvRect;
        // The 64 code points from U+0410 to U+044F are the Russian capital and small letters
        // without Ё and ё.
        Assert.Equal(0, font.AddCharacters(string.Concat(Enumerable.Range(0x410, 64).Select(c => (char)c))));
        Assert.True(rebuilt > 0);
        Assert.True(font.Atlas.Height > 64);
        // The pixel position stays valid while the uv is divided by the new height: a glyph at y =
        // 16 goes from 0.25 in a 64 high atlas to 0.125 in a 128 high one. The glyph object
        // fetched earlier is updated in place, so holders of it see the new uv, but copied uvs go
        // stale.
        Assert.Equal(a.AtlasRect.y / font.Atlas.Height, a.UvRect.y, 5);
        Assert.NotEqual(uvBefore, a.UvRect);
    }

    [Fact]
    public void ACharacterNoFontHasIsRefusedWithoutError()
    {
        res.Write("Fonts/plain.font.json", """{"sources":["DejaVu Sans"],"characters":["ascii"]}""");
        var font = Resources.Load<FontAsset>("Fonts/plain")!;

        // U+10FFFD is a private-use code point, with no standard character behind it.
        Assert.False(font.TryGetGlyph(0x10FFFD, out _));
        Assert.Empty(res.Errors);
    }

    [Fact]
    public void CjkCharactersComeFromAnInstalledCjkFont()
    {
        // Only selects the failure message below; the test expects a glyph with ink whether or not
        // such a font is installed.
        var cjkFont = RunFcList(":lang=zh");
        res.Write("Fonts/plain.font.json", """{"sources":["DejaVu Sans"],"characters":["ascii"]}""");
        var font = Resources.Load<FontAsset>("Fonts/plain")!;

        var found = font.TryGetGlyph('中', out var glyph);

        // Without a CJK font on the machine the character is the font's missing-glyph box, which has ink too.
        Assert.True(found, cjkFont ? "the installed CJK font was not used" : "no missing-glyph box");
        Assert.True(HasInk(font, glyph));
    }

    [Theory]
    [InlineData(0x4E2D, "Chinese, Japanese or Korean", "fonts-wqy-microhei")]
    [InlineData(0xAC00, "Korean", "fonts-wqy-microhei")]
    [InlineData(0x0627, "Arabic", "fonts-noto-core")]
    [InlineData(0x0041, null, null)]
    [InlineData(0x10FFFD, null, null)]
    public void AMissingScriptIsNamedWithThePackageThatBringsAFontForIt(int codePoint, string? script, string? package)
    {
        // The cast gives the conditional a nullable tuple type, so a null script means no answer
        // is expected.
        Assert.Equal(script is null ? ((string, string)?)null : (script, package!), MissingScripts.Of(codePoint));
    }

    [Fact]
    public void AMissingScriptIsToldOnce()
    {
        // What was already told is kept statically, so it is cleared before the test and again at
        // its end for whatever runs next.
        MissingScripts.Reset();
        Assert.True(MissingScripts.Report(0x4E2D, "a"));
        // A different character and a different second argument, but the same script as 0x4E2D, so
        // nothing new is reported.
        Assert.False(MissingScripts.Report(0x4E8C, "b"));
        Assert.True(MissingScripts.Report(0x0627, "a"));
        MissingScripts.Reset();
    }

    /// <summary>
    /// True if fc-list prints anything but white space for the pattern. Where the program cannot be
    /// started, the Win32Exception counts as no font found.
    /// </summary>
    private static bool RunFcList(string pattern)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-list", pattern) { RedirectStandardOutput = true })!;
            // Reading to the end comes before waiting: a child blocked on a full output pipe would
            // never exit.
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return output.Trim().Length > 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
