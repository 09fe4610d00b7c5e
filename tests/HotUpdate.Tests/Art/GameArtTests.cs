/*
 * Checks the picture atlas that GameArt builds from a chain catalogue, both in memory and through
 * a folder of saved atlases. Without a folder, Build paints the atlas, and the tests use that as
 * the reference. With a folder, it leaves one file there for a set of chains, and a later build
 * has to give the same pixels whether that file is sound or damaged.
 */
using MergeGame.Art;
using MergeGame.Rules;
using HotUpdate.Tests.Rules;

namespace HotUpdate.Tests.Art;

public sealed class GameArtTests
{
    private static GameContent Content() => GameContentFiles.Load("base", "v2");

    [Fact]
    public void EveryItemAndGeneratorGetsAPictureOfItsOwnAndUnknownChainsFallBack()
    {
        var content = Content();
        var art = GameArt.Build(content.Catalog);
        var path = Environment.GetEnvironmentVariable("GAME_ART_PNG");
        // Setting the variable to a file path writes the atlas out as a PNG to look at; the checks
        // do not depend on it.
        if (!string.IsNullOrEmpty(path))
        {
            File.WriteAllBytes(path, art.Atlas.EncodeToPNG());
        }

        var seen = new HashSet<string>();
        foreach (var chain in content.Catalog.Chains)
        {
            // Levels count from 1 and the generator is added at the end, so a chain of 8 levels
            // yields 9 pictures.
            foreach (var item in Enumerable.Range(1, chain.levels).Select(l => new Item(chain.id, l)).Append(new Item(chain.id, 1, generator: true)))
            {
                var sprite = art.For(item);
                var r = sprite.Rect;
                // Pictures differ in their pixels, not only in their place in the atlas.
                var sample = string.Concat(Enumerable.Range(0, 16).Select(i => art.Atlas.GetPixel32((int)r.x + 8 + (i % 4 * 28), (int)r.y + 8 + (i / 4 * 28)).ToString()));
                // The sample joins 16 pixels on a 4 by 4 grid, at offsets 8, 36, 64 and 92: i = 5
                // reads (36, 36). Add returns false if an earlier picture had the same 16 colours.
                Assert.True(seen.Add(sample), item + " looks like another item");
            }
        }

        Assert.Same(art["lock"], art.For(new Item("moon", 2)));
        Assert.Same(art["lock"], art.For(new Item("fruit", 99)));
    }

    [Fact]
    public void AnAtlasTooSmallForTheChainsIsRefusedWithTheCount()
    {
        var catalog = new ChainCatalog();
        // Eight chains of eight levels need 64 item pictures before generators are counted.
        catalog.Add(Enumerable.Range(0, 8).Select(i => new ChainDef { id = "c" + i, levels = 8 }));

        var e = Assert.Throws<InvalidOperationException>(() => GameArt.Build(catalog));
        Assert.Contains(GameArt.SlotsFor(catalog).ToString(System.Globalization.CultureInfo.InvariantCulture), e.Message);
    }
}

public sealed class GameArtCacheTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "game-art-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The test never creates the folder itself, and Delete throws on a missing one.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("none")]
    [InlineData("truncated")]
    [InlineData("flipped")]
    public void ASavedAtlasReadsBackAsPaintedAndADamagedOneIsPaintedAgainAndReplaced(string damage)
    {
        var catalog = GameContentFiles.Load("base", "v2").Catalog;
        var painted = GameArt.Build(catalog).Atlas.RawData.ToArray();
        GameArt.Build(catalog, folder);
        var file = Assert.Single(Directory.GetFiles(folder));
        var saved = File.ReadAllBytes(file);
        if (damage == "truncated")
        {
            File.WriteAllBytes(file, saved.AsSpan(0, saved.Length / 2).ToArray());
        }
        else if (damage == "flipped")
        {
            var bad = saved.ToArray();
            // One changed byte leaves the file length as it was, so only a check of the content
            // can notice it.
            bad[^100] ^= 0x5A;
            File.WriteAllBytes(file, bad);
        }

        var again = GameArt.Build(catalog, folder);

        Assert.True(painted.AsSpan().SequenceEqual(again.Atlas.RawData), "the atlas differs from the painted one");
        // Comparing with the first save demands that the repaired file replaces the damaged one,
        // and that saving the same atlas twice gives identical bytes.
        Assert.Equal(saved, File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder))));
    }

    [Fact]
    public void OtherChainsGetAnAtlasOfTheirOwn()
    {
        var content = GameContentFiles.Load("base", "v2").Catalog;
        var small = new ChainCatalog();
        small.Add(content.Chains.Take(1));
        GameArt.Build(content, folder);
        var art = GameArt.Build(small, folder);

        // The second catalogue must neither reuse nor overwrite the first one's file.
        Assert.Equal(2, Directory.GetFiles(folder).Length);
        Assert.True(GameArt.Build(small).Atlas.RawData.SequenceEqual(art.Atlas.RawData));
    }
}
