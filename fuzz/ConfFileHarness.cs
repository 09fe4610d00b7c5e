using Common.Util;
using Engine;

namespace Fuzz;

/// <summary>Configuration text (agent.txt, the net table, hot-update files): any bytes load; the only complaint is the bad-format line.</summary>
internal static class ConfFileHarness
{
    private const string BadFormat = "conf in bad format: ";

    // The sections and keys the launcher reads, and the section of keys before any header.
    private static readonly string[] Sections = ["", "agent_info", "release", "test"];

    private static readonly char[] Separators = [',', '|', ';'];

    private static readonly List<string> unexpected = new();

    static ConfFileHarness()
    {
        Log.ConsoleEnabled = false;
        Log.Subscribe(entry =>
        {
            if (entry.Level != LogLevel.Info || !entry.Message.StartsWith(BadFormat, StringComparison.Ordinal))
            {
                unexpected.Add(entry.Level + ": " + entry.Message);
            }
        });
    }

    public static void Run(byte[] input)
    {
        unexpected.Clear();
        var conf = new ConfFileParse();
        conf.Load(input);

        foreach (var section in Sections)
        {
            if (conf.GetAllKeys(section) is not { } keys)
            {
                continue;
            }

            foreach (var key in keys.ToList())
            {
                Check(key.Length == 0 || (!char.IsWhiteSpace(key[0]) && !char.IsWhiteSpace(key[^1])), "untrimmed key", key);
                Check(!key.Contains('='), "key holds '='", key);
                var value = conf.GetString(section, key, "\0missing");
                Check(value != "\0missing", "listed key not found", key);
                Check(value.Length == 0 || (!char.IsWhiteSpace(value[0]) && !char.IsWhiteSpace(value[^1])), "untrimmed value", value);

                conf.GetInt(section, key, 0);
                conf.GetFloat(section, key, 0);
                foreach (var separator in Separators)
                {
                    conf.GetIntList(section, key, separator);
                    conf.GetFloatList(section, key, separator);
                }

                var list = new List<int>();
                try
                {
                    conf.ParesSection(ref list, section, key);
                }
                catch (FormatException)
                {
                    // Documented: a piece that is not a number stops the call.
                }
                catch (OverflowException)
                {
                    // Documented likewise: a number outside 32 bits is not a 32-bit integer.
                }
            }
        }

        // What was read must write out and read in again without complaint beyond bad-format lines.
        new ConfFileParse().LoadStr(conf.GetSerialString());
        conf.GetSerialBytes();

        if (unexpected.Count > 0)
        {
            throw new FuzzFinding("unexpected log line: " + unexpected[0]);
        }
    }

    private static void Check(bool condition, string what, string text)
    {
        if (!condition)
        {
            throw new FuzzFinding(what + ": \"" + text + "\"");
        }
    }
}
