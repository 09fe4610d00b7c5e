using System.Text;
using Common.Util;
using CsCheck;
using Engine.Testing;
using Engine;

namespace Shell.Tests.Device;

public class ConfFileParsePropertyTests : IDisposable
{
    private const string BadFormat = "conf in bad format: ";

    // Names and values the writer can carry: it escapes nothing, so brackets, "=", a leading "#", line breaks and
    // blanks at either end are left to the other tests. Inner blanks and non-ASCII letters are in.
    private static readonly Gen<string> Word = Gen.Char["abzAZ09_.:/-é语"].Array[1, 8].Select(chars => new string(chars));

    private static readonly Gen<string> Spaced =
        Gen.Select(Word, Gen.Bool, Word, (a, spaced, b) => spaced ? a + " " + b : a);

    // Values may also hold "=" (only the first one splits a line) and be empty.
    private static readonly Gen<string> Value =
        Gen.Select(Spaced, Gen.Int[0, 3], (v, form) => form switch { 0 => "", 1 => v + "=" + v, _ => v });

    // A header alone creates no section (only a key line does), so every section holds a key.
    private static readonly Gen<(string Section, (string Key, string Value)[] Keys)[]> Document =
        Gen.Select(Spaced, Gen.Select(Spaced, Value).Array[1, 6]).Array[0, 5];

    // Pieces that steer the parser's branches, joined at random into lines.
    private static readonly string[] Pieces =
        ["[", "]", "[[", "]]", "=", "#", " ", "\t", "\r", "\n", "\r\n", "a", "key", "1", "-2", "é", "\uFEFF", "\0", "\uD800"];

    private readonly List<LogEntry> entries = new();

    public ConfFileParsePropertyTests()
    {
        Log.ConsoleEnabled = false;
        Log.Subscribe(Add);
    }

    public void Dispose() => Log.Reset();

    [Fact]
    public void AWrittenDocumentReadsBackToTheSameSectionsKeysAndValues()
    {
        Document.SampleFromSeed("7c8d9e0f1a2b", document =>
        {
            var conf = new ConfFileParse();
            foreach (var (section, keys) in document)
            {
                foreach (var (key, value) in keys)
                {
                    conf.SetString(section, key, value);
                }
            }

            var text = conf.GetSerialString();
            var back = new ConfFileParse();
            var bytes = conf.GetSerialBytes();

            // A byte-order mark alone is kept and read as a bad line, so only a non-empty document gets one.
            back.Load(bytes.Length == 0 ? bytes : [.. Encoding.UTF8.GetPreamble(), .. bytes]);

            Assert.Equal(text, back.GetSerialString());
            foreach (var (section, keys) in document)
            {
                foreach (var (key, _) in keys)
                {
                    Assert.Equal(conf.GetString(section, key, "\0"), back.GetString(section, key, "\0"));
                }
            }
        }, iter: 2_000);
        Assert.Empty(entries);
    }

    [Fact]
    public void AnyBytesLoadWithTrimmedKeysAndValuesAndNoComplaintButBadFormatLines()
    {
        var bytes = Gen.Byte.Array[0, 200];
        var pieced = Gen.Int[0, Pieces.Length - 1].Array[0, 40]
            .Select(picks => Encoding.UTF8.GetBytes(string.Concat(picks.Select(p => Pieces[p]))));
        Gen.OneOf(bytes, pieced).SampleFromSeed("8e9f0a1b2c3d", input =>
        {
            entries.Clear();
            var conf = new ConfFileParse();
            conf.Load(input);

            var text = conf.GetSerialString();
            var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            foreach (var line in lines.Where(l => !l.StartsWith('[')))
            {
                var equals = line.IndexOf('=');
                Assert.True(equals >= 0, line);
                var key = line[..equals];
                var value = line[(equals + 1)..];
                Assert.Equal(key.Trim(), key);
                Assert.Equal(value.Trim(), value);
            }

            Assert.All(entries, e =>
            {
                Assert.Equal(LogLevel.Info, e.Level);
                Assert.StartsWith(BadFormat, e.Message, StringComparison.Ordinal);
            });
        }, iter: 20_000);
    }

    [Fact]
    public void EscapedBracketsUnescapeAsTheLeftToRightRewritingRuleSays()
    {
        string[] brackets = ["[", "]", "[[", "]]", "a", " "];
        Gen.Int[0, brackets.Length - 1].Array[0, 24].Select(picks => string.Concat(picks.Select(p => brackets[p]))).SampleFromSeed("9a0b1c2d3e4f", tail =>
        {
            var line = "k=[[" + tail;
            var conf = new ConfFileParse();
            conf.LoadStr(line);

            Assert.Equal(Rewrite(line)[2..].Trim(), conf.GetString("", "k", "\0missing"));
        }, iter: 5_000);
    }

    // The rule as written: rebuild the line at each pair and search on from where the "]" now stands.
    private static string Rewrite(string line)
    {
        var position = 0;
        while (true)
        {
            var open = line.IndexOf("[[", position, StringComparison.Ordinal);
            var close = open < 0 ? -1 : line.IndexOf("]]", open, StringComparison.Ordinal);
            if (close < 0)
            {
                return line;
            }

            line = line[..open] + "[" + line[(open + 2)..close] + "]" + line[(close + 2)..];
            position = close - 1;
        }
    }

    private void Add(LogEntry entry) => entries.Add(entry);
}
