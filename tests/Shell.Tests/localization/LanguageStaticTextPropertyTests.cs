/*
 * Feeds generated tables to LanguageStaticText and checks two properties: well-formed tables read
 * back cell by cell without a log line, and arbitrary text loads without an exception. Both go
 * through Load, which clears the state left by the previous sample, since all samples of a test
 * share one fixture. Fixed seeds set where the sampling starts.
 */
using CsCheck;
using Engine.Testing;
using Engine;
using Language;
using MyGame;

namespace Shell.Tests.Localization;

public sealed class LanguageStaticTextPropertyTests : IDisposable
{
    /// <summary>
    /// Order matters: the first n codes form the header, and a cell's index in its row picks its
    /// code.
    /// </summary>
    private static readonly string[] Codes = [LanguageSource.EN, LanguageSource.RU, LanguageSource.CN];

    /// <summary>
    /// Trimmed because the loader trims cells, so an untrimmed text would not read back equal. An
    /// empty cell is allowed and must read back as an empty string.
    /// </summary>
    private static readonly Gen<string> Cell = Gen.Char["abcXYZ09 _.,!?éОК确定"].Array[0, 10]
        .Select(chars => new string(chars).Trim());

    // Keys are used as they stand, so they may hold blanks anywhere; a leading "#" would make the row a comment.
    private static readonly Gen<string> Key = Gen.Char["abxyz019_ .-"].Array[1, 8]
        .Select(chars => new string(chars));

    /// <summary>
    /// Joins up to 60 fragments that mean something to the parser, so separators, comment marks,
    /// codes and byte order marks meet in odd places far more often than in random text.
    /// </summary>
    private static readonly Gen<string> Pieces = Gen.Int[0, 10].Array[0, 60].Select(picks => string.Concat(picks.Select(p => p switch
    {
        0 => "\t",
        1 => "\n",
        2 => "\r\n",
        3 => "#",
        4 => " ",
        5 => "en",
        6 => "ru_RU",
        7 => "zh-CN",
        8 => "key",
        9 => "\uFEFF",
        _ => "x",
    })));

    private readonly LanguageFixture world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void EveryTextOfAWrittenTableReadsBackUnderItsKeyAndLanguage()
    {
        var table = Gen.Select(Gen.Int[1, 3], Gen.Bool, Gen.Select(Key, Cell.Array[3]).Array[0, 8]);
        table.SampleFromSeed("5e6f7a8b9c0d", (languages, crlf, rows) =>
        {
            // Repeated keys are dropped because a second row with the same key stops the loading
            // and logs an error.
            var distinct = rows.Where(r => r.Item1[0] != '#').DistinctBy(r => r.Item1).ToArray();
            var end = crlf ? "\r\n" : "\n";
            // For two languages and crlf false the header is "key", tab, "en", tab, "ru_RU",
            // newline; each row is cut to the same number of cells.
            var text = "key\t" + string.Join('\t', Codes[..languages]) + end
                + string.Concat(distinct.Select(r => r.Item1 + "\t" + string.Join('\t', r.Item2[..languages]) + end));
            Load(text);

            Assert.Empty(world.Log.Entries);
            for (var l = 0; l < languages; l++)
            {
                LanguageSource.SetCurrentLanguage(Codes[l]);
                foreach (var (key, texts) in distinct)
                {
                    Assert.Equal(texts[l], LanguageStaticText.GetLanguageText(key));
                }
            }
        }, iter: 300);
    }

    [Fact]
    public void AnyTableTextLoadsWithoutThrowingAndComplainsOnlyInItsOwnLogLines()
    {
        Gen.OneOf(Pieces, Gen.String[0, 80]).SampleFromSeed("6a7b8c9d0e1f", text =>
        {
            Load(text);

            Assert.All(world.Log.Messages, m => Assert.StartsWith("LanguageStaticText: ", m, StringComparison.Ordinal));
        }, iter: 3_000);
    }

    /// <summary>
    /// Reset comes first because Init does nothing once a table is loaded, and UnloadUnused drops
    /// the cached resource so that the new text is read. Clearing the log limits the assertions to
    /// the current sample.
    /// </summary>
    private void Load(string text)
    {
        LanguageFixture.StaticTexts.Reset();
        Resources.UnloadUnused();
        world.Log.Clear();
        world.Files.Add("languageStaticText.txt", text);
        LanguageStaticText.Init();
    }
}
